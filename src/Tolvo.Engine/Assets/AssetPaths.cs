namespace Tolvo.Engine.Assets;

/// <summary>
/// The one place where a logical asset path becomes a file. Logical paths are relative to the package root
/// ("Audio/MusicData.json", "Customization/hairs.csv"); the package-qualified forms "ModuleData/..." and
/// "Assets/ModuleData/..." name the same asset, and backslashes count as slashes. Nothing that passes
/// here can name a file outside the package.
/// </summary>
public static class AssetPaths
{
    /// <summary>A sprite atlas is a folder of SVG files; a logical atlas file names the folder it sits in.</summary>
    public static readonly string[] AtlasExtensions = [".spriteatlasv2", ".spriteatlas"];

    /// <summary>Normalises <paramref name="path"/> to its canonical package-relative form, or refuses it.</summary>
    public static string Normalize(string path, string packageName)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) throw new AssetPathException(path, "control character");
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':'))
            throw new AssetPathException(path, "absolute");

        foreach (var prefix in new[] { "Assets/" + packageName + "/", packageName + "/" })
            if (p.StartsWith(prefix, StringComparison.Ordinal)) { p = p[prefix.Length..]; break; }

        var parts = new List<string>();
        foreach (var part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") throw new AssetPathException(path, "parent folder");
            if (part.Contains(':')) throw new AssetPathException(path, "drive or stream name");
            parts.Add(part);
        }
        if (parts.Count == 0) throw new AssetPathException(path, "empty");
        return string.Join('/', parts);
    }

    /// <summary>Pictures that load as textures, in the order a name without an extension is looked for.</summary>
    public static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];

    static readonly string[] textExtensions = [".txt", ".json", ".csv", ".yaml", ".yml", ".lua", ".xml", ".html", ".md"];

    /// <summary>What a file is, by its extension.</summary>
    public static AssetKind KindOf(string normalized)
    {
        var ext = Path.GetExtension(normalized).ToLowerInvariant();
        if (AtlasExtensions.Contains(ext)) return AssetKind.Atlas;
        if (textExtensions.Contains(ext)) return AssetKind.Text;
        if (ImageExtensions.Contains(ext)) return AssetKind.Image;
        return ext switch
        {
            ".svg" => AssetKind.Sprite,
            ".mp3" => AssetKind.Audio,
            _ => AssetKind.Binary,
        };
    }

    /// <summary>The canonical relative path of the folder that holds an atlas.</summary>
    public static string AtlasFolder(string normalized)
    {
        var slash = normalized.LastIndexOf('/');
        var name = slash < 0 ? normalized : normalized[(slash + 1)..];
        if (!AtlasExtensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase))) return normalized;
        return slash < 0 ? "" : normalized[..slash];
    }

    /// <summary>
    /// Joins a canonical relative path to the package root and checks that the result, with every link on
    /// the way resolved, still lies inside the root.
    /// </summary>
    public static string ToFile(string root, string normalized, string original)
    {
        var file = Path.GetFullPath(Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar)));
        var realRoot = RealPath(root);
        var real = RealPath(file);
        if (!IsInside(realRoot, real)) throw new AssetPathException(original, "link out of the package");
        return file;
    }

    static bool IsInside(string root, string path)
    {
        var r = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.StartsWith(r, cmp)
            || string.Equals(Path.TrimEndingDirectorySeparator(path), Path.TrimEndingDirectorySeparator(root), cmp);
    }

    /// <summary>The path with every symbolic link along it resolved; parts that do not exist are kept as given.</summary>
    internal static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var rootPart = Path.GetPathRoot(full) ?? "/";
        var current = rootPart;
        var rest = new Queue<string>(full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var hops = 0;
        while (rest.Count > 0)
        {
            var next = Path.Combine(current, rest.Dequeue());
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget is { } target)
            {
                if (++hops > 40) throw new IOException("Too many links: " + path);
                var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                var remaining = rest.ToArray();
                var resolvedRoot = Path.GetPathRoot(resolved) ?? "/";
                current = resolvedRoot;
                rest = new Queue<string>(resolved[resolvedRoot.Length..]
                    .Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Concat(remaining));
                continue;
            }
            current = next;
        }
        return current;
    }
}

public enum AssetKind { Binary, Text, Sprite, Atlas, Audio, Image }
