namespace Knobworks.Platform.Mediation;

/// <summary>What the network tells about one ad: its unit, the serving network, the placement and what it paid.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue, string Format);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>A reward the player earned.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The notifications of one full-screen format; all are raised on the main thread.</summary>
public sealed class FullScreenAdEvents
{
    public event Action<string, AdInfo>? OnAdLoaded;
    public event Action<string, AdError>? OnAdLoadFailed;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailed;
    public event Action<string, AdInfo>? OnAdDisplayed;
    public event Action<string, AdInfo>? OnAdHidden;
    /// <summary>Once per shown ad, when it is displayed.</summary>
    public event Action<string, AdInfo>? OnAdRevenuePaid;
    /// <summary>Rewarded ads only.</summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedReward;

    internal void Loaded(string unit, AdInfo info) => OnAdLoaded?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdError error) => OnAdLoadFailed?.Invoke(unit, error);
    internal void DisplayFailed(string unit, AdError error, AdInfo info) => OnAdDisplayFailed?.Invoke(unit, error, info);
    internal void Displayed(string unit, AdInfo info) => OnAdDisplayed?.Invoke(unit, info);
    internal void Hidden(string unit, AdInfo info) => OnAdHidden?.Invoke(unit, info);
    internal void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaid?.Invoke(unit, info);
    internal void ReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedReward?.Invoke(unit, reward, info);
}
