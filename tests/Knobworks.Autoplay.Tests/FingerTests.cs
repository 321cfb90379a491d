/*
 * Checks the Finger by comparing what it was told to do with what a game object saw. The
 * constructor loads a scene holding just a TouchLog, whose Update writes down the first touch of
 * each frame, and puts a finger on that host. It steps one frame before the finger exists, so the
 * log starts with an entry no gesture caused, and the tests skip or subtract it. xUnit makes a new
 * instance for each test case, so the log and the finger's counters start afresh.
 */
using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Autoplay.Tests;

/// <summary>The finger the bot and the tests share: one frame per touch, gestures that reach the touch list, and its frame budget.</summary>
[Collection("Engine statics")]
public sealed class FingerTests : IDisposable
{
    /// <summary>
    /// The expected strings in Gestures spell out these coordinates, so a change here has to be
    /// made there too.
    /// </summary>
    private static readonly Vector2 A = new(100f, 200f), B = new(160f, 260f), C = new(220f, 200f);

    private readonly EngineHost host;
    private readonly TouchLog log;
    private readonly Finger finger;

    public FingerTests()
    {
        // The scene's lambda fills this local because C# does not let a lambda assign a readonly
        // field; it is copied to the field once the scene is loaded.
        TouchLog seen = null!;
        host = new EngineHost(new EngineHostOptions
        {
            BuildList = [new SceneDefinition("Touches", s => seen = s.Create<TouchLog>("Log"))],
        });
        host.LoadScene("Touches");
        host.Step();
        log = seen;
        finger = new Finger(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>What the game's first touch was on each frame: one entry per frame the finger let pass.</summary>
    private sealed class TouchLog : Behaviour
    {
        public readonly List<string> Frames = [];

        protected override void Update() =>
            Frames.Add(Input.TouchCount == 0 ? "-" : $"{Input.GetTouch(0).Phase} {Input.GetTouch(0).Position.X:0},{Input.GetTouch(0).Position.Y:0}");
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Gesture { Tap, Drag, Path, HeldAndCancelled, PressMoveLift }

    /// <summary>
    /// The last number counts gestures, each running from touch-down to lift or cancel:
    /// PressMoveLift is a three-frame drag and a two-frame tap, so five frames and two gestures.
    /// </summary>
    public static TheoryData<Gesture, string[], int> Gestures => new()
    {
        { Gesture.Tap, ["Began 100,200", "Ended 100,200"], 1 },
        { Gesture.Drag, ["Began 100,200", "Moved 160,260", "Ended 160,260"], 1 },
        { Gesture.Path, ["Began 100,200", "Moved 160,260", "Moved 220,200", "Ended 220,200"], 1 },
        { Gesture.HeldAndCancelled, ["Began 100,200", "Canceled 100,200"], 1 },
        { Gesture.PressMoveLift, ["Began 100,200", "Moved 160,260", "Ended 160,260", "Began 220,200", "Ended 220,200"], 2 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Every_touch_reaches_the_game_on_a_frame_of_its_own(Gesture gesture, string[] frames, int gestures)
    {
        switch (gesture)
        {
            case Gesture.Tap: finger.Tap(A); break;
            case Gesture.Drag: finger.Drag(A, B); break;
            case Gesture.Path: finger.Drag(A, B, C); break;
            case Gesture.HeldAndCancelled: finger.Down(A); finger.Cancel(); break;
            case Gesture.PressMoveLift: finger.Down(A); finger.Move(B); finger.Up(); finger.Tap(C); break;
        }

        Assert.Equal(frames, log.Frames.Skip(1));
        Assert.Equal(frames.Length, finger.Frames);
        Assert.Equal(gestures, finger.Gestures);
        Assert.False(finger.IsDown);
    }

    [Fact]
    public void A_drag_needs_a_start_and_somewhere_to_go()
    {
        // One point gives no destination. The frame count of 0 shows that the call fails before
        // the finger touches anything.
        Assert.Throws<ArgumentException>(() => finger.Drag(A));
        Assert.Equal(0, finger.Frames);
    }

    [Fact]
    public void A_tap_on_a_ui_button_clicks_it_once()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var image = new GameObject("Button").AddComponent<UIImage>();
        image.Transform.SetParent(canvas.Transform, false);
        image.RectTransform.Place(new Vector2(300f, 500f), new Vector2(200f, 100f));
        var button = image.GameObject.AddComponent<UIButton>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        finger.Tap(button);

        Assert.Equal(1, clicks);
        Assert.Equal(2, finger.Frames);
    }

    [Fact]
    public void At_its_frame_limit_the_finger_stops_but_can_still_lift()
    {
        // The press and two moves use up all three frames, so the move back to A is the first call
        // to be refused.
        finger.FrameLimit = 3;
        finger.Down(A);
        finger.Move(B);
        finger.Move(C);

        var stopped = Assert.Throws<FingerOutOfFrames>(() => finger.Move(A));
        Assert.Contains("3 frames", stopped.Message);
        Assert.Equal(3, log.Frames.Count - 1);

        // The move it was stopped in was already told to the pointer; the lift follows it, a frame later.
        finger.Release();
        Assert.False(finger.IsDown);
        Assert.Throws<FingerOutOfFrames>(() => finger.Wait(1));
        // The host is stepped directly because the finger will not wait past its limit; the log's
        // last two entries then show the refused move and the lift at the same spot.
        host.Step();
        Assert.Equal(["Moved 100,200", "Ended 100,200"], log.Frames[^2..]);
    }

    [Fact]
    public void Once_the_game_asked_to_quit_no_more_frames_pass()
    {
        finger.Tap(A);
        Application.Quit();
        host.Step();
        Assert.True(host.Runtime.QuitRequested);
        // Taken after the step that carries the quit request, so a later entry could come just
        // from the refused tap.
        var frames = log.Frames.Count;

        var stopped = Assert.Throws<FingerOutOfFrames>(() => finger.Tap(B));
        Assert.Contains("quit", stopped.Message);
        Assert.Equal(frames, log.Frames.Count);
    }

    [Fact]
    public void Waiting_until_a_condition_holds_counts_the_frames_it_took_and_gives_up_at_its_limit()
    {
        var start = log.Frames.Count;
        // Each frame adds one log entry, so the condition first holds on the fourth frame. The
        // failed wait below spends its whole limit of 5, which brings the total to 9.
        Assert.True(finger.WaitUntil(() => log.Frames.Count - start == 4, 10));
        Assert.Equal(4, finger.Frames);

        Assert.False(finger.WaitUntil(() => false, 5));
        Assert.Equal(9, finger.Frames);
    }
}
