using Knobworks.Platform.Consent;

namespace VantorSdk.Consent;

/// <summary>Asks the player for data-processing consent through the consent dialog.</summary>
public sealed class ConsentService
{
    /// <summary>The dialog to show; made with none of its links set.</summary>
    public readonly TermsOfServiceDialog androidConsentDialog = new() { PrepareBody = static body => body.GameObject.AddComponent<OpenHyperlinks>() };

    /// <summary>Shows the dialog; <paramref name="onFinished"/> receives the answer once, when it closes (true: accepted).</summary>
    public void Ask(Action<bool> onFinished) => androidConsentDialog.Show(onFinished);
}
