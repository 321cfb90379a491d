/*
 * Turns the argument list of one run into an immutable set of options, and hands the consent and
 * ad choices on to the publisher layer. Parse walks the arguments once, left to right, and copies
 * the record with one property changed for each option it accepts, so a repeated option ends with
 * its last value. The small Try helpers judge the text of a value, and the first argument that
 * does not pass ends the parse through Fail. Properties left null mean the option was not given,
 * which leaves the default to the code that reads them.
 */
using System.Globalization;
using Knobworks.Desktop.Rendering;
using Knobworks.Platform.Mediation;
using VantorSdk.Core;

namespace Knobworks.Desktop;

/// <summary>The options of one run, as parsed from the command line.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// Set by --headless alone. "--autoplay 3" leaves it false although the usage text calls such a
    /// run always headless, which is why Publisher takes the final answer as a parameter instead of
    /// reading this.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// At least 1 when Parse has set it, since zero is refused there; null when the option is
    /// absent.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? Autoplay { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height)? Window { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
    /// <summary>How the consent dialog is answered; null: ask in the window, accept headless.</summary>
    public ConsentMode? Consent { get; init; }
    /// <summary>
    /// Held as the negative so that a run without --ads keeps the ad network on; Publisher inverts
    /// it into Enabled.
    /// </summary>
    public bool AdsOff { get; init; }
    public double? AdFill { get; init; }
    /// <summary>Interstitial start delay and gap in seconds; null keeps the game's own.</summary>
    public float? AdDelays { get; init; }
    /// <summary>The cross-promotion server for this run; "" turns it off, null keeps the setting.</summary>
    public string? PromoHost { get; init; }
    public bool Offline { get; init; }
    /// <summary>The anti-aliasing asked for on this command line (then kept in the prefs); null: the kept one.</summary>
    public MsaaSetting? Msaa { get; init; }
    /// <summary>Frame timing to the log every second and a summary at exit.</summary>
    public bool Stats { get; init; }
    /// <summary>Print every level of every setting, in play order, and quit.</summary>
    public bool ListLevels { get; init; }

    /// <summary>
    /// Written by hand beside the switch in Parse, so an option added or changed there must be
    /// changed here too. The indentation of the closing quotes is stripped from each line, and a
    /// line indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        Usage: knobworks [options]
          --headless            no window, no audio: null backends
          --frames N            run N frames, then quit
          --scene NAME          start in that scene instead of index 0
          --data-dir DIR        where prefs.db, logs/, analytics/ and cached files go
          --seed N              repeatable random draws
          --autoplay N          a bot plays N levels through the touch path (always headless);
                                one JSON line per level on stdout, exit 1 if one is not won
          --screenshot FILE     (window) save a PNG of the last frame before quitting
          --window WxH          window size in pixels (default 540x960)
          --fullscreen          start fullscreen
          --consent accept|decline|ask
                                answer the consent dialog (default: ask in the window, accept headless)
          --ads sim|off         the simulated ad network, or no ads (default sim)
          --ad-fill F           share of ad loads that get an ad, 0 to 1
          --ad-delays S         interstitial start delay and gap in seconds (0: one at every "Next")
          --promo-host URL      the cross-promotion server, e.g. http://127.0.0.1:8765 (empty: off)
          --offline             treat the network as unreachable
          --msaa auto|off|2|4   (window) anti-aliasing, kept for later runs (default auto:
                                off on a software GL renderer, 4x on a GPU)
          --stats               frame time, fps and CPU use to the log every second, a summary at exit
          --list-levels         print every level of every setting in play order ("setting<TAB>scene"), then quit
          --help                print this text
        """;

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        // The index also moves inside the body: an option that takes a value steps over it. With
        // "--seed 7 --stats", reading 7 moves i from 0 to 1, and the loop then goes on to 2.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                // An argument starting with "--" is left in place as the next option, so "--scene
                // --headless" reports a missing scene name rather than looking for a scene called
                // "--headless". A single dash passes, which lets "--seed -5" through. The null
                // returned for a missing value is turned down by each caller's own check.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later on the line still fails
                    // the whole parse.
                    result = result with { Help = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true };
                    break;
                case "--offline":
                    result = result with { Offline = true };
                    break;
                case "--promo-host":
                    // Reads the argument directly, not through Value, so only the end of the list
                    // counts as missing. A following option such as "--offline" is taken as the
                    // address and then refused by IsServerAddress.
                    if (i + 1 >= args.Count) return Fail(out error, "--promo-host needs an http or https address (or \"\" for off)");
                    var host = args[++i].Trim();
                    // An empty or all-blank argument has been trimmed to "" and skips the address
                    // check, because it is the way to turn the server off.
                    if (host.Length > 0 && !IsServerAddress(host)) return Fail(out error, "--promo-host needs an http or https address such as http://127.0.0.1:8765");
                    result = result with { PromoHost = host };
                    break;
                case "--frames":
                    if (!TryCount(Value(), allowZero: false, out var frames)) return Fail(out error, "--frames needs a positive whole number");
                    result = result with { Frames = frames };
                    break;
                case "--autoplay":
                    if (!TryCount(Value(), allowZero: false, out var levels)) return Fail(out error, "--autoplay needs a positive whole number");
                    result = result with { Autoplay = levels };
                    break;
                case "--seed":
                    // A leading minus is allowed, but spaces, separators and numbers outside the
                    // int range are refused.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    result = result with { Seed = seed };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail(out error, "--scene needs a scene name");
                    result = result with { Scene = scene };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return Fail(out error, "--data-dir needs a folder");
                    result = result with { DataDir = dir };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) return Fail(out error, "--screenshot needs a file name");
                    result = result with { Screenshot = file };
                    break;
                case "--window":
                    if (!TryWindow(Value(), out var size)) return Fail(out error, "--window needs a size like 540x960");
                    result = result with { Window = size };
                    break;
                case "--consent":
                    var consent = Value();
                    // The match is case-sensitive; a missing value and an unknown word both fall
                    // to the null arm and share one error.
                    ConsentMode? mode = consent switch { "accept" => ConsentMode.Accept, "decline" => ConsentMode.Decline, "ask" => ConsentMode.Ask, _ => null };
                    if (mode is null) return Fail(out error, "--consent needs accept, decline or ask");
                    result = result with { Consent = mode };
                    break;
                case "--ads":
                    var ads = Value();
                    // The parentheses make "not" cover both words; without them "off" would be
                    // refused. A missing value is refused as well.
                    if (ads is not ("sim" or "off")) return Fail(out error, "--ads needs sim or off");
                    result = result with { AdsOff = ads == "off" };
                    break;
                case "--ad-fill":
                    // The invariant culture makes "0.5" read the same on every system, whatever
                    // its decimal sign. Both ends are accepted: 0 and 1 pass, 1.5 does not.
                    if (!double.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var fill) || fill is < 0 or > 1)
                        return Fail(out error, "--ad-fill needs a number from 0 to 1");
                    result = result with { AdFill = fill };
                    break;
                case "--ad-delays":
                    // The number style admits no sign, so "-3" fails to parse, and that is what
                    // holds the "0 or more" of the message. The finite check then drops infinity
                    // and NaN, which TryParse can return as valid numbers.
                    if (!float.TryParse(Value(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var delays) || !float.IsFinite(delays))
                        return Fail(out error, "--ad-delays needs seconds, 0 or more");
                    result = result with { AdDelays = delays };
                    break;
                case "--msaa":
                    if (!Antialiasing.TryParse(Value(), out var msaa)) return Fail(out error, "--msaa needs auto, off, 2 or 4");
                    result = result with { Msaa = msaa };
                    break;
                case "--stats":
                    result = result with { Stats = true };
                    break;
                case "--list-levels":
                    result = result with { ListLevels = true };
                    break;
                default:
                    // Stray values end here too: "--stats 5" fails with "unknown option '5'", as
                    // --stats does not consume what follows it.
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        return result;
    }

    /// <summary>What the publisher layer is told: consent is answered "accept" headless unless the command line says otherwise.</summary>
    public PublisherOptions Publisher(bool headless) => new()
    {
        Consent = Consent ?? (headless ? ConsentMode.Accept : ConsentMode.Ask),
        Ads = new AdNetworkOptions(Enabled: !AdsOff, FillRate: AdFill),
        InterstitialDelays = AdDelays,
    };

    /// <summary>
    /// Returns null as well as setting the message, so a case can leave Parse in one statement, and
    /// a null result comes with a non-null error.
    /// </summary>
    private static CommandLine? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static bool IsServerAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    /// <summary>
    /// Digits only: a sign, a space, null or a number too large for int gives false. The out value
    /// can be 0 on failure, so it counts only when the result is true.
    /// </summary>
    private static bool TryCount(string? text, bool allowZero, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && (value > 0 || (allowZero && value == 0));

    private static bool TryWindow(string? text, out (int, int) size)
    {
        size = default;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!TryCount(parts[0], false, out var w) || !TryCount(parts[1], false, out var h)) return false;
        // Both limits are inclusive on each side, so 64x64 and 16384x16384 pass and 63x960 does
        // not.
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
