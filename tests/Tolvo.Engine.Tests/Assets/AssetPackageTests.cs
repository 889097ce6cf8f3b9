/*
 * Drives an AssetPackage over real files and checks how it resolves logical paths, picks a loader
 * by kind, reports failures and shares sprites. The fixture makes the folder, the constructor
 * fills and opens it, and Dispose deletes it. xUnit repeats this for each case, so links and
 * broken files made by one test do not reach another. Several tests write files after the package
 * is open and expect them to be found, so lookups must not rest on a list taken at opening.
 */
using SkiaSharp;
using Tolvo.Engine.Assets;

namespace Tolvo.Engine.Tests.Assets;

public sealed class AssetPackageTests : IDisposable
{
    readonly PackageFixture fx = new();
    readonly AssetPackage package;

    public AssetPackageTests()
    {
        // Files are written before opening, because a package folder with nothing in it is
        // refused, as the OpenAsync test shows.
        fx.Write("Audio/MusicData.json", "[]");
        fx.Write("Customization/hairs.csv", "id,name\n1,短发\n");
        package = AssetPackage.Open(fx.Content);
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Rooted, drive and backslash forms are refused on each system the tests run on. A leading
    /// "ModuleData/" is optional in a logical path, so "ModuleData/../secret.txt" means
    /// "../secret.txt" and leaves the package too.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Audio/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    [InlineData("ModuleData/../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:secret.txt")]
    [InlineData("")]
    public void Paths_that_leave_the_package_are_refused(string path)
    {
        Assert.Throws<AssetPathException>(() => package.LoadText(path));
        // Exists throws as well and does not answer false, so a forbidden path cannot be mistaken
        // for a missing file.
        Assert.Throws<AssetPathException>(() => package.Exists(path));
    }

    [Fact]
    public void A_link_that_points_out_of_the_package_is_refused_and_one_that_stays_inside_is_followed()
    {
        // Neither path read through these two links contains "..", so only following the link
        // reveals that its target lies outside the root.
        Directory.CreateSymbolicLink(Path.Combine(fx.Root, "escape"), fx.Content);
        File.CreateSymbolicLink(Path.Combine(fx.Root, "secret.txt"), fx.Outside);
        Directory.CreateSymbolicLink(Path.Combine(fx.Root, "Styles"), Path.Combine(fx.Root, "Customization"));

        Assert.Throws<AssetPathException>(() => package.LoadText("escape/secret.txt"));
        Assert.Throws<AssetPathException>(() => package.LoadText("secret.txt"));
        Assert.StartsWith("id,name", package.LoadText("Styles/hairs.csv"));
    }

    /// <summary>
    /// Backslashes, a leading "ModuleData/" or "Assets/ModuleData/", "./" and doubled slashes all
    /// reduce to Customization/hairs.csv under the root.
    /// </summary>
    [Theory]
    [InlineData("Customization/hairs.csv")]
    [InlineData("Customization\\hairs.csv")]
    [InlineData("ModuleData/Customization/hairs.csv")]
    [InlineData("Assets/ModuleData/Customization/hairs.csv")]
    [InlineData("./Customization//hairs.csv")]
    public void Every_spelling_of_a_logical_path_reaches_the_same_file(string path)
    {
        Assert.Equal(Path.Combine(fx.Root, "Customization", "hairs.csv"), package.FileOf(path));
        Assert.Contains("短发", package.LoadText(path));
    }

    [Fact]
    public void A_missing_asset_is_reported_with_the_path_as_given()
    {
        var e = Assert.Throws<AssetNotFoundException>(() => package.LoadText("Audio\\Missing.json"));
        // The message keeps the caller's backslash and not the normalised path, so the text can be
        // matched with the place that asked.
        Assert.Equal("Asset not found: Audio\\Missing.json", e.Message);
        Assert.False(package.Exists("Audio/Missing.json"));
        Assert.True(package.Exists("Audio/MusicData.json"));
    }

    /// <summary>
    /// The last value tells whether an asset comes back. An atlas can be named by its folder or by
    /// a .spriteatlasv2 path inside it, and no such file is written here.
    /// </summary>
    [Theory]
    [InlineData("Customization/hairs.csv", typeof(string), true)]
    [InlineData("Customization/hairs.csv", typeof(byte[]), true)]
    [InlineData("Customization/hairs.csv", typeof(Sprite), false)]
    [InlineData("Shop/Icons/coin.svg", typeof(Sprite), true)]
    [InlineData("Shop/Icons/coin.svg", typeof(string), false)]
    [InlineData("Shop/Icons/SpriteAtlas.spriteatlasv2", typeof(SpriteAtlas), true)]
    [InlineData("Shop/Icons", typeof(SpriteAtlas), true)]
    [InlineData("Shop/Icons", typeof(string), false)]
    [InlineData("PlacementData/Models/bed.prefab", typeof(string), false)]
    public void Loading_by_kind_gives_null_for_an_asset_of_another_kind(string path, Type kind, bool found)
    {
        fx.Write("Shop/Icons/coin.svg", PackageFixture.Svg("#ff0000"));
        fx.Write("PlacementData/Models/bed.prefab", [1, 2, 3]);
        // The kind is known only at run time, so the generic method is closed by reflection.
        // Counting parameters picks one overload, and Single throws if that stops being unique.
        var load = typeof(AssetPackage).GetMethods().Single(m => m.Name == nameof(AssetPackage.Load) && m.GetParameters().Length == 1);

        var asset = load.MakeGenericMethod(kind).Invoke(package, [path]);

        Assert.Equal(found, asset != null);
        // Null is for an asset that exists but is of another kind; a missing file throws.
        Assert.Throws<AssetNotFoundException>(() => package.Load<string>("Customization/missing.csv"));
    }

    /// <summary>
    /// Each row pairs a broken file with the call that must reject it: text that is not valid
    /// UTF-8, JSON and SVG that are cut off, and an mp3 filled with a number pattern.
    /// </summary>
    public static TheoryData<string, byte[], Func<AssetPackage, string, object>> MalformedCases => new()
    {
        { "Broken/notes.txt", [0x41, 0xC3, 0x28, 0x42], (p, path) => p.LoadText(path) },
        { "Broken/table.json", "{\"a\":"u8.ToArray(), (p, path) => p.Load(path, text => System.Text.Json.JsonDocument.Parse(text)) },
        { "Broken/icon.svg", "<svg xmlns='http://www.w3.org/2000/svg'><rect"u8.ToArray(), (p, path) => p.LoadSprite(path) },
        { "Broken/noise.mp3", [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37 % 251))], (p, path) => p.LoadClip(path) },
    };

    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void A_malformed_asset_raises_an_error_that_names_its_file(string path, byte[] content, Func<AssetPackage, string, object> load)
    {
        var file = fx.Write(path, content);
        var e = Assert.Throws<MalformedAssetException>(() => load(package, path));
        // The message carries the full path on disk, as Write returned it, while AssetPath keeps
        // the logical path of the call.
        Assert.Contains(file, e.Message);
        Assert.Equal(path, e.AssetPath);
    }

    [Fact]
    public async Task Opening_a_package_that_is_not_there_fails()
    {
        // Three ways to fail: a folder that does not exist, one that exists but is empty, and a
        // name that climbs out of the content folder.
        await Assert.ThrowsAsync<AssetPackageException>(() => AssetPackage.OpenAsync(fx.Content, "Elsewhere"));
        Directory.CreateDirectory(Path.Combine(fx.Content, "Empty"));
        await Assert.ThrowsAsync<AssetPackageException>(() => AssetPackage.OpenAsync(fx.Content, "Empty"));
        await Assert.ThrowsAsync<AssetPackageException>(() => AssetPackage.OpenAsync(fx.Content, ".."));
    }

    [Fact]
    public void Sprites_are_rasterised_once_per_size_and_atlases_are_folders()
    {
        fx.Write("Shop/Icons/coin.svg", PackageFixture.Svg("#ff0000"));
        fx.Write("Shop/Icons/gem.svg", PackageFixture.Svg("#0000ff"));

        var atlas = package.LoadAtlas("Shop/Icons/SpriteAtlas.spriteatlasv2");
        Assert.Equal(["coin", "gem"], atlas.Names);
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Null(atlas.GetSprite("../coin"));

        var coin = atlas.GetSprite("coin")!;
        // The atlas and the package hand out the same Sprite object for one file, so they also
        // share its rasterised images.
        Assert.Same(coin, package.LoadSprite("Shop/Icons/coin.svg"));
        Assert.Equal(new SKSize(20, 10), coin.Size);
        // Images are kept per pixel size: 40x20 twice gives one object, 20x10 another. With only a
        // width, the height follows the sprite's 20:10 shape, so 40 gives 20.
        var image = coin.GetImage(40, 20);
        Assert.Same(image, coin.GetImage(40, 20));
        Assert.NotSame(image, coin.GetImage(20, 10));
        Assert.Equal((40, 20), (coin.GetImage(40).Width, coin.GetImage(40).Height));

        using var bitmap = SKBitmap.FromImage(image);
        // The middle of the 40x20 image, away from edges where smoothing could mix the colour.
        Assert.Equal(new SKColor(255, 0, 0), bitmap.GetPixel(20, 10));
        using var gem = SKBitmap.FromImage(atlas.GetSprite("gem")!.GetImage(4, 2));
        Assert.Equal(new SKColor(0, 0, 255), gem.GetPixel(2, 1));
    }
}
