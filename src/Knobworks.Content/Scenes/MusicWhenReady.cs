using Knobworks.Engine;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Beside a sound manager whose scene started before its music was made: looks each frame whether the tracks are
/// there, hands them over once they are, and stops looking.
/// </summary>
public sealed class MusicWhenReady : Behaviour
{
    /// <summary>The tracks once made, null until then.</summary>
    public Func<AudioClip[]?>? Tracks { get; set; }

    protected override void Update()
    {
        if (Tracks is null) return;
        AudioClip[]? tracks;
        try
        {
            tracks = Tracks();
        }
        catch (Exception e)
        {
            // Making them failed: said once, and the scene goes on without music.
            Enabled = false;
            Log.Exception(e, "Making the music");
            return;
        }
        if (tracks is null) return;
        Enabled = false;
        GetComponent<SoundManager>()?.MusicArrived(tracks);
    }
}
