/*
 * Builds a round button from a translucent white face and two stacked icons, then hands both icons
 * to the toggle component that is returned to the caller.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Progress;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>The round sound button of the menu and the level screen: a speaker with waves while sound is on, crossed out while muted.</summary>
public static class SoundToggle
{
    public static readonly Color Ink = Color.Hex("#2B2A33");

    public static UIMuteToogle Build(SceneBuilder scene, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        // Must come before the Picture calls, which look their sprites up by name.
        SoundArt.EnsureRegistered();
        // A radius of half the side turns the square into a circle: size 80 gives radius 40.
        var face = Box(scene, parent, "Sound Button", new Color(1, 1, 1, 0.9f), size / 2f);
        face.RectTransform.Place(anchor, new Vector2(size, size), offset);
        face.GameObject.AddComponent<UIButton>();
        var icon = new Vector2(size * 0.6f, size * 0.6f);
        var muted = Picture(scene, face.Transform, "Muted", SoundArt.SoundOff, Ink.WithAlpha(0.55f));
        muted.RectTransform.Place(new Vector2(0.5f, 0.5f), icon);
        var on = Picture(scene, face.Transform, "Sound On", SoundArt.SoundOn, Ink);
        on.RectTransform.Place(new Vector2(0.5f, 0.5f), icon);
        var toggle = face.GameObject.AddComponent<UIMuteToogle>();
        // "On" here means muting is on, so it takes the crossed-out speaker; swapping the two
        // would show the wrong state.
        toggle.onObject = muted.GameObject;
        toggle.offObject = on.GameObject;
        return toggle;
    }
}
