/*
 * Checks how a button turns finger phases into a pressed flag and an on/off state. Button builds a
 * scene holding one button at the origin, and the tests press it through the scene's finger, then
 * read IsPressed, IsEnabled and Value. The state flips at the end of a press, so what matters is
 * which ways of ending a press count as a release.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Tests.Controls.Toggle;

[Collection("Engine statics")]
public sealed class ButtonControllerTests
{
    public enum PressEnd { LiftOnButton, LiftElsewhere, InputSwitchedOff, Cancelled }

    private static (DeviceScene Scene, ButtonController Button) Button()
    {
        ButtonController button = null!;
        var scene = new DeviceScene(s => button = DeviceScene.Control<ButtonController>(s, "button", Vector3.Zero, Vector3.One));
        return (scene, button);
    }

    [Fact]
    public void A_held_press_shows_pressed_on_every_step_and_toggles_only_on_release()
    {
        var (scene, button) = Button();
        using var _ = scene;
        var seen = new List<(bool Pressed, bool On)>();
        // Takes both flags at the moment of each notification, so the list also proves that they
        // are already up to date when the event is raised.
        button.OnUpdated += () => seen.Add((button.IsPressed, button.IsEnabled));
        var toggles = 0;
        button.OnEnableToogle += () => toggles++;
        var over = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(over);
        scene.Finger.Move(over + new Vector2(5f, 0f));
        scene.Host.Step(5);
        scene.Finger.Up();
        scene.Finger.Down(over);
        scene.Finger.Up();

        // Down and move each report pressed, the five idle steps report nothing, and each lift
        // reports the flipped state: on, then off again.
        Assert.Equal([(true, false), (true, false), (false, true), (true, true), (false, false)], seen);
        Assert.Equal(2, toggles);
        Assert.Equal(0f, button.Value);
    }

    [Theory]
    [InlineData(PressEnd.LiftOnButton, true)]
    [InlineData(PressEnd.LiftElsewhere, true)]
    [InlineData(PressEnd.InputSwitchedOff, true)]
    [InlineData(PressEnd.Cancelled, false)]
    public void A_press_toggles_when_it_is_released_however_and_never_when_the_platform_cancels_it(PressEnd end, bool on)
    {
        var (scene, button) = Button();
        using var _ = scene;
        var over = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(over);
        switch (end)
        {
            case PressEnd.LiftOnButton: scene.Finger.Up(); break;
            case PressEnd.LiftElsewhere: scene.Finger.Move(new Vector2(20f, 20f)); scene.Finger.Up(); break;
            // Switching input off ends the gesture for the held control, so the button treats it
            // as a release.
            case PressEnd.InputSwitchedOff: scene.Handler.ReceiveUserControll = false; break;
            case PressEnd.Cancelled: scene.Finger.Cancel(); break;
        }

        Assert.Equal(on, button.IsEnabled);
        Assert.Equal(on ? 1f : 0f, button.Value);
    }
}
