using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Support;

/// <summary>
/// The content package of the build, opened once and shared. Tests put it back as the app's package before they
/// start, so none depends on a folder that an earlier test pointed the package at and has since deleted.
/// </summary>
public static class TestPackage
{
    public static readonly string Folder = ContentFolder.Find()
        ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);

    static readonly Lazy<AssetPackage> real = new(() => AssetPackage.Open(Folder));

    public static AssetPackage Real => real.Value;

    /// <summary>Makes the build's package the app's, opened synchronously, and wires its readers.</summary>
    public static void Use()
    {
        AppAssets.ContentFolderPath = Folder;
        AppAssets.Package = Real;
        // With the package set, Init only wires the readers and finishes at once.
        AppAssets.Init().GetAwaiter().GetResult();
    }
}
