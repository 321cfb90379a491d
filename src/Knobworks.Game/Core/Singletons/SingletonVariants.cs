using System.Diagnostics;
using System.Reflection;
using Knobworks.Engine;
using Knobworks.Engine.Assets;

namespace Knobworks.Game.Core.Singletons;

/// <summary>A singleton that refuses duplicates on lookup; the last T created registers itself.</summary>
/// <remarks>Types that override <c>Awake</c> call <c>base.Awake()</c> first.</remarks>
public abstract class GuardedSingleton<T> : Behaviour where T : Behaviour, new()
{
    protected static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = Search();
            return instance;
        }
    }

    public static T? Search()
    {
        var all = Objects.FindAll<T>();
        if (all.Length > 1)
        {
            Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
            return null;
        }
        return all.Length == 1 ? all[0] : null;
    }

    protected override void Awake()
    {
        if (instance is { IsAlive: true } existing && !ReferenceEquals(existing, this))
        {
            Log.Error("Instance of " + typeof(T).FullName + " already existing at " + existing.GameObject.Scene.Name +
                      " ... overriding it with " + GameObject.Scene.Name);
        }
        instance = (T)(object)this;
    }
}

/// <summary>A guarded singleton that creates its instance on demand and refuses to once the application quits.</summary>
public abstract class AutoSingleton<T> : GuardedSingleton<T> where T : Behaviour, new()
{
    protected static bool preventAutoCreationOnQuit;

    public static new T? Instance => instance is { IsAlive: true } ? instance : Create();

    public static bool HasBeenInstantiated => instance is { IsAlive: true };

    public static T? Create()
    {
        instance = Search();
        if (instance is null && !preventAutoCreationOnQuit)
        {
            var go = new GameObject(typeof(T).Name);
            instance = go.AddComponent<T>();
            DontDestroyOnLoad(go);
            Log.Info("[Singleton] An instance of " + typeof(T).FullName + " is needed in the scene, so '" + go +
                     "' was created with DontDestroyOnLoad.");
        }
        return instance;
    }

    public static void CheckInstanceAccessConditions()
    {
        if (preventAutoCreationOnQuit)
            throw new InvalidOperationException("Accessing instance of " + typeof(T).Name + " while application is quiting is forbidden");
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("Application quitting, we won't allow to create anything new from now on for " + typeof(T).Name + " " + GameObject.Name);
        preventAutoCreationOnQuit = true;
        instance = null;
    }

    /// <summary>A new run in the same process (tests) may create instances again.</summary>
    internal static void ResetQuitGuard() => preventAutoCreationOnQuit = false;
}

/// <summary>A singleton that registers itself when created and survives scene loads; later copies remove themselves.</summary>
/// <remarks>Types that override <c>Awake</c> call <c>base.Awake()</c> first.</remarks>
public abstract class PersistentSingleton<T> : Behaviour where T : Behaviour, new()
{
    protected static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance is { IsAlive: true }) return instance;
            instance = Objects.FindFirst<T>();
            if (instance is not null) return instance;
            var go = new GameObject("");
            go.AddComponent<T>();
            // The new T registered itself while it was added.
            if (instance is not { IsAlive: true }) instance = go.GetComponent<T>();
            go.Name = instance!.GetType().FullName ?? typeof(T).Name;
            return instance;
        }
    }

    protected override void Awake()
    {
        if (instance is not { IsAlive: true })
        {
            Log.Info("here");
            instance = (T)(object)this;
            DontDestroyOnLoad(GameObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>Names the resources folder in which a <see cref="ConfigAssetSingleton{T}"/> type's asset lives.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetSingletonFolderAttribute(string folder) : Attribute
{
    public readonly string folder = folder;
}

/// <summary>The one configuration asset of type T, loaded by path from the application's resources.</summary>
public abstract class ConfigAssetSingleton<T> : ConfigAsset where T : ConfigAsset
{
    private static T? _instance;

    /// <summary>Milliseconds on a monotonic clock; tests replace it to time a load exactly.</summary>
    internal static Func<long> Milliseconds = static () => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    public static T? Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            var path = PathName();
            Log.Info(string.Format("Loading {0}'s singleton at {1} ", typeof(T).Name, " instance at " + path));
            var started = Milliseconds();
            _instance = Resources.Load<T>(path);
            var elapsed = Milliseconds() - started;
            if (_instance is null) Log.Warning(string.Format("Can't load singleton at {0}", path));
            if (elapsed > 500) Log.Warning("Singleton " + path + " took " + elapsed + " milliseconds to create.");
            return _instance;
        }
    }

    public static bool HasAsset
    {
        get
        {
            _instance ??= Resources.Load<T>(PathName());
            return _instance is not null;
        }
    }

    public static string PathName()
    {
        var folder = typeof(T).GetCustomAttribute<AssetSingletonFolderAttribute>();
        return folder is null ? typeof(T).Name : string.Format("{0}/{1}", folder.folder, typeof(T).Name);
    }

    public static void Refresh() => _instance = null;
}
