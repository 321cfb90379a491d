/*
 * Checks that the music corner's speakers and their sound play only while the record player's jack
 * and the speaker jack both sit where they count. One test walks through the states in order, each
 * building on the last: nothing plugged in, the lead in a wrong input, both in place, one pulled
 * out. Drag takes a plug to a chosen socket or the desk, while AssertPlaying steps the scene and
 * then compares every speaker with the sound.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Tests.Devices;

[Collection("Engine statics")]
public sealed class SpeakerTests
{
    [Fact]
    public void The_music_corner_s_speakers_play_only_while_both_cables_are_in_where_they_count()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Household02.Name);
        var speakers = Objects.FindAll<SpeakerController>().ToList();
        var sound = Objects.FindFirst<SpeakerSound>()!;
        var record = Plug("Record Player Jack");
        var lead = Plug("Speaker Jack");
        Assert.Equal(2, speakers.Count);
        // False sorts before true, so the record's plug comes first whatever order a speaker lists
        // them in.
        Assert.All(speakers, s => Assert.Equal([record, lead], s.connectors.OrderBy(c => c!.Name == "Speaker Jack")));
        AssertPlaying(false);

        // The lead in a wrong input is in, but does not count.
        Drag(player, lead, Objects.FindAll<ConnectorFemale>().First(s => s.Name == "Input 3"));
        // Shows that the lead really is connected, so the silence below comes from the choice of
        // socket.
        Assert.True(lead.ConnectedTo is { Name: "Input 3" });
        player.CarryIn(record);
        Assert.True(record.IsEnabled);
        AssertPlaying(false);

        player.CarryIn(lead);
        AssertPlaying(true);
        player.Host.StepSeconds(1.0);
        // The playing flag alone would not show that playback advances.
        Assert.True(sound.Source!.Time > 0.5f);
        Assert.Contains(Objects.FindAll<SpeakerPump>(), p => p.Push > 0.2f);

        // Pulling either cable back out silences both speakers.
        Drag(player, record, null);
        Assert.Null(record.ConnectedTo);
        AssertPlaying(false);
        player.Host.StepSeconds(1.0);
        Assert.All(Objects.FindAll<SpeakerPump>(), p => Assert.Equal(0f, p.Push));
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));

        void AssertPlaying(bool on)
        {
            // Steps first, so that a changed connection can reach the speakers before they are
            // read.
            player.Host.Step(2);
            Assert.All(speakers, s =>
            {
                Assert.Equal(on, s.IsPlaying);
                Assert.Equal(on, s.anim!.Enabled);
                Assert.Equal(on, s.fx!.IsEmitting);
            });
            Assert.Equal(on, sound.Source!.IsPlaying);
        }
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice.
    /// </summary>
    private static ConnectorController Plug(string name) => Objects.FindAll<ConnectorController>().Single(c => c.Name == name);

    /// <summary>Carries a plug with the finger into <paramref name="socket"/>, or, when null, out onto the desk in front of the record player.</summary>
    private static void Drag(LevelPlayer player, ConnectorController plug, ConnectorFemale? socket)
    {
        var from = TouchPoints.ScreenOf(plug.GetComponent<BoxCollider>()!.Bounds.Center);
        var to = socket is null
            ? TouchPoints.ScreenOf(new Vector3(-0.1f, 0.95f, -0.9f))
            : TouchPoints.ScreenOf(socket.GetComponent<BoxCollider>()!.Bounds.Center);
        player.Finger.Down(from);
        // Keeps each move to 40 pixels or less: 100 pixels take 3 moves. At least one is made even
        // when the distance is zero.
        var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 40f));
        for (var i = 1; i <= steps; i++) player.Finger.Move(Vector2.Lerp(from, to, (float)i / steps));
        // Time passes with the finger still down, then again after release, so the plug can arrive
        // before it is let go and settle before the caller looks.
        player.Host.StepSeconds(0.3);
        player.Finger.Up();
        player.Host.StepSeconds(0.5);
    }
}
