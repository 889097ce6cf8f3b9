namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>Whether the app is running, as opposed to shutting down after quit.</summary>
public static class PlayMode
{
    public static bool IsPlaying => !Runtime.QuitRequested;
}

/// <summary>
/// The one instance of a manager that is a component: found in the loaded scenes, or created on first
/// use on its own root node, which outlives every scene.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    const string RuntimeOnly = "Singletons should only be accessed during runtime.";

    protected static T? instance;

    static bool Present => instance is { IsDestroyed: false };

    public static T Instance
    {
        get
        {
            if (Present) return instance!;
            instance = FindInScenes();
            if (instance != null) return instance;
            if (!PlayMode.IsPlaying) throw new InvalidOperationException(RuntimeOnly);
            var node = new Node(typeof(T).Name);
            Runtime.AddRoot(node);
            // Adding the component runs its creation hook, which takes the slot.
            instance = node.AddComponent<T>();
            return instance;
        }
    }

    /// <summary>True only while shutting down with no instance left; code that runs then must not create one.</summary>
    public static bool isDestroy => !Present && !PlayMode.IsPlaying;

    public static bool HasInstance => Present;

    public static void DestroySingleton()
    {
        if (!Present) { instance = null; return; }
        var doomed = instance!;
        instance = null;
        doomed.Destroy();
    }

    static T? FindInScenes()
    {
        foreach (var root in Runtime.Roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentsInChildren<T>().FirstOrDefault(c => !c.IsDestroyed && c.Enabled);
            if (found != null) return found;
        }
        return null;
    }

    protected override void Awake()
    {
        if (Present && !ReferenceEquals(instance, this))
        {
            var older = instance!;
            try
            {
                Log.Warning("Duplicate Instantiate Singleton " + GetType().FullName + "; Destroying...\n" +
                            "already exist: $" + Tools.HierarchyString(older.Node) +
                            "\nnewly created: $" + Tools.HierarchyString(Node));
            }
            catch (Exception e)
            {
                Log.Exception(e, "[Singleton] duplicate warning failed");
            }
            instance = (T)this;
            older.Destroy();
        }
        instance = (T)this;
    }

    protected override void OnDestroy()
    {
        // Only the slot's own instance may clear it: a replaced duplicate that is destroyed later
        // must not empty the slot of the instance that replaced it.
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>The one instance of a plain object, created on first use and released with <see cref="DestroySingleton"/>.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    protected static T? instance;

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            if (!PlayMode.IsPlaying) Log.Warning("Singletons should only be accessed during runtime.");
            instance = new T();
            return instance;
        }
    }

    public static bool HasInstance => instance != null;

    public static void DestroySingleton()
    {
        instance?.Release();
        instance = null;
    }

    /// <summary>Teardown of a deriving class: unsubscribe events, drop caches.</summary>
    public virtual void Release() { }
}
