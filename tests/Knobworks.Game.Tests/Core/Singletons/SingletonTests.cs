/*
 * Checks how the singleton base classes find, create, keep or refuse their instance, through small
 * subclasses that add little or nothing of their own. Each test gets a new EngineHost whose build
 * list holds four tiny scenes, loads one, reads the static members of a subclass and then inspects
 * the objects and the log. Instances, the asset source and the load clock are reached through
 * statics, so they can outlive a test; Dispose resets some of them, and the shared xUnit
 * collection keeps these tests from running beside others that touch the same statics.
 */
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Core.Singletons;

namespace Knobworks.Game.Tests.Core.Singletons;

public sealed class SceneSingleton : Singleton<SceneSingleton>
{
    /// <summary>
    /// Set by the scene set-up actions, so a test can tell which scene's object Instance returned.
    /// </summary>
    public string Tag = "";
}

public sealed class KeptSingleton : SingletonUndestroyable<KeptSingleton>;

public sealed class Guarded : GuardedSingleton<Guarded>;

public sealed class Auto : AutoSingleton<Auto>;

public sealed class Persistent : PersistentSingleton<Persistent>;

[AssetSingletonFolder("Folder")]
public sealed class FolderConfig : ConfigAssetSingleton<FolderConfig>
{
    public int number;
}

/// <summary>
/// Has no folder attribute, so its path is the bare type name; no test supplies an asset there,
/// which makes it the missing-asset case.
/// </summary>
public sealed class PlainConfig : ConfigAssetSingleton<PlainConfig>;

[Collection("Engine statics")]
public sealed class SingletonTests : IDisposable
{
    private readonly EngineHost host;

    public SingletonTests()
    {
        host = new EngineHost(new EngineHostOptions
        {
            BuildList =
            [
                new SceneDefinition("WithOne", s => s.Create<SceneSingleton>("placed").Tag = "first"),
                new SceneDefinition("WithAnother", s => s.Create<SceneSingleton>("placed").Tag = "second"),
                new SceneDefinition("Empty", _ => { }),
                new SceneDefinition("TwoGuarded", s =>
                {
                    s.Create<Guarded>("g1");
                    s.Create<Guarded>("g2");
                }),
            ],
        });
    }

    public void Dispose()
    {
        // xUnit builds and disposes this class once per test, but the state below belongs to the
        // types. Without the last reset, the quit test would leave Auto refusing creation in later
        // tests.
        host.Dispose();
        FolderConfig.Refresh();
        PlainConfig.Refresh();
        AutoSingleton<Auto>.ResetQuitGuard();
    }

    [Fact]
    public void Each_scene_has_its_own_instance()
    {
        host.LoadScene("WithOne");
        Assert.Equal("first", SceneSingleton.Instance!.Tag);

        // A load asked for through SceneManager is followed by one frame before anything is
        // asserted, unlike host.LoadScene, whose result is read at once.
        SceneManager.LoadScene("WithAnother");
        host.Step();

        Assert.Equal("second", SceneSingleton.Instance!.Tag);
    }

    [Fact]
    public void A_scene_without_one_gets_a_new_object_named_after_the_type()
    {
        host.LoadScene("Empty");

        var made = SceneSingleton.Instance!;

        Assert.Equal(typeof(SceneSingleton).FullName + " (Singleton)", made.GameObject.Name);
        Assert.Same(made, SceneSingleton.Instance);
    }

    [Fact]
    public void An_undestroyable_singleton_survives_loads_and_later_copies_remove_themselves()
    {
        host.LoadScene("Empty");
        var kept = KeptSingleton.Instance!;
        SceneManager.LoadScene("WithOne");
        host.Step();

        var copy = new GameObject("copy").AddComponent<KeptSingleton>();
        host.Step();

        Assert.True(kept.IsAlive);
        // The whole object of the late copy is gone, not just its component.
        Assert.False(copy.GameObject.IsAlive);
        Assert.Same(kept, KeptSingleton.Instance);
    }

    [Fact]
    public void A_guarded_singleton_refuses_duplicates_on_lookup()
    {
        host.LoadScene("TwoGuarded");
        Assert.Null(Guarded.Search());
        Assert.True(host.Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.", LogLevel.Error));

        // With no instance at all the lookup also gives null, and Instance creates nothing, unlike
        // SceneSingleton in the same empty scene.
        SceneManager.LoadScene("Empty");
        host.Step();
        Assert.Null(Guarded.Search());
        Assert.Null(Guarded.Instance);
    }

    [Fact]
    public void The_last_guarded_singleton_created_wins_with_an_error_naming_both_scenes()
    {
        host.LoadScene("Empty");
        var first = new GameObject("g1").AddComponent<Guarded>();
        var second = new GameObject("g2").AddComponent<Guarded>();

        // Adding the component is enough to register it, with no frame in between. Both objects
        // were made in the scene "Empty", so the message names it twice.
        Assert.Same(second, Guarded.Instance);
        Assert.True(first.IsAlive);
        Assert.True(host.Log.Contains($"Instance of {typeof(Guarded).FullName} already existing at Empty ... overriding it with Empty", LogLevel.Error));
    }

    [Fact]
    public void An_auto_singleton_is_created_on_demand_until_the_application_quits()
    {
        host.LoadScene("Empty");
        var made = Auto.Instance!;
        Assert.Equal("Auto", made.GameObject.Name);
        Assert.True(Auto.HasBeenInstantiated);
        // Only the start of the message is matched; the text after the quote is left open.
        Assert.True(host.Log.Contains($"[Singleton] An instance of {typeof(Auto).FullName} is needed in the scene, so '", LogLevel.Info));

        host.Runtime.NotifyQuit();
        Assert.True(host.Log.Contains("Application quitting, we won't allow to create anything new from now on for Auto Auto", LogLevel.Info));
        // The existing instance is removed first, so Create would have to make a new one, which it
        // refuses after the quit notice.
        EngineObject.DestroyImmediate(made.GameObject);

        Assert.Null(Auto.Create());
        var error = Assert.Throws<InvalidOperationException>(Auto.CheckInstanceAccessConditions);
        Assert.Equal("Accessing instance of Auto while application is quiting is forbidden", error.Message);
    }

    [Fact]
    public void A_persistent_singleton_registers_when_created_and_survives_loads()
    {
        host.LoadScene("Empty");
        var made = Persistent.Instance!;
        Assert.Equal(typeof(Persistent).FullName, made.GameObject.Name);
        // Counted before the copy exists, so the single line belongs to the creation of the first
        // instance.
        Assert.Equal(1, host.Log.Count("here", LogLevel.Info));

        var copy = new GameObject("copy").AddComponent<Persistent>();
        SceneManager.LoadScene("WithOne");
        host.Step();

        Assert.True(made.IsAlive);
        Assert.False(copy.IsAlive);
        Assert.Same(made, Persistent.Instance);
    }

    [Fact]
    public void Config_asset_paths_use_the_declared_folder()
    {
        Assert.Equal("Folder/FolderConfig", FolderConfig.PathName());
        Assert.Equal("PlainConfig", PlainConfig.PathName());
    }

    [Fact]
    public void A_config_asset_is_loaded_once_and_a_missing_one_warns_on_every_try()
    {
        // The key is what PathName returns, without an extension, and the JSON property fills the
        // public field of the same name.
        Resources.Source = new MemoryAssetSource { ["Folder/FolderConfig"] = """{ "number": 4 }""" };

        var asset = FolderConfig.Instance!;
        Assert.Equal(4, asset.number);
        Assert.Same(asset, FolderConfig.Instance);
        Assert.Equal(1, host.Log.Count("Loading FolderConfig's singleton at  instance at Folder/FolderConfig ", LogLevel.Info));

        Assert.Null(PlainConfig.Instance);
        Assert.Null(PlainConfig.Instance);
        // Two reads give two warnings: a failed load is not remembered, while the successful one
        // above logged once for two reads.
        Assert.Equal(2, host.Log.Count("Can't load singleton at PlainConfig", LogLevel.Warning));
        Assert.False(PlainConfig.HasAsset);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void A_slow_config_asset_load_warns_from_501_milliseconds(int loadMilliseconds, bool warns)
    {
        // The fake clock moves only when the source is read. From 1000 it goes to 1500 or 1501, so
        // the measured load takes 500 ms (no warning) or 501 ms (warning).
        long now = 1000;
        var source = new SlowSource(() => now += loadMilliseconds, """{ "number": 1 }""");
        Resources.Source = source;
        // The clock is static per config type, so it is put back in the finally block even when
        // the assertion fails.
        var clock = ConfigAssetSingleton<FolderConfig>.Milliseconds;
        ConfigAssetSingleton<FolderConfig>.Milliseconds = () => now;
        try
        {
            Assert.NotNull(FolderConfig.Instance);
        }
        finally
        {
            ConfigAssetSingleton<FolderConfig>.Milliseconds = clock;
        }

        Assert.Equal(warns, host.Log.Contains($"Singleton Folder/FolderConfig took {loadMilliseconds} milliseconds to create.", LogLevel.Warning));
    }

    /// <summary>
    /// Answers any path with the same text after running the callback, which is where the simulated
    /// time passes.
    /// </summary>
    private sealed class SlowSource(Action onRead, string json) : IAssetSource
    {
        public bool TryRead(string path, out string text)
        {
            onRead();
            text = json;
            return true;
        }
    }
}
