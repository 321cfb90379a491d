using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Reactions;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The shelf of collected items on the menu: one keepsake per setting the player has finished, standing on a
/// plank, with the empty places still to fill marked by faint outlines.
/// </summary>
public static class MenuShelf
{
    private static readonly string[] Colours = ["#E6B341", "#4F86C6", "#3FA45B", "#E4572E", "#8E6CC0", "#2FA3A3"];

    /// <summary>
    /// One keepsake per configured setting, in play order: the setting's own icon, each in a colour of its own
    /// (the game's star when the configuration is missing or names no icon).
    /// </summary>
    public static IReadOnlyList<(string Sprite, string Colour)> Items()
    {
        var settings = Resources.Load<GameConfig>(MenuScene.ConfigPath)?.GetSettings() ?? [];
        var items = new List<(string, string)>(Math.Max(1, settings.Count));
        for (var i = 0; i < settings.Count; i++)
        {
            var icon = settings[i]?.Icon;
            items.Add((string.IsNullOrEmpty(icon) ? GameArt.Star : icon, Colours[i % Colours.Length]));
        }
        if (items.Count == 0) items.Add((GameArt.Star, Colours[0]));
        return items;
    }

    /// <summary>Places on the shelf between centres: closer together when many settings share it.</summary>
    public static float Spacing(int count) => Math.Min(130f, 540f / Math.Max(1, count));

    public static ItemsUnlockController Build(SceneBuilder scene, Transform root)
    {
        GameArt.EnsureRegistered();
        var shelf = Box(scene, root, "Items Shelf", new Color(1, 1, 1, 0.55f), 30);
        shelf.RaycastTarget = false;
        shelf.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600, 108), new Vector2(0, -574));
        var plank = Box(scene, shelf.Transform, "Plank", Color.Hex("#A8774F"), 6);
        plank.RaycastTarget = false;
        plank.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 14), new Vector2(0, 12));

        var controller = shelf.GameObject.AddComponent<ItemsUnlockController>();
        var items = Items();
        var spacing = Spacing(items.Count);
        var size = Math.Min(72f, spacing - 12f);
        for (var i = 0; i < items.Count; i++)
        {
            var x = (i - (items.Count - 1) * 0.5f) * spacing;
            var outline = Picture(scene, shelf.Transform, $"Place {i + 1}", items[i].Sprite, Color.Hex("#2B2A33").WithAlpha(0.12f));
            outline.RaycastTarget = false;
            outline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(size, size), new Vector2(x, 58));
            var item = Picture(scene, shelf.Transform, $"Item {i + 1}", items[i].Sprite, Color.Hex(items[i].Colour));
            item.RaycastTarget = false;
            item.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(size, size), new Vector2(x, 58));
            item.GameObject.SetActive(false);
            controller.items.Add(item.GameObject);
        }
        return controller;
    }
}
