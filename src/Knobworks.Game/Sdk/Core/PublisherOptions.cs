using Knobworks.Engine;
using Knobworks.Platform.Mediation;

namespace VantorSdk.Core;

/// <summary>How the consent question is answered in this run.</summary>
public enum ConsentMode
{
    /// <summary>Show the dialog when no answer is stored.</summary>
    Ask,
    /// <summary>Answer "accept" without showing the dialog (headless runs, tests).</summary>
    Accept,
    Decline,
}

/// <summary>What the command line says about the publisher layer; the desktop program hands it to the run.</summary>
public sealed record PublisherOptions
{
    public ConsentMode Consent { get; init; } = ConsentMode.Ask;
    public AdNetworkOptions Ads { get; init; } = new();
    /// <summary>Seconds for both the interstitial start delay and the gap between interstitials; null keeps the scene's values.</summary>
    public float? InterstitialDelays { get; init; }

    private static readonly PerRun<PublisherOptions> given = new();

    /// <summary>Hands the options to a run (the desktop program from its command line; tests).</summary>
    public static void Give(EngineRuntime runtime, PublisherOptions options) => given.Set(runtime, options);

    /// <summary>The options the running game was given, or the defaults.</summary>
    public static PublisherOptions Current => given.Current ?? new PublisherOptions();
}
