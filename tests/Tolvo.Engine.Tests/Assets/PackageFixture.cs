/*
 * Gives a test its own package on disk. Content is the folder to open from, Root is the package
 * inside it, and Outside lies in Content but not in Root, for tests that try to read past the
 * package's edge. Write adds files under Root and returns their full paths, and Dispose removes
 * the whole tree.
 */
using System.Text;

namespace Tolvo.Engine.Tests.Assets;

/// <summary>A throw-away content folder with a package "ModuleData" and a secret file beside it.</summary>
sealed class PackageFixture : IDisposable
{
    public PackageFixture()
    {
        Content = Directory.CreateTempSubdirectory("tolvo-assets-").FullName;
        Root = Path.Combine(Content, "ModuleData");
        Directory.CreateDirectory(Root);
        Outside = Path.Combine(Content, "secret.txt");
        File.WriteAllText(Outside, "not for the package");
    }

    public string Content { get; }

    public string Root { get; }

    public string Outside { get; }

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public static string Svg(string colour) =>
        "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>"
        + $"<rect width='20' height='10' fill='{colour}'/></svg>";

    public void Dispose()
    {
        // An IOException, such as from a file still open on Windows, is swallowed so that cleanup
        // does not fail a test that passed.
        try { Directory.Delete(Content, recursive: true); } catch (IOException) { }
    }
}
