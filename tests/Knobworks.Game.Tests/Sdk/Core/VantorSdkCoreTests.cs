/*
 * Drives the start-up of VantorSdkCore from launch to its started state and checks what it stores,
 * logs and passes on. Each test launches a host through the fixture, steps frames by hand and then
 * reads PlayerPrefs, the static settings, the simulated ad network or the journals. A second
 * Launch in one test acts as a restart, because it closes the first host and keeps the data
 * folder. Consent is the main branch point: a stored answer is used at once, otherwise the run's
 * option or the dialog supplies it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Platform.Consent;
using VantorSdk.Ads;
using VantorSdk.Core;

namespace Knobworks.Game.Tests.Sdk.Core;

[Collection("Engine statics")]
public sealed partial class VantorSdkCoreTests : IDisposable
{
    private readonly PublisherFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Accepts only lower-case version 4 ids: the third group must start with 4 and the fourth with
    /// 8, 9, a or b.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex UuidV4();

    /// <summary>
    /// Looked up anew on each use, since every launch creates another core with its own dialog. It
    /// needs a launch to have happened first.
    /// </summary>
    private static TermsOfServiceDialog Dialog => VantorSdkCore.Instance!.ConsentService.androidConsentDialog;

    private static void Tap(EngineHost host, UIButton button) => new Finger(host).Tap(button);

    [Fact]
    public void Start_up_runs_id_consent_analytics_ads_in_order_and_keeps_the_id_across_launches()
    {
        var host = fx.Launch(ConsentMode.Accept);
        Assert.True(fx.StepUntilStarted());

        var id = PlayerPrefs.GetString(VantorSdkCore.UserIdKey);
        Assert.Matches(UuidV4(), id);
        Assert.Equal(id, VantorSdkCore.Settings!.playerSettings!.UserId);
        // The default of -1 keeps a missing key apart from a stored refusal, which is 0.
        Assert.Equal(1, PlayerPrefs.GetInt(VantorSdkCore.ConsentKey, -1));
        Assert.True(VantorSdkCore.Settings.isAnalyticsInitilized);
        Assert.True(VantorSdkCore.Settings.AdsInitialized);
        Assert.True(AdsManager.Instance.isInitialized);
        Assert.Equal(id, fx.Network.UserId);

        // The order shows in the log: both providers, then the ad service's consent line, then the start.
        var lines = host.Log.Lines(LogLevel.Info).ToList();
        int At(string text) => lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(At("FirebaseAnalyticsProvider isFinished: True") < At("AdjustProvider isFinished: True"));
        Assert.True(At("AdjustProvider isFinished: True") < At("[Vantor SDK] Adjust initialized"));
        Assert.True(At("[Vantor SDK] Adjust initialized") < At("HasUserConsent TRUE"));
        Assert.True(At("HasUserConsent TRUE") < At("[Vantor SDK] Started."));

        // The relaunch asks for Decline while the store holds 1 from the first run, so the two
        // sources disagree and the assertions show which one is used.
        fx.Launch(ConsentMode.Decline);
        Assert.True(fx.StepUntilStarted());
        Assert.Equal(id, PlayerPrefs.GetString(VantorSdkCore.UserIdKey));
        Assert.Equal(id, VantorSdkCore.Settings!.playerSettings!.UserId);
        // The stored answer wins over the run's option; no dialog was needed.
        Assert.True(VantorSdkCore.Settings.isConsent);
    }

    [Fact]
    public void A_stored_empty_id_is_replaced()
    {
        // This launch only opens the preference store, so that an empty id can be planted for the
        // next launch to find.
        fx.Launch(ConsentMode.Accept);
        PlayerPrefs.SetString(VantorSdkCore.UserIdKey, "");
        fx.Launch(ConsentMode.Accept);
        Assert.True(fx.StepUntilStarted());
        Assert.Matches(UuidV4(), PlayerPrefs.GetString(VantorSdkCore.UserIdKey));
    }

    /// <summary>
    /// The value 7 shows that only a stored 1 means yes; another number still counts as an answer
    /// and keeps the dialog away.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void A_stored_answer_is_used_without_the_dialog(int stored, bool expected)
    {
        fx.Launch(ConsentMode.Ask);
        PlayerPrefs.SetInt(VantorSdkCore.ConsentKey, stored);
        fx.Launch(ConsentMode.Ask);
        Assert.False(Dialog.IsShowing);
        Assert.True(fx.StepUntilStarted());
        Assert.Equal(expected, VantorSdkCore.Settings!.isConsent);
    }

    [Fact]
    public void With_no_answer_the_dialog_holds_start_up_until_a_tap_on_accept_which_is_stored_before_the_flag()
    {
        var host = fx.Launch(ConsentMode.Ask);
        host.Step(30);
        Assert.True(Dialog.IsShowing);
        Assert.False(VantorSdkCore.Initialized);
        Assert.Null(VantorSdkCore.Settings!.isConsent);

        // Starts at -2 because -1 is what the read below gives for a missing key. A watcher that
        // never ran can thus be told from an answer that was not yet stored.
        var storedWhenFlagSet = -2;
        var settings = VantorSdkCore.Settings;
        // The dialog's answer goes through the start-up handler; watch the store at the moment the flag changes.
        host.Runtime.Coroutines.Start(VantorSdkCore.Instance!, Watch());
        System.Collections.IEnumerator Watch()
        {
            while (!settings.isConsent.HasValue) yield return null;
            // Runs on the first resume that sees the flag set. Had the flag been set without the
            // answer being stored, this would read -1 instead of 1.
            storedWhenFlagSet = PlayerPrefs.GetInt(VantorSdkCore.ConsentKey, -1);
        }

        Tap(host, Dialog.AcceptButton!);
        Assert.False(Dialog.IsShowing);
        Assert.True(fx.StepUntilStarted());
        Assert.Equal(1, storedWhenFlagSet);
        Assert.True(settings.isConsent);
    }

    [Fact]
    public void Esc_under_the_dialog_declines_once_and_reaches_nothing_under_it()
    {
        var host = fx.Launch(ConsentMode.Ask);
        var menuBacks = 0;
        Action onBack = () => menuBacks++;
        AppWindow.BackRequested += onBack;
        host.Step(2);
        Assert.True(Dialog.IsShowing);

        // No frame passes between the two requests, so the dialog has to stop taking them the
        // moment it has answered.
        AppWindow.RequestBack();
        AppWindow.RequestBack();
        Assert.True(fx.StepUntilStarted());

        // The first Esc answered; the second, with the dialog gone, went to the scene.
        Assert.Equal(1, menuBacks);
        Assert.Equal(0, PlayerPrefs.GetInt(VantorSdkCore.ConsentKey, -1));
        Assert.False(VantorSdkCore.Settings!.isConsent);
        // A refusal must also reach the ad network, as this single option.
        Assert.Equal(["LDU"], fx.Network.DataProcessingOptions);
        // The event is static, so a handler left on it would outlive this test and be called in
        // later ones.
        AppWindow.BackRequested -= onBack;
    }

    [Fact]
    public void Closing_the_window_while_asked_answers_so_nothing_waits()
    {
        var host = fx.Launch(ConsentMode.Ask);
        host.Step(2);
        // No frame is stepped afterwards, so the answer has to be stored within this call.
        host.Runtime.NotifyQuit();
        Assert.Equal(0, PlayerPrefs.GetInt(VantorSdkCore.ConsentKey, -1));
        Assert.False(VantorSdkCore.Settings!.isConsent);
    }

    [Fact]
    public void Touches_under_the_dialog_reach_nothing()
    {
        var clicks = 0;
        // The button is stretched over its whole canvas, so the tap at (20, 20) would land on it
        // if the dialog let touches through.
        var host = fx.Launch(ConsentMode.Ask, extra: s =>
        {
            var canvas = s.Create<Canvas>("Game Canvas");
            var face = s.Create<UIImage>("Game Button", canvas.Transform);
            face.RectTransform.Stretch();
            face.GameObject.AddComponent<UIButton>().onClick.AddListener(() => clicks++);
        });
        host.Step(2);
        new Finger(host).Tap(new Vector2(20, 20));
        Assert.Equal(0, clicks);
        Assert.True(Dialog.IsShowing);
    }

    [Fact]
    public void A_double_pause_is_forwarded_once_and_a_resume_without_pause_is_dropped()
    {
        var host = fx.Launch(ConsentMode.Accept);
        Assert.True(fx.StepUntilStarted());
        // Reads the journal afresh on each call and keeps only the session kinds, in the order
        // written.
        string Kinds() => string.Join(",", fx.JournalLines("attribution").Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("kind").GetString())
            .Where(k => k is "pause" or "resume"));
        Assert.Equal("resume", Kinds()); // the first-frame resume

        // Four calls may add only two lines: the game is already resumed, so the first is dropped,
        // the second is written, the third repeats it and the fourth is written.
        host.Runtime.SetApplicationPaused(false);
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);

        Assert.Equal("resume,pause,resume", Kinds());
        // The events service ignores sessions.
        Assert.DoesNotContain(fx.JournalLines("events"), l => l.Contains("\"pause\"") || l.Contains("\"resume\""));
    }

    [Fact]
    public void A_second_core_destroys_its_own_object_and_one_not_at_the_root_does_not_start()
    {
        var host = fx.Launch(ConsentMode.Accept);
        var first = VantorSdkCore.Instance;
        var second = new GameObject("Second").AddComponent<VantorSdkCore>();
        host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, VantorSdkCore.Instance);

        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        // The parent is set before the core is added, so the core is already below the root when
        // it first runs.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<VantorSdkCore>();
        Assert.Contains("[Vantor SDK] Vantor prefab must be at the Root level.", host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_missing_settings_file_stops_the_layer_with_its_error()
    {
        // The asset has to go before the launch, which hands this source to the new host.
        fx.Assets.Remove("Vantor/VantorSdkSettings");
        var host = fx.Launch(ConsentMode.Accept);
        host.Step(10);
        Assert.Contains("[Vantor SDK] Cannot find Vantor settings file.", host.Log.Lines(LogLevel.Error));
        Assert.False(VantorSdkCore.Initialized);
    }

    [Fact]
    public void A_slow_ad_service_is_reported_once_after_thirty_seconds_and_start_up_still_waits()
    {
        var host = fx.Launch(ConsentMode.Accept);
        // The network needs a long time to start.
        fx.Network.Settings.startLatency = 100;
        // The dependency check runs on a worker in real time, so the loop sleeps as well as steps,
        // for at most 400 frames. It ends once the analytics flag has a value, which leaves only
        // the wait for ads.
        for (var i = 0; i < 400 && VantorSdkCore.Settings!.isAnalyticsInitilized is null; i++)
        {
            Thread.Sleep(2);
            host.Step();
        }
        // 40 s is past the 30 s report but short of the network's 100 s, so start-up must still be
        // waiting. The further 70 s bring the total to 110 s, enough for it to finish.
        host.StepSeconds(40);
        var warnings = host.Log.Lines(LogLevel.Warning).Where(l => l.Contains("Start-up has waited")).ToList();
        Assert.Equal(["[Vantor SDK] Start-up has waited 30 s for the ad service; it keeps waiting."], warnings);
        Assert.False(VantorSdkCore.Initialized);
        host.StepSeconds(70);
        Assert.True(VantorSdkCore.Initialized);
    }
}
