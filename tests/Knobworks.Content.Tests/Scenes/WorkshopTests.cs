using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Workshop;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The workshop's rooms: gauges that read their controls, lamps and fires that follow theirs, the control room's flight and the setting's pictures.</summary>
[Collection("Engine statics")]
public sealed class WorkshopTests
{
    public static TheoryData<string, string> Gauges => new()
    {
        { Workshop03.Name, "Feed Pump Gauge" },
        { Workshop03.Name, "Coolant Gauge" },
        { Workshop03.Name, "Turbine Gauge" },
        { Workshop04.Name, "Steam Pressure Gauge" },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void A_gauge_s_needle_points_at_its_control_s_value_on_the_scale(string level, string gauge)
    {
        using var player = new LevelPlayer(seed: 2);
        player.Load(level);
        // The control room would fly on once its first desk is done; the gauges are read where they are.
        if (Objects.FindFirst<BayPan>() is { } pan) pan.Enabled = false;
        var needle = Objects.FindAll<GaugeNeedle>().Single(g => g.Name == gauge);
        var control = needle.control!;
        AssertPoints(needle, needle.from);

        foreach (var target in new[] { 0.8f, 0.2f, 0.85f })
        {
            player.WorkRange(control, target);
            // On its way the needle stays over the scale: it never swings round through the gap at the bottom.
            for (var frame = 0; frame < 60; frame++)
            {
                player.Host.Step();
                Assert.InRange(needle.Heading, needle.from - 0.5f, needle.to + 0.5f);
            }
            Assert.True(MathF.Abs(control.Value - target) < 0.05f, $"'{control.Name}' went to {control.Value}, not {target}");
            AssertPoints(needle, needle.from + (needle.to - needle.from) * control.Value);
        }
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>The needle's tip, as the player sees it on the wall: heading 0 straight up, growing clockwise.</summary>
    private static void AssertPoints(GaugeNeedle gauge, float heading)
    {
        var tip = gauge.needle!.TransformDirection(Vector3.UnitZ);
        var rad = heading * Quat.Deg2Rad;
        Assert.True(MathF.Abs(tip.X - MathF.Sin(rad)) < 0.03f && MathF.Abs(tip.Y - MathF.Cos(rad)) < 0.03f,
            $"'{gauge.Name}' points at ({tip.X:0.00}, {tip.Y:0.00}), not at heading {heading:0.0}°");
    }

    public static TheoryData<string, string, string> Lamps => new()
    {
        { Workshop01.Name, "Lamp Shade", "Bench Lamp Switch" },
        { Workshop04.Name, "Firebox Window", "Ignition Button" },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void A_room_s_light_stays_dark_until_its_control_is_switched_on(string level, string lampName, string controlName)
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(level);
        var lamp = Objects.FindAll<ControlLamp>().Single(l => l.Name == lampName);
        var control = Objects.FindAll<BaseInteractableToogle>().Single(c => c.Name == controlName);
        Assert.Same(control, lamp.control);
        Assert.Equal(0f, lamp.Level);
        Assert.False(lamp.halo!.Enabled);

        player.TurnOn(control);
        player.Host.StepSeconds(0.3);

        Assert.True(control.IsEnabled);
        Assert.Equal(1f, lamp.Level);
        Assert.True(lamp.halo.Enabled);
        Assert.True(lamp.glass!.Material.EmissionColor is { } glow && glow.R + glow.G + glow.B > 1.5f, "the glass does not glow");
    }

    [Fact]
    public void The_control_room_flies_to_the_feed_desk_only_once_the_turbine_desk_s_targets_are_met()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Workshop03.Name);
        var pan = Objects.FindFirst<BayPan>()!;
        string[] feedDesk = ["Line A Switch", "Line B Switch", "Shift Counter", "Boiler Feed"];
        var far = SceneControls.Candidates().Where(c => feedDesk.Contains(c.Name)).ToList();
        Assert.Equal(feedDesk.Length, far.Count);
        Assert.All(far, c => Assert.False(OnScreen(c), $"'{c.Name}' shows before the flight"));
        var first = LevelPlayer.Chain().Where(t => pan.firstBay.Contains(SceneControls.ControlOf(t)!)).ToList();
        Assert.True(first.Count > 0, "seed 3 has a target on the turbine desk");

        // Looked at long past the first look, untouched: the camera stays.
        player.Host.StepSeconds(BayPan.FirstLook + 2f);
        Assert.False(pan.HasFlown);

        foreach (var trigger in first) player.Work(trigger);
        player.Host.StepSeconds(Workshop03.FlightSeconds + 1f);

        Assert.True(pan.HasFlown);
        var mover = Camera.Main!.GetComponent<CameraMover>()!;
        Assert.True(Vector3.Distance(mover.points[^1]!.Point!.Position, Camera.Main.Transform.Position) < 0.01f, "the camera did not arrive over the feed desk");
        Assert.All(far, c => Assert.True(OnScreen(c), $"'{c.Name}' is not in view at the feed desk"));
        player.Solve();
        Assert.True(player.Screen.IsWinShown);
    }

    private static bool OnScreen(Component control) => TouchPoints.TryScreenOf(control.Transform.Position, out var p) && TouchPoints.OnScreen(p);

    [Fact]
    public void The_workshop_s_card_and_gauge_pictures_are_a_cog_its_silhouette_and_its_outline()
    {
        using var player = new LevelPlayer(seed: 1);
        player.Load(Workshop01.Name);
        var setting = Resources.Load<SettingConfig>(WorkshopSetting.Rooms.ConfigPath)!;
        Assert.Equal(WorkshopSetting.Name, setting.Name);

        var icon = Coverage(setting.Icon);
        var cutout = Coverage(setting.CutoutIcon);
        var outline = Coverage(setting.CutoutOutline);
        // The card's cog has a bore, the gauge's silhouette is solid, and the outline only traces its edge.
        Assert.True(icon.Centre < 0.1f && cutout.Centre > 0.9f && outline.Centre < 0.1f, $"centres {icon.Centre}, {cutout.Centre}, {outline.Centre}");
        Assert.InRange(icon.Share, 0.3f, cutout.Share - 0.02f);
        Assert.InRange(outline.Share, 0.05f, cutout.Share * 0.6f);
        // A tooth stands out beyond the round body along the middle row, and there is a gap between it and the next.
        Assert.True(cutout.AlphaAt(64 + 54, 64) > 0.9f && cutout.AlphaAt(64 + 50, 64 + 21) < 0.1f, "the silhouette has no teeth where a cog's are");
    }

    [Fact]
    public void The_menu_draws_the_workshop_s_pictures_and_play_on_its_card_starts_the_room_the_level_counter_maps_to()
    {
        using var player = new LevelPlayer(seed: 1);
        // A player who has just finished the settings before it: the workshop is open and current.
        PlayerPrefs.SetInt("CUR_LVL", RoomsBefore);
        PlayerPrefs.SetInt("CUR_SETTING", WorkshopIndex);
        PlayerPrefs.SetInt(WorkshopSetting.Name, 1);
        player.Load(MenuScene.Name);

        var view = Objects.FindFirst<MenuView>()!;
        Assert.Equal(WorkshopSetting.Name, view.SettingName!.Text);
        Assert.Equal(Knobworks.Content.Art.WorkshopArt.Icon, view.SettingIcon!.Sprite?.Name);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Warning));

        player.Finger.Tap(view.PlayButton!);
        // The counter runs on across settings: its remainder over the workshop's rooms picks the room.
        var expected = WorkshopSetting.Rooms.SceneNames[RoomsBefore % WorkshopSetting.Rooms.Scenes.Count];
        Assert.True(player.Host.StepUntil(() => SceneManager.GetActiveScene().Name == expected, 10),
            $"play went to '{SceneManager.GetActiveScene().Name}'");
    }

    private static int WorkshopIndex => GameSettings.All.ToList().IndexOf(WorkshopSetting.Rooms);

    private static int RoomsBefore => GameSettings.All.Take(WorkshopIndex).Sum(s => s.Scenes.Count);

    private sealed record Picture(Texture2D Texture)
    {
        public float AlphaAt(int x, int y) => Texture.Pixels[(y * Texture.Width + x) * 4 + 3] / 255f;

        public float Centre => AlphaAt(Texture.Width / 2, Texture.Height / 2);

        public float Share
        {
            get
            {
                var covered = 0f;
                for (var i = 3; i < Texture.Pixels.Length; i += 4) covered += Texture.Pixels[i] / 255f;
                return covered / (Texture.Width * Texture.Height);
            }
        }
    }

    private static Picture Coverage(string name) =>
        new(Sprites.Get(name)?.Texture ?? throw new Xunit.Sdk.XunitException($"no picture '{name}' is registered"));
}
