using System.Collections.Concurrent;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Assets;

/// <summary>
/// Design data and art by a short path relative to the package root ("Audio/MusicData.json"). Backslashes count
/// as slashes; a path that would leave the package is refused. Models (".yaml" under "Models/") load as
/// <see cref="ModelTemplate"/>, parsed once.
/// </summary>
public static class DynamicAssets
{
    public const string packageName = AssetPackage.DefaultName;

    /// <summary>The bundle-version text that ships in the package; its name before the first "." names the resource.</summary>
    public const string versionFileName = AppAssets.VersionFileName;

    static readonly Dictionary<string, ModelTemplate> models = new(StringComparer.Ordinal);

    /// <summary>Models read ahead on the pool (<see cref="Preload"/>), by key, with the package they were read from.</summary>
    static readonly ConcurrentDictionary<string, (AssetPackage from, Lazy<ModelTemplate?> model)> ahead = new(StringComparer.Ordinal);

    /// <summary>The opened package; null before <see cref="Init"/>.</summary>
    public static AssetPackage? package => AppAssets.Package;

    static AssetPackage Required => package ?? throw new InvalidOperationException("The asset package \"" + packageName + "\" is not open");

    /// <summary>Opens the package once. A package that cannot be opened fails the task; it never completes as a success.</summary>
    public static async Task Init()
    {
        try
        {
            await AppAssets.Init();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[DynamicAssets] the asset package failed to open");
            throw;
        }
        _ = DynamicAssetsLifecycle.Instance;
    }

    /// <summary>The package-qualified form of a path, as callers and log lines see it.</summary>
    public static string FullPath(string path) => "Assets/" + packageName + "/" + path.Replace('\\', '/');

    public static bool Exists(string path)
    {
        try { return Required.Exists(FullPath(path)); }
        catch (AssetPathException) { return false; }
    }

    /// <summary>The asset as <typeparamref name="T"/>, or null when it is of another kind; a missing one throws "Asset not found: " and the path as given.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!Exists(path)) throw new ArgumentException("Asset not found: " + path);
        if (typeof(T) == typeof(ModelTemplate)) return LoadModel(path) as T;
        return Required.Load<T>(FullPath(path));
    }

    /// <summary><see cref="Load{T}"/> off the main thread; the same error is raised when the task is awaited.</summary>
    public static async Task<T?> LoadAsync<T>(string path) where T : class
    {
        if (!Exists(path)) throw new ArgumentException("Asset not found: " + path);
        if (typeof(T) == typeof(ModelTemplate)) return LoadModel(path) as T;
        return await Required.LoadAsync<T>(FullPath(path));
    }

    static ModelTemplate? LoadModel(string path)
    {
        var full = FullPath(path);
        if (AssetPaths.KindOf(full) != AssetKind.Text || !full.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase)) return null;
        var key = AssetPaths.Normalize(full, packageName);
        if (!models.TryGetValue(key, out var model))
        {
            // A model read ahead is taken if it came from the package in use; one still being read is waited for.
            model = ahead.TryRemove(key, out var early) && ReferenceEquals(early.from, package) ? early.model.Value : null;
            models[key] = model ??= ModelLoader.Parse(Required.LoadText(full), Path.GetFileName(key));
        }
        return model;
    }

    /// <summary>
    /// Reads a model on the calling thread, ahead of its first <see cref="Load{T}"/> on the main thread, which then
    /// takes it, with every coarser form of its meshes made, which its first frame would otherwise make. Parsing builds
    /// only the model's own meshes and materials; a model that does not read is left for that first load, which fails
    /// as it would have.
    /// </summary>
    public static void Preload(string path)
    {
        if (package is not { } from) return;
        var full = FullPath(path);
        var key = AssetPaths.Normalize(full, packageName);
        var read = new Lazy<ModelTemplate?>(() =>
        {
            try
            {
                var model = ModelLoader.Parse(from.LoadText(full), Path.GetFileName(key));
                foreach (var mesh in model.Meshes) mesh.Detail(float.MaxValue);
                return model;
            }
            catch (Exception e) when (e is not OutOfMemoryException) { return null; }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        if (ahead.TryAdd(key, (from, read))) _ = read.Value;
    }
}

/// <summary>Lives with the app's persistent objects; when they go down at quit it releases the package's assets.</summary>
public sealed class DynamicAssetsLifecycle : SingletonComponent<DynamicAssetsLifecycle>
{
    protected override void OnDisable()
    {
        if (Runtime.QuitRequested) DynamicAssets.package?.UnloadAll();
        base.OnDisable();
    }
}
