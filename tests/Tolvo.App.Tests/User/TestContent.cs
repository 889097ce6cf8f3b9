using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.User;

/// <summary>The content folder beside the tests, which the build copies whole.</summary>
static class TestContent
{
    public static readonly string Folder = Support.TestPackage.Folder;

    /// <summary>Draws icons and pictures from the package.</summary>
    public static void UseForPictures() => ThemePictures.Package = AssetPackage.Open(Folder);
}
