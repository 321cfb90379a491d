using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The UI drawn over a level never takes a gesture meant for a device, except where it is a button.</summary>
[Collection("Engine statics")]
public sealed class UIOverDevicesTests
{
    public static TheoryData<string, bool> LevelsAndWin()
    {
        var data = new TheoryData<string, bool>();
        foreach (var level in GameSettings.AllLevels)
        {
            data.Add(level, false);
            data.Add(level, true); // with the win panel up
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndWin))]
    public void No_decorative_UI_over_a_device_swallows_a_gesture_that_starts_on_it(string level, bool won)
    {
        using var player = new LevelPlayer(seed: 11);
        player.Load(level);
        if (won) player.Screen.ShowWin();
        player.Host.Step();

        var blocked = new List<string>();
        var sampled = 0;
        // A grid of screen points; each point whose ray meets a device is one a player could start a gesture on.
        for (var y = 4f; y < Screen.Height; y += 12f)
        {
            for (var x = 4f; x < Screen.Width; x += 12f)
            {
                var ray = TouchPoints.Camera!.ScreenPointToRay(new Vector3(x, y, 0));
                if (!Physics.Raycast(ray, out var hit) || hit.Collider!.GetComponentInParent<Game.Controls.Interactable.BaseInteractableObject>() is not { } device) continue;
                sampled++;
                if (UIEvents.Raycast(new Vector2(x, y)) is not { } graphic) continue;
                // A button over a device takes the tap by design; anything else there is decoration in the way.
                if (graphic.GetComponentInParent<IUIClickHandler>() is not null) continue;
                blocked.Add($"'{graphic.Name}' over '{device.Name}' at ({x}, {y})");
            }
        }

        Assert.True(sampled > 50, $"only {sampled} points of the grid reach a device");
        Assert.True(blocked.Count == 0, string.Join("\n", blocked.Distinct().Take(20)));
    }
}
