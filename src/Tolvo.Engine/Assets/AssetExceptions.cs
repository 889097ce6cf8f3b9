namespace Tolvo.Engine.Assets;

/// <summary>The package has no asset at the path. The message carries the path exactly as the caller gave it.</summary>
public sealed class AssetNotFoundException(string path) : ArgumentException("Asset not found: " + path)
{
    public string AssetPath { get; } = path;
}

/// <summary>A path that would reach outside the package: "..", an absolute path, or a link that points out.</summary>
public sealed class AssetPathException(string path, string reason)
    : ArgumentException($"Asset path refused ({reason}): {path}")
{
    public string AssetPath { get; } = path;
}

/// <summary>An asset exists but cannot be read as what was asked for. Names both the logical path and the file.</summary>
public sealed class MalformedAssetException(string path, string file, Exception inner)
    : Exception($"Malformed asset {path} ({file}): {inner.Message}", inner)
{
    public string AssetPath { get; } = path;
    public string FilePath { get; } = file;
}

/// <summary>The package itself could not be opened.</summary>
public sealed class AssetPackageException(string message, Exception? inner = null) : Exception(message, inner);
