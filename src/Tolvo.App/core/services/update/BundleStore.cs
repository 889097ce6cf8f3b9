using System.Security.Cryptography;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using Newtonsoft.Json;
using global::Tolvo.Engine.Assets;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>One file of a published package: its logical path, its length in bytes and its SHA-256 in hex.</summary>
public sealed record BundleFile(string path, long size, string sha256);

/// <summary>What one published version of the package holds.</summary>
public sealed record BundleManifest(string version, List<BundleFile> files);

/// <summary>
/// The package's updates on this machine. The download host names its newest version in
/// "{abBaseUrl}/version.txt"; a version's manifest is "{abBaseUrl}/{version}/manifest.json", and each of its files
/// "{abBaseUrl}/{version}/files/{path}". A downloaded file is kept in the cache folder under its hash, and only
/// when its length and hash are the manifest's; a file that is not is deleted. The package the app reads is the
/// packaged one with the active manifest's downloaded files laid over it.
/// </summary>
public static class BundleStore
{
    public const int ParallelDownloads = 3, FurtherTries = 3;

    static string Root => Path.Combine(AppPaths.TemporaryCachePath, "Bundles");

    static string ManifestFile(string version) => Path.Combine(Root, "manifests", version + ".json");

    static string ObjectFile(string sha256) => Path.Combine(Root, "objects", sha256);

    /// <summary>The package as the host opened it, and the instance last handed out with the downloads over it.</summary>
    static AssetPackage? packaged, applied;

    /// <summary>The manifest the package runs on; null while it runs on the packaged data alone.</summary>
    public static BundleManifest? Active { get; private set; }

    /// <summary>A version names a folder on the host and a file here: letters, digits, dot, dash and underscore only.</summary>
    public static bool IsValidVersion(string? version) =>
        !string.IsNullOrEmpty(version) && version.Length <= 64 && version is not ("." or "..")
        && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    /// <summary>The newest published version, or the reason there is none.</summary>
    public static async Task<(string? version, string? error)> GetRemoteVersion(int timeoutSeconds)
    {
        var result = await HttpTransport.Send(HttpMethod.Get, AppConfig.abBaseUrl + "/version.txt", null, null, timeoutSeconds);
        if (!result.Succeeded) return (null, result.Error ?? result.Result.ToString());
        var version = result.Text.Trim();
        return IsValidVersion(version) ? (version, null) : (null, "invalid version text");
    }

    /// <summary>
    /// Makes <paramref name="version"/> the package's active manifest: the packaged version needs none, another
    /// is read from the cache or fetched from the host. Only files already downloaded are laid over the package;
    /// what is still missing is listed by <see cref="Missing"/>. Answers the reason of a failure, or null.
    /// </summary>
    public static async Task<string?> Activate(string version, int timeoutSeconds)
    {
        if (!IsValidVersion(version)) return "invalid version " + version;
        // A package the host opened since is the packaged data from now on.
        if (packaged == null || !ReferenceEquals(AppAssets.Package, applied)) packaged = AppAssets.Package;
        if (packaged == null) return "the package is not open";
        BundleManifest? manifest = null;
        if (string.CompareOrdinal(AppConfig.BuiltinBundleVersionSource()?.Trim(), version) != 0)
        {
            manifest = ReadCached(version);
            if (manifest == null)
            {
                var result = await HttpTransport.Send(HttpMethod.Get, $"{AppConfig.abBaseUrl}/{version}/manifest.json", null, null, timeoutSeconds);
                if (!result.Succeeded) return "manifest of " + version + ": " + (result.Error ?? result.Result.ToString());
                try { manifest = Checked(JsonConvert.DeserializeObject<BundleManifest>(result.Text), version); }
                catch (Exception e) when (e is JsonException or InvalidDataException) { return "manifest of " + version + ": " + e.Message; }
                WriteAtomically(ManifestFile(version), result.Body);
            }
        }
        Active = manifest;
        Apply();
        return null;
    }

    /// <summary>The active manifest's files that neither the packaged data nor the cache holds yet.</summary>
    public static List<BundleFile> Missing() =>
        Active == null ? [] : Active.files.Where(f => !File.Exists(ObjectFile(f.sha256)) && !Packaged(f)).ToList();

    /// <summary>
    /// Downloads the files, a few at a time and each with a few more tries, and lays them over the package.
    /// Answers the reason of the first file that could not be had whole, or null.
    /// </summary>
    public static async Task<string?> Download(IReadOnlyList<BundleFile> files, int timeoutSeconds,
        Action<int, int, long, long> progress)
    {
        var version = Active?.version ?? throw new InvalidOperationException("No manifest to download");
        var total = files.Sum(f => f.size);
        var gate = new object();
        int done = 0, next = -1;
        long bytes = 0;
        string? failure = null;
        progress(files.Count, 0, total, 0);

        async Task Worker()
        {
            int index;
            while (Volatile.Read(ref failure) == null && (index = Interlocked.Increment(ref next)) < files.Count)
            {
                var file = files[index];
                string? error = null;
                for (var attempt = 0; attempt <= FurtherTries; attempt++)
                {
                    error = await Fetch(version, file, timeoutSeconds);
                    if (error == null) break;
                }
                if (error != null)
                {
                    Interlocked.CompareExchange(ref failure, file.path + ": " + error, null);
                    return;
                }
                lock (gate)
                {
                    done++;
                    bytes += file.size;
                    progress(files.Count, done, total, bytes);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Math.Min(ParallelDownloads, files.Count)).Select(_ => Worker()));
        if (failure == null) Apply();
        return failure;
    }

    static async Task<string?> Fetch(string version, BundleFile file, int timeoutSeconds)
    {
        var url = $"{AppConfig.abBaseUrl}/{version}/files/" + string.Join('/', file.path.Split('/').Select(Uri.EscapeDataString));
        var result = await HttpTransport.Send(HttpMethod.Get, url, null, null, timeoutSeconds);
        if (!result.Succeeded) return result.Error ?? result.Result.ToString();
        if (result.Body.LongLength != file.size || Hash(result.Body) != file.sha256)
            return "length or hash differs from the manifest";
        WriteAtomically(ObjectFile(file.sha256), result.Body);
        return null;
    }

    /// <summary>Lays the active manifest's downloaded files over the packaged data, and hands the result out.</summary>
    static void Apply()
    {
        if (packaged == null) return;
        var overlay = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Active?.files ?? [])
            if (File.Exists(ObjectFile(f.sha256)) && !Packaged(f)) overlay[f.path] = ObjectFile(f.sha256);
        var package = overlay.Count == 0 ? packaged : packaged.WithOverlay(overlay);
        applied = package;
        if (ReferenceEquals(AppAssets.Package, package)) return;
        AppAssets.Package = package;
        UI.Themes.ThemePictures.Package = package;
    }

    static bool Packaged(BundleFile f)
    {
        var file = packaged?.FileOf(f.path);
        if (file == null || !File.Exists(file)) return false;
        using var stream = File.OpenRead(file);
        return stream.Length == f.size && Convert.ToHexStringLower(SHA256.HashData(stream)) == f.sha256;
    }

    static BundleManifest? ReadCached(string version)
    {
        var file = ManifestFile(version);
        if (!File.Exists(file)) return null;
        try { return Checked(JsonConvert.DeserializeObject<BundleManifest>(File.ReadAllText(file)), version); }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            Log.Warning("[BundleStore] a cached manifest is unreadable and is fetched again: " + e.Message);
            File.Delete(file);
            return null;
        }
    }

    /// <summary>A manifest is taken only whole: its own version, package paths, lengths and hashes that can be true.</summary>
    static BundleManifest Checked(BundleManifest? manifest, string version)
    {
        if (manifest == null || manifest.version != version) throw new InvalidDataException("not the manifest of " + version);
        if (manifest.files == null) throw new InvalidDataException("no file list");
        var files = new List<BundleFile>();
        foreach (var f in manifest.files)
        {
            if (f?.path == null || f.sha256 == null || f.size < 0 || f.sha256.Length != 64 || !f.sha256.All(char.IsAsciiHexDigitLower))
                throw new InvalidDataException("a file entry is incomplete");
            string path;
            try { path = AssetPaths.Normalize(f.path, AssetPackage.DefaultName); }
            catch (AssetPathException e) { throw new InvalidDataException(e.Message); }
            files.Add(f with { path = path });
        }
        return manifest with { files = files };
    }

    static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    static void WriteAtomically(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var temporary = file + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, file, overwrite: true);
    }

    /// <summary>Forgets the active manifest and the packaged instance; for tests that start over.</summary>
    internal static void ResetForTests()
    {
        Active = null;
        packaged = applied = null;
    }
}
