namespace Tolvo.Engine.Assets;

/// <summary>A folder of SVG sprites, looked up by id (the file name without ".svg").</summary>
public sealed class SpriteAtlas
{
    readonly AssetPackage package;
    readonly string folder;

    internal SpriteAtlas(AssetPackage package, string path, string folder, IReadOnlyList<string> names)
    {
        this.package = package;
        this.folder = folder;
        Path = path;
        Names = names;
    }

    /// <summary>The logical path the atlas was loaded by.</summary>
    public string Path { get; }

    /// <summary>Ids of the sprites in the atlas, sorted.</summary>
    public IReadOnlyList<string> Names { get; }

    public bool Contains(string id) => Names.Contains(id, StringComparer.Ordinal);

    /// <summary>The sprite named <paramref name="id"/>, or null when the atlas has none of that name.</summary>
    public Sprite? GetSprite(string id)
    {
        if (string.IsNullOrEmpty(id) || !Contains(id)) return null;
        return package.LoadSprite(folder.Length == 0 ? id + ".svg" : folder + "/" + id + ".svg");
    }
}
