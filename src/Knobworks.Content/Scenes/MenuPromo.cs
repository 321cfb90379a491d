using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.CrossPromo;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>The menu's promo window: a card in the gauge's place playing another game's video; a tap opens its store page.</summary>
internal static class MenuPromo
{
    public const int VideoWidth = 640;
    public const int VideoHeight = 360;

    private static readonly Color Ink = Color.Hex("#2B2A33");

    public static VideoWindowView Build(SceneBuilder scene, Transform canvas)
    {
        var settings = CrossPromoSettings.Load();
        if (settings is null) Log.Warning($"The cross-promotion settings '{CrossPromoSettings.ResourcesPath}' are missing; cross-promotion is off.");

        var promo = scene.Create("Cross Promo");
        var config = promo.AddComponent<ConfigController>();
        config.URL = settings?.CatalogueUrl ?? "";

        // While a promo plays it takes the place of the setting's gauge card, in the same rectangle, and covers it
        // whole: the portrait menu has no free band for it, and a window half over the gauge looks broken.
        var window = Box(scene, canvas, "Promo Window", Color.White, 40);
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MenuProgress.CardWidth, MenuProgress.CardHeight), new Vector2(0, MenuProgress.CardCentreY));
        var name = Label(scene, window.Transform, "Promo Name", "", 40, Ink, bold: true);
        name.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 56), new Vector2(0, -12));
        var surface = scene.Create<UIImage>("Promo Video", window.Transform);
        surface.RaycastTarget = false;
        surface.PreserveAspect = true;
        surface.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(VideoWidth * 0.85f, VideoHeight * 0.85f), new Vector2(0, 28));
        var button = window.GameObject.AddComponent<UIButton>();

        var texture = new RenderTexture(VideoWidth, VideoHeight, "Promo Video");
        var view = promo.AddComponent<VideoWindowView>();
        view._image = surface;
        view._texture = texture;
        view._name = name;
        view._container = window.GameObject;
        view._videoPlayer = promo.AddComponent<VideoPlayer>();
        view._videoPlayer.TargetTexture = texture;
        button.onClick.AddListener(view.OnPlayClick);

        var mediator = promo.AddComponent<VideoWindowMediator>();
        mediator.videoWindowView = view;
        mediator.configController = config;
        promo.AddComponent<ExampleCrossPromoCall>();
        window.GameObject.SetActive(false);
        return view;
    }
}
