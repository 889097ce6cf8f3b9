using global::Tolvo.Engine.Assets;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The design-data package "ModuleData" that the first start-up group opens. Core services read their data
/// files and clips from it by logical path.
/// </summary>
public static class AppAssets
{
    public static AssetPackage? Package { get; set; }

    /// <summary>The package's own version, written when the package is built.</summary>
    public const string VersionFileName = "PackageVersion.txt";

    /// <summary>Where the package is looked for; the host may point it elsewhere.</summary>
    public static string? ContentFolderPath { get; set; }

    public static AssetPackage Required =>
        Package ?? throw new InvalidOperationException("The asset package \"ModuleData\" is not open");

    /// <summary>Opens the package unless the host has; a missing package fails start-up.</summary>
    public static async Task Init()
    {
        // The host may have opened the package already; its readers are wired either way.
        if (Package == null)
        {
            var folder = ContentFolderPath ?? FindWholePackage()
                ?? throw new DirectoryNotFoundException("No content folder with the package \"ModuleData\" was found");
            Package = await AssetPackage.OpenAsync(folder);
        }
        AddressableLuaScriptLoader.TextSource ??= LoadText;
        Common.AppConfig.BuiltinBundleVersionSource = () => Required.Exists(VersionFileName) ? Required.LoadText(VersionFileName) : null;
    }

    /// <summary>
    /// The nearest content folder whose package carries its version file. Build outputs may hold partial copies
    /// of the package (the backend copies only its tables), which must not be taken for the whole one.
    /// </summary>
    static string? FindWholePackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, ContentFolder.Name);
            if (File.Exists(Path.Combine(candidate, AssetPackage.DefaultName, VersionFileName))) return candidate;
        }
        return ContentFolder.Find();
    }

    /// <summary>The text asset at a logical path; a missing one fails with "Asset not found: " and the path.</summary>
    public static string LoadText(string path) =>
        Required.Exists(path) ? Required.LoadText(path) : throw new ArgumentException("Asset not found: " + path);

    public static global::Tolvo.Engine.Audio.AudioClip LoadClip(string path) =>
        Required.Exists(path) ? Required.LoadClip(path) : throw new ArgumentException("Asset not found: " + path);
}
