namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Finds the script files that evaluated texts load or require: text assets under the scripts folder of the
/// design-data package, ending in ".lua.txt"; module dots become folders. No name may leave the folder.
/// </summary>
public sealed class AddressableLuaScriptLoader(string scriptPath)
{
    public const string ext = ".lua.txt";

    public readonly string scriptPath = scriptPath;

    /// <summary>Reads a text asset by its package path. The asset package sets it up; until then nothing loads.</summary>
    public static Func<string, string>? TextSource { get; set; }

    public string LoadFile(string file) =>
        (TextSource ?? throw new ArgumentException("Asset not found: " + file))(file);

    public string ResolveFileName(string filename)
    {
        if (!IsSafeName(filename)) throw new ArgumentException("Script name leaves its folder: " + filename);
        return scriptPath + "/" + filename + ext;
    }

    public string ResolveModuleName(string modname) => modname.Replace('.', '/');

    /// <summary>Relative segments of letters, digits, '_' and '-' only: no rooted path, no "..", no backslash.</summary>
    static bool IsSafeName(string name) =>
        name.Length > 0 && name.Split('/').All(seg => seg.Length > 0 && seg != "." && seg != ".."
            && seg.All(c => char.IsLetterOrDigit(c) || c is '_' or '-'));
}
