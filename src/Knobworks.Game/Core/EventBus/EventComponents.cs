using Knobworks.Engine;

namespace Knobworks.Game.Core.EventBus;

/// <summary>Posts a named event when a scene callback (a button, a subscriber) calls <see cref="SendEvent"/>.</summary>
public sealed class EventSender : Behaviour
{
    public void SendEvent(string eventName) => this.OnEvent(eventName, null);
}

/// <summary>Runs a scene-wired callback list whenever a named event is posted.</summary>
public sealed class EventSubscriber : Behaviour
{
    public bool isEnabled = true;
    public string eventName = "";
    public SceneCallback onEvent = new();

    protected override void Awake() => this.Subscribe(eventName, HandleEvent);

    public void HandleEvent(Component? sender, object? param)
    {
        if (isEnabled) onEvent.Invoke();
    }
}

/// <summary>The fixed event names of the game.</summary>
public static class EventNames
{
    public const string OnProgressUpdated = "ON_PROGRESSUPDATED";
    public const string OnGamePrepareStart = "ON_PREPARESTART";
    public const string OnGenerationEnd = "ON_GENERATION_END";
    public const string OnInteractStart = "ON_HANDLE_START";
    public const string OnPowerButtonOn = "ON_POWERON";
    public const string OnPowerButtonOff = "ON_POWEROFF";
    public const string OnWinProcess = "ON_WIN_PROCESS";
    public const string OnWin = "ON_WIN";
    public const string OnInput = "ON_INPUT";
    public const string OnLevelStart = "ON_LEVEL_START";
    public const string OnLevelRestart = "ON_LEVEL_RESTART";
    public const string OnLevelComplete = "ON_LEVEL_COMPLITE";
    public const string OnPrepareComplete = "ON_COMPLETE_PREPARE";
    public const string OnPrepareSkip = "ON_SKIP_PREPARE";
}

/// <summary>The events the level loader posts.</summary>
public static class LoaderEventNames
{
    public static readonly string OnLevelActionsLoaded = "ON_ACTIONS_LOADED";
    public static readonly string OnGameConfigLoaded = "ON_CONFIG_LOADED";
}
