using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Watches the prefs store for the whole run. While the disk refuses changes (full, failing) it
/// retries them every few seconds, so nothing waits for the player's next move to be saved, and it
/// tells the player once, on screen, that progress cannot be saved right now.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    /// <summary>Seconds of real time between retries while changes wait.</summary>
    public const float RetrySeconds = 2f;
    /// <summary>Seconds the notice stays up.</summary>
    public const float ShowSeconds = 6f;

    public const string Message = "Progress cannot be saved right now: the disk refuses new data. The game keeps trying.";

    private float untilRetry = RetrySeconds;
    private float shownFor = -1f;

    /// <summary>The card with the message; hidden until it is needed.</summary>
    public GameObject? Card { get; set; }

    /// <summary>True once the player has been told (it happens once a run).</summary>
    public bool Told { get; private set; }

    /// <summary>
    /// Builds the notice into the scene unless a run already has one: every scene a run can start in
    /// calls this, and the first one made survives every scene load after.
    /// </summary>
    public static SaveProblemNotice Ensure(SceneBuilder scene) => Objects.FindFirst<SaveProblemNotice>() ?? Build(scene);

    private static SaveProblemNotice Build(SceneBuilder scene)
    {
        var canvas = scene.Create<Canvas>("Save Notice Canvas");
        canvas.SortingOrder = 1000; // over every screen
        var notice = canvas.GameObject.AddComponent<SaveProblemNotice>();
        var card = Box(scene, canvas.Transform, "Save Notice", new Color(0.17f, 0.16f, 0.2f, 0.92f), 36);
        card.RaycastTarget = false; // a message only: touches go on to the game
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960, 170), new Vector2(0, 430));
        var text = Label(scene, card.Transform, "Message", Message, 40, Color.White);
        text.RectTransform.Stretch();
        notice.Card = card.GameObject;
        card.GameObject.SetActive(false);
        return notice;
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (shownFor >= 0f)
        {
            shownFor += dt;
            if (shownFor >= ShowSeconds)
            {
                shownFor = -1f;
                Card?.SetActive(false);
            }
        }

        untilRetry -= dt;
        if (untilRetry > 0f) return;
        untilRetry = RetrySeconds;
        if (!PlayerPrefs.HasUnsavedChanges) return;
        PlayerPrefs.Save();
        if (!PlayerPrefs.HasUnsavedChanges || Told) return;
        Told = true;
        Log.Warning("PlayerPrefs: the player was told on screen that progress cannot be saved right now.");
        shownFor = 0f;
        Card?.SetActive(true);
    }
}
