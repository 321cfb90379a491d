using Knobworks.Engine;

namespace Knobworks.Game.Core.Singletons;

/// <summary>
/// The live T of the loaded scenes, found on first access or created. Each scene that needs one
/// carries its own: after a scene change the old instance is dead and the new scene's T is found.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour, new()
{
    private static T? instance;
    protected static bool onDestroing;

    public static T? Instance
    {
        get
        {
            if (onDestroing) return null;
            if (instance is { IsAlive: true }) return instance;
            instance = Objects.FindFirst<T>();
            if (instance is not null) return instance;

            var go = new GameObject();
            // The new T's own creation logic runs inside AddComponent, before it is stored here.
            var created = go.AddComponent<T>();
            instance = created;
            go.Name = typeof(T).FullName + " (Singleton)";
            return instance;
        }
    }
}

/// <summary>A <see cref="Singleton{T}"/> whose instance survives scene loads; later copies remove themselves.</summary>
/// <remarks>Types that override <c>Awake</c> call <c>base.Awake()</c> first.</remarks>
public abstract class SingletonUndestroyable<T> : Singleton<T> where T : Behaviour, new()
{
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this)) Destroy(GameObject);
        else DontDestroyOnLoad(GameObject);
    }
}
