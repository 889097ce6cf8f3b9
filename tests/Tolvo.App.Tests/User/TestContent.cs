using Tolvo.Engine.Assets;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Svg.Skia;

namespace Tolvo.App.Tests.User;

/// <summary>
/// The whole content folder of the checkout. The build output holds a partial copy (the server's tables only), which
/// a search from the output folder would find first.
/// </summary>
static class TestContent
{
    public static readonly string Folder = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "ModuleData", "Icons"))) return candidate;
        }
        throw new DirectoryNotFoundException("no complete content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Draws icons and pictures from the complete package.</summary>
    public static void UseForPictures()
    {
        ThemePictures.Package = AssetPackage.Open(Folder);
    }
}
