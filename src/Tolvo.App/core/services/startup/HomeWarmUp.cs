using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using global::Tolvo.Engine.Assets;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Reads on the pool what building home would otherwise read on the main thread after the user's data: while the
/// start-up screen waits its first second, the station's model with the coarser forms of its meshes; and once the
/// start-up's package check has let go of what the package had read, while the user's data loads, the opening of
/// home's music and the sprites that the last start had read by the time its first screen stood. Only the asset
/// package is read; nothing here touches the database or the settings. A file that cannot be read is left for its
/// first real use, which reports it as it always would.
/// </summary>
public static class HomeWarmUp
{
    /// <summary>The sprites read before the first screen stood, one logical path a line; rewritten at every start.</summary>
    public static string SpriteListPath => Path.Combine(AppPaths.TemporaryCachePath, "start-sprites.txt");

    /// <summary>The longest list taken: a start reads some dozens.</summary>
    const int MostSprites = 200;

    static Task? model, package;

    /// <summary>Starts reading the station's model on the pool; once per process.</summary>
    public static void Start() => model ??= MainThread.RunOnPool(() => DynamicAssets.Preload(Outerior.OuteriorBasementScene.StationModel));

    /// <summary>Starts reading home's music and the last start's sprites on the pool; once per process.</summary>
    public static void ReadPackageAhead(AssetPackage? from)
    {
        if (from != null) package ??= ReadAhead(from);
    }

    /// <summary>All the reads, for a test or a caller that needs them finished.</summary>
    public static Task Finished => Task.WhenAll(model ?? Task.CompletedTask, package ?? Task.CompletedTask);

    internal static Task ReadAhead(AssetPackage from)
    {
        var list = SpriteListPath;
        return Task.WhenAll(
            MainThread.RunOnPool(() => Quietly(() => from.LoadClip(Outerior.MainSceneController.MusicPath))),
            MainThread.RunOnPool(() => ReadSprites(from, list)));
    }

    static void ReadSprites(AssetPackage package, string list)
    {
        string[] paths;
        try { paths = File.Exists(list) ? File.ReadAllLines(list) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var path in paths.Take(MostSprites))
            if (path.Length > 0) Quietly(() => package.LoadSprite(path));
    }

    /// <summary>
    /// Writes the list of the sprites read so far, for the next start; the first screen after the user's data calls it
    /// once it stands. Written on the pool, and never fails its caller.
    /// </summary>
    public static Task RememberSprites(AssetPackage? package)
    {
        if (package == null) return Task.CompletedTask;
        var paths = package.SpritePaths.Order(StringComparer.Ordinal).Take(MostSprites).ToArray();
        var list = SpriteListPath;
        return MainThread.RunOnPool(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(list)!);
                var written = list + ".new";
                File.WriteAllLines(written, paths);
                File.Move(written, list, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[HomeWarmUp] the start's sprites were not noted: {e.Message}");
            }
        });
    }

    static void Quietly(Action read)
    {
        try { read(); }
        catch (Exception e) when (e is ArgumentException or MalformedAssetException or IOException or UnauthorizedAccessException) { }
    }
}
