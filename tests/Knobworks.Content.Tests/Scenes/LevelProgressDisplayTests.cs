/*
 * Checks the progress bar and the reaction face of every level, first at rest and then after a
 * full play. The first test reads their screen rectangles and casts touches through them to show
 * that they block neither buttons nor controls; the second lets LevelPlayer solve the level and
 * reads the final fill, colour and face.
 */
using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.Spatial;
using DevicePrefabs = Knobworks.Content.Devices.Devices;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The level scenes' bar and face: out of the way of the finger, and following a level played to the win.</summary>
[Collection("Engine statics")]
public sealed class LevelProgressDisplayTests
{
    public static TheoryData<string> Levels => [.. GameSettings.AllLevels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bar_and_face_take_no_touches_and_lie_over_no_control_or_button(string level)
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(level);
        var screen = player.Screen;
        var card = screen.ProgressBar!.GetComponent<RectTransform>()!;
        var face = screen.Reaction!.GetComponent<RectTransform>()!;

        // Inactive children are included, so a face that is hidden now but shown later is held to
        // the same rule.
        foreach (var holder in new Component[] { card, face })
            foreach (var graphic in holder.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
                Assert.False(graphic.RaycastTarget, $"'{graphic.Name}' takes touches");

        foreach (var rect in new[] { card.ScreenRect, face.ScreenRect })
        {
            Assert.True(rect.X >= 0 && rect.XMax <= Screen.Width && rect.Y >= 0 && rect.YMax <= Screen.Height, $"{rect} leaves the screen");
            foreach (var button in new[] { screen.HomeButton!, screen.RestartButton! })
                Assert.False(rect.Overlaps(button.GetComponent<RectTransform>()!.ScreenRect), $"{rect} covers {button.Name}");
            // Samples the centre and two opposite corners, each corner two pixels inside: a
            // rectangle from 100 to 300 across is probed at 102, 200 and 298.
            foreach (var p in new[] { rect.Center, new Vector2(rect.X + 2, rect.Y + 2), new Vector2(rect.XMax - 2, rect.YMax - 2) })
            {
                // Casts from the screen point against the touch layers; a null result means that
                // no interactable lies beneath that point.
                TouchRaycast.Raycast<IInteractableObject>(new Vector3(p, 0), DevicePrefabs.TouchLayers, out var under);
                Assert.True(under is null, $"the progress display in {level} lies over '{(under as Component)?.Name}'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Playing_a_level_to_the_win_fills_the_bar_and_shows_a_rise_face(string level)
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(level);
        var bar = player.Screen.ProgressBar!;
        var react = player.Screen.Reaction!;
        // No reaction is set before play, so the one found at the end must have come from the
        // progress made.
        Assert.Null(react.CurrentReact);

        player.Solve();
        // Solve stops at the moment of the win; this second gives the fills time to reach their
        // end values.
        player.Host.StepSeconds(1);

        Assert.True(player.Screen.IsWinShown);
        Assert.Equal((1f, 1f), (bar.middlegroundFill!.FillAmount, bar.backgroundFill!.FillAmount));
        Assert.Equal(bar.mainColor, bar.middlegroundFill.Color);
        Assert.Contains(react.CurrentReact, react.progressReact);
        Assert.True(react.CurrentReact!.GameObject.ActiveInHierarchy);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }
}
