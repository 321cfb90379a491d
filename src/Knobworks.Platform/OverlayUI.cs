using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Platform;

/// <summary>Builds the stand-ins' own screens (consent dialog, ads) at run time from engine UI pieces.</summary>
internal static class OverlayUI
{
    public static readonly Color Ink = Color.Hex("#2B2A33");

    /// <summary>A top-level canvas above the game's own, kept across scene loads.</summary>
    public static Canvas TopCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        EngineObject.DontDestroyOnLoad(go);
        return canvas;
    }

    public static T Element<T>(string name, Transform parent) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go.AddComponent<T>();
    }

    public static UIImage Box(string name, Transform parent, Color color, float radius)
    {
        var img = Element<UIImage>(name, parent);
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A text that lets touches through unless it is given a click handler.</summary>
    public static UIText Label(string name, Transform parent, string text, float size, Color color, bool bold = false)
    {
        var t = Element<UIText>(name, parent);
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static UIButton Button(string name, Transform parent, string label, Color face, Color ink, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var box = Box(name, parent, face, size.Y / 2.4f);
        box.RectTransform.Place(anchor, size, offset);
        Label("Label", box.Transform, label, MathF.Min(52, size.Y * 0.42f), ink, bold: true).RectTransform.Stretch();
        return box.GameObject.AddComponent<UIButton>();
    }

    /// <summary>A full-screen dimmer that takes every touch, so nothing under it reacts.</summary>
    public static UIImage Shade(Transform parent, Color color)
    {
        var shade = Box("Shade", parent, color, 0);
        shade.RectTransform.Stretch();
        return shade;
    }
}
