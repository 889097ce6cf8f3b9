namespace Tolvo.Engine.Assets;

/// <summary>Finds the content folder: beside the program, or in a parent of it when run from a build tree.</summary>
public static class ContentFolder
{
    public const string Name = "content";

    /// <summary>
    /// The nearest folder named "content" holding <paramref name="package"/>, from <paramref name="start"/> up;
    /// null when none.
    /// </summary>
    public static string? Find(string? start = null, string package = AssetPackage.DefaultName)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(Path.Combine(candidate, package))) return candidate;
        }
        return null;
    }
}
