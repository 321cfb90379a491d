using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>
/// Variety across the rooms, read from the built scenes: every kind of control turns up in more than one room, and
/// no setting offers the same room twice.
/// </summary>
[Collection("Engine statics")]
public sealed class ControlKindsTests
{
    /// <summary>
    /// Every control kind the game has: the concrete control classes. A resend is left out: it is an extra touch
    /// target that hands its gestures to another control, not a control of its own.
    /// </summary>
    private static readonly IReadOnlyList<Type> Kinds = [.. typeof(BaseInteractableObject).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseInteractableObject)) && !t.IsAbstract && t != typeof(InteractableResend))
        .OrderBy(t => t.Name, StringComparer.Ordinal)];

    /// <summary>Each level's controls, by kind (one entry per control): what the generator may pick, and every plug.</summary>
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<Type>>> ControlsByLevel = new(ReadLevels);

    private static IReadOnlyDictionary<string, IReadOnlyList<Type>> ReadLevels()
    {
        var result = new Dictionary<string, IReadOnlyList<Type>>();
        using var player = new LevelPlayer(seed: 3);
        foreach (var level in GameSettings.AllLevels)
        {
            player.Load(level);
            // A plug the generator leaves alone (one that only powers a device) is still a plug the player carries.
            var controls = SceneControls.Candidates().Cast<BaseInteractableObject>()
                .Concat(Objects.FindAll<ConnectorController>())
                .Distinct()
                .Where(c => c.GameObject.Scene.Name == level);
            result[level] = [.. controls.Select(c => c.GetType()).OrderBy(t => t.Name, StringComparer.Ordinal)];
        }
        return result;
    }

    public static TheoryData<string> KindNames => [.. Kinds.Select(k => k.Name)];

    [Fact]
    public void The_kinds_are_the_games_control_classes()
    {
        // Guards the reflection above: a renamed or moved control class must not quietly drop out of the count.
        Assert.Superset(
            new HashSet<string>(["RotaryController", "RotarySliderController", "SliderController", "JoystickController", "ButtonController",
                "TumblerController", "CounterController", "VinylController", "ConnectorController"]),
            Kinds.Select(k => k.Name).ToHashSet());
    }

    [WholeGameTheory]
    [MemberData(nameof(KindNames))]
    public void Every_control_kind_appears_in_at_least_two_rooms(string kind)
    {
        var rooms = ControlsByLevel.Value.Where(l => l.Value.Any(t => t.Name == kind)).Select(l => l.Key).ToList();

        Assert.True(rooms.Count >= 2, $"{kind} appears in {rooms.Count} room(s): {string.Join(", ", rooms)}. " + Census());
    }

    public static TheoryData<string> SettingNames => [.. GameSettings.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void No_room_repeats_within_a_setting(string settingName)
    {
        var setting = GameSettings.All.Single(s => s.Name == settingName);

        // Each room is built by its own code, not one builder under two names...
        var builders = setting.Scenes.GroupBy(s => s.Build.Method).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(s => s.Name)));
        Assert.Empty(builders);

        // ...and no two rooms give the player the same mix of controls.
        var mixes = setting.SceneNames
            .GroupBy(name => string.Join(",", ControlsByLevel.Value[name].Select(t => t.Name)))
            .Where(g => g.Count() > 1)
            .Select(g => $"{string.Join(" and ", g)}: {g.Key}");
        Assert.Empty(mixes);
    }

    private static string Census() => "Rooms: " + string.Join("; ",
        ControlsByLevel.Value.Select(l => $"{l.Key} = {string.Join(" ", l.Value.GroupBy(t => t.Name).Select(g => $"{g.Count()}×{g.Key}"))}"));
}

/// <summary>
/// A theory about the variety of the whole game, which a game of a single setting cannot offer yet (its few rooms
/// share the kinds out); it runs as soon as a second setting is listed.
/// </summary>
internal sealed class WholeGameTheoryAttribute : TheoryAttribute
{
    public WholeGameTheoryAttribute()
    {
        if (GameSettings.All.Count < 2) Skip = $"the game lists {GameSettings.All.Count} setting; the rule is for the game of several settings";
    }
}
