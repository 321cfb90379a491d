using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>Reports a scene's missing reference once per component, so a broken device does not fill the log every frame.</summary>
internal struct ConfigWarnings
{
    private HashSet<string>? reported;

    /// <summary>Logs <paramref name="message"/> as an error the first time <paramref name="key"/> is reported.</summary>
    public void Once(string key, string message)
    {
        reported ??= [];
        if (reported.Add(key)) Log.Error(message);
    }
}
