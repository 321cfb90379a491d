/*
 * Tests the engine's Application class: opening links, quitting, and choosing and creating the
 * data folder. Application keeps its state in statics, so every test gets a new EngineHost and a
 * RecordingOpener from the constructor, and tests that change more than that put it back in a
 * finally block. Link tests compare what reached the opener with what the host logged. Folder
 * tests pass in the platform and a lookup for environment variables, so all conventions can be
 * checked on one machine.
 */
namespace Knobworks.Engine.Tests;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// The capital matters: the Linux folders expected below are lower case, while those for macOS
    /// and Windows keep this spelling.
    /// </summary>
    private const string Folder = "Knobworks";
    private readonly EngineHost host = new(new EngineHostOptions { DataFolderName = Folder });
    private readonly RecordingOpener opener = new();
    private readonly CapturedLog log;

    public ApplicationTests()
    {
        log = host.Log;
        // The opener is static, so it is replaced for every test; with the recorder in place no
        // link starts a real browser.
        Application.UrlOpener = opener;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The upper-case address shows that the scheme is matched without regard to case and that the
    /// link is still passed on exactly as given, not normalised.
    /// </summary>
    [Theory]
    [InlineData("https://knobworks.example/privacy")]
    [InlineData("http://knobworks.example/terms?lang=en#top")]
    [InlineData("HTTPS://KNOBWORKS.EXAMPLE/")]
    [InlineData("market://details?id=com.knobworks.game")]
    [InlineData("itms-apps://apps.example/app/id123456")]
    [InlineData("ms-windows-store://pdp/?productid=9NKNOBWORKS")]
    public void Web_and_store_links_are_handed_to_the_opener_unchanged(string url)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal([url], opener.Opened);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first four have a proper scheme that is not accepted, and the warning must quote it. The
    /// others are no complete link at all: relative or rooted paths, a space in the host name, no
    /// host, or nothing but blanks.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("javascript:alert(1)", "'javascript'")]
    [InlineData("mailto:someone@knobworks.example", "'mailto'")]
    [InlineData("ftp://knobworks.example/level.json", "'ftp'")]
    [InlineData("levels/one.json", "refused")]
    [InlineData("/usr/bin/xcalc", "refused")]
    [InlineData("https://knobworks example/", "refused")]
    [InlineData("https://", "refused")]
    [InlineData("", "refused")]
    [InlineData("   ", "refused")]
    public void Anything_else_is_refused_with_a_warning_and_starts_nothing(string url, string fragment)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(opener.Opened);
        Assert.True(log.Contains(fragment, LogLevel.Warning), string.Join("\n", log.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void An_opener_that_throws_is_logged_and_reported_as_not_opened()
    {
        // Replaces the recorder that the constructor installed.
        Application.UrlOpener = new ThrowingOpener();

        Assert.False(Application.OpenURL("https://knobworks.example/"));
        Assert.True(log.Contains("OpenURL", LogLevel.Error));
    }

    [Fact]
    public void Quit_reaches_every_listener_even_when_one_throws()
    {
        // The failing listener is added first on purpose. Invoking the event as a whole would stop
        // at its exception and leave the count at 0.
        var heard = 0;
        Action failing = () => throw new InvalidOperationException("listener broke");
        Action counting = () => heard++;
        Application.QuitRequested += failing;
        Application.QuitRequested += counting;
        try
        {
            Application.Quit();
        }
        finally
        {
            // The event outlives this test, so a listener left on it would also run at a later
            // Quit.
            Application.QuitRequested -= failing;
            Application.QuitRequested -= counting;
        }

        Assert.Equal(1, heard);
        Assert.True(log.Contains("listener broke", LogLevel.Error));
    }

    /// <summary>
    /// Columns are platform, XDG_DATA_HOME and expected folder. A relative XDG_DATA_HOME is passed
    /// over like an unset one, headless runs follow the Linux rule, and macOS and Windows ignore
    /// the variable even when it is set.
    /// </summary>
    public static TheoryData<RuntimePlatform, string?, string> DataFolders() => new()
    {
        { RuntimePlatform.LinuxPlayer, "/xdg/data", Path.Combine("/xdg/data", "knobworks") },
        { RuntimePlatform.LinuxPlayer, null, Path.Combine("/home/player", ".local", "share", "knobworks") },
        { RuntimePlatform.LinuxPlayer, "relative/data", Path.Combine("/home/player", ".local", "share", "knobworks") },
        { RuntimePlatform.Headless, "/xdg/data", Path.Combine("/xdg/data", "knobworks") },
        { RuntimePlatform.OSXPlayer, "/xdg/data", Path.Combine("/home/player", "Library", "Application Support", "Knobworks") },
        { RuntimePlatform.WindowsPlayer, "/xdg/data", Path.Combine("/local/app/data", "Knobworks") },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_follows_the_platform_convention(RuntimePlatform os, string? xdgDataHome, string expected)
    {
        // HOME and LOCALAPPDATA are set for every platform, so reading the wrong one gives a wrong
        // folder instead of going unnoticed.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/player",
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["LOCALAPPDATA"] = "/local/app/data",
        };

        Assert.Equal(expected, Application.ResolveDataFolder(null, Folder, os, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void An_override_wins_and_is_made_absolute()
    {
        var overrideDir = Path.Combine("some", "data");

        Assert.Equal(Path.GetFullPath(overrideDir), Application.ResolveDataFolder(overrideDir));
        // The lookup answers every variable with "/ignored", which would show up in the result if
        // the override did not come first.
        Assert.Equal(Path.GetFullPath(overrideDir), Application.ResolveDataFolder(overrideDir, Folder, RuntimePlatform.OSXPlayer, _ => "/ignored"));
    }

    [Fact]
    public void On_Linux_the_real_XDG_DATA_HOME_is_used()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems have their own folders, checked above
        // The variable belongs to the whole process, so the old value is kept and restored; if it
        // was unset, restoring null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var xdg = Path.Combine(Path.GetTempPath(), "knobworks-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Assert.Equal(Path.Combine(xdg, "knobworks"), Application.ResolveDataFolder(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void Configure_creates_the_data_folder_and_makes_it_current()
    {
        // Neither level exists yet, so Configure has to create the parent as well.
        var dataDir = Path.Combine(Path.GetTempPath(), "knobworks-data-" + Guid.NewGuid().ToString("N"), "nested");
        var before = Application.PersistentDataPath;
        try
        {
            Application.Configure(dataDir);

            Assert.Equal(dataDir, Application.PersistentDataPath);
            Assert.True(Directory.Exists(dataDir));
        }
        finally
        {
            Application.PersistentDataPath = before;
            // Deletes the parent, which takes the nested folder with it.
            Directory.Delete(Path.GetDirectoryName(dataDir)!, recursive: true);
        }
    }

    /// <summary>
    /// Notes each link and reports success, so OpenURL's result in these tests depends only on
    /// whether the link was let through.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public bool Open(string url) => throw new InvalidOperationException("no browser");
    }
}
