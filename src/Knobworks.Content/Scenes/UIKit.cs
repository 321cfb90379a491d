using Knobworks.Engine;

namespace Knobworks.Content.Scenes;

/// <summary>The small UI pieces every scene builds its screens from: labels, rounded boxes and pictures.</summary>
internal static class UIKit
{
    /// <summary>A text that lets touches through to what lies under it.</summary>
    public static UIText Label(SceneBuilder scene, Transform parent, string name, string text, float size, Color color, bool bold = false)
    {
        var t = scene.Create<UIText>(name, parent);
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A plain rounded rectangle (a card, a button face, a track).</summary>
    public static UIImage Box(SceneBuilder scene, Transform parent, string name, Color color, float radius)
    {
        var img = scene.Create<UIImage>(name, parent);
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A named sprite, tinted, that lets touches through.</summary>
    public static UIImage Picture(SceneBuilder scene, Transform parent, string name, string sprite, Color color)
    {
        var img = scene.Create<UIImage>(name, parent);
        img.Sprite = Sprites.Get(sprite);
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }
}
