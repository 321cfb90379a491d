using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Reactions;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The shelf of collected items on the menu: one keepsake per setting the player has finished, standing on a
/// plank, with the empty places still to fill marked by faint outlines.
/// </summary>
public static class MenuShelf
{
    /// <summary>One keepsake per setting the game may grow to; unfinished ones show as outlines.</summary>
    public static readonly (string Sprite, string Colour)[] Items =
    [
        (GameArt.Star, "#E6B341"), (GameArt.Note, "#4F86C6"), (GameArt.Check, "#3FA45B"), (GameArt.Play, "#E4572E"),
    ];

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
        for (var i = 0; i < Items.Length; i++)
        {
            var x = (i - (Items.Length - 1) * 0.5f) * 130f;
            var outline = Picture(scene, shelf.Transform, $"Place {i + 1}", Items[i].Sprite, Color.Hex("#2B2A33").WithAlpha(0.12f));
            outline.RaycastTarget = false;
            outline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(72, 72), new Vector2(x, 58));
            var item = Picture(scene, shelf.Transform, $"Item {i + 1}", Items[i].Sprite, Color.Hex(Items[i].Colour));
            item.RaycastTarget = false;
            item.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(72, 72), new Vector2(x, 58));
            item.GameObject.SetActive(false);
            controller.items.Add(item.GameObject);
        }
        return controller;
    }
}
