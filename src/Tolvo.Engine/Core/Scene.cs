using System.Reflection;

namespace Tolvo.Engine;

/// <summary>
/// A scene is a C# class that builds its tree in <see cref="Build"/>. It is found by its <see cref="Name"/>
/// (the class name, unless <see cref="SceneNameAttribute"/> gives another).
/// </summary>
public abstract class Scene
{
    public string Name { get; internal set; } = "";

    public Node Root { get; internal set; } = null!;

    public bool IsLoaded { get; internal set; }

    /// <summary>Creates the scene's nodes under <see cref="Root"/>.</summary>
    protected internal abstract void Build(Node root);

    /// <summary>Called after unload, when the root is already destroyed.</summary>
    protected internal virtual void OnUnloaded() { }
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class SceneNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public enum LoadMode { Single, Additive }

public static class SceneManager
{
    static readonly Dictionary<string, Func<Scene>> factories = new(StringComparer.Ordinal);
    static readonly List<Scene> loaded = [];

    public static IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene most recently loaded singly.</summary>
    public static Scene? Active { get; private set; }

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    public static void Register(string name, Func<Scene> factory) => factories[name] = factory;

    /// <summary>Registers every concrete <see cref="Scene"/> with a parameterless constructor in the assembly.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(Scene).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
            var name = t.GetCustomAttribute<SceneNameAttribute>()?.Name ?? t.Name;
            var type = t;
            Register(name, () => (Scene)Activator.CreateInstance(type)!);
        }
    }

    public static bool Exists(string name) => factories.ContainsKey(name);

    public static IEnumerable<string> Names => factories.Keys.Order(StringComparer.Ordinal);

    public static Scene? Get(string name) => loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Loads a scene. Single unloads every other scene first (persistent roots stay). Completes on the frame
    /// after the scene's nodes were built, when their Start has run.
    /// </summary>
    public static async Task<Scene> Load(string name, LoadMode mode = LoadMode.Single)
    {
        if (!factories.TryGetValue(name, out var factory))
            throw new InvalidOperationException($"No scene named '{name}'");
        var replaced = mode == LoadMode.Single && loaded.Count > 0;
        if (mode == LoadMode.Single)
            foreach (var s in loaded.ToArray()) Unload(s);
        var scene = factory();
        scene.Name = name;
        var root = new Node(name);
        scene.Root = root;
        loaded.Add(scene);
        if (mode == LoadMode.Single) Active = scene;
        Runtime.AddRoot(root, scene);
        scene.Build(root);
        scene.IsLoaded = true;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "[SceneManager] load handler failed"); }
        await Frame.NextFrame();
        if (replaced) Timers.After(SettleTime, GiveBackFreedPages);
        return scene;
    }

    /// <summary>How long after a scene change the new scene has done its loading and the old one's memory is free.</summary>
    static readonly NodaTime.Duration SettleTime = NodaTime.Duration.FromSeconds(3);

    /// <summary>
    /// The C allocator keeps the pages that the replaced scene's meshes, pictures and GL state held, and those the new
    /// one's loading used for a while, for the next allocations that never come: some fifteen megabytes after each
    /// change between home and a cabin. Once the new scene has settled they go back to the system, off the main
    /// thread, which only waits if it allocates while a heap is being walked.
    /// </summary>
    static void GiveBackFreedPages() => ThreadPool.UnsafeQueueUserWorkItem(_ => Platform.NativeHeap.Trim(), null);

    public static void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        scene.Root.Destroy();
        scene.IsLoaded = false;
        if (Active == scene) Active = null;
        try { scene.OnUnloaded(); SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "[SceneManager] unload handler failed"); }
    }

    public static void Unload(string name)
    {
        if (Get(name) is { } s) Unload(s);
    }

    internal static void Reset()
    {
        loaded.Clear();
        Active = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
