/*
 * Holds the package's SVG files and the Icon and Illustration enums to each other: a value must
 * have a picture that loads, and a file in the two folders must belong to a value. Problem turns a
 * failed load into a message, and icons must also share one set of drawing attributes.
 */
using System.Xml.Linq;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.Theme;

public class IconSetTests
{
    static readonly AssetPackage assets = AssetPackage.Open(ContentFolder.Find()!);
    static readonly string package = assets.Root;

    static string? Problem(string logicalPath)
    {
        // Only a missing or malformed asset becomes a message; another exception escapes and fails
        // the test directly.
        try { assets.LoadSprite(logicalPath); return null; }
        catch (Exception e) when (e is AssetNotFoundException or MalformedAssetException) { return e.Message; }
    }

    [Fact]
    public void Every_icon_is_a_24_unit_round_line_drawing()
    {
        var problems = new List<string>();
        foreach (var icon in Enum.GetValues<Icon>())
        {
            var path = icon.Path();
            if (Problem(path) is { } p) { problems.Add($"{icon}: {p}"); continue; }
            var root = XDocument.Load(Path.Combine(package, path)).Root!;
            // A missing attribute reads as null and joins as nothing, so an icon without a fill
            // fails the comparison too.
            var look = (string?)root.Attribute("viewBox") + " " + (string?)root.Attribute("stroke-width") + " "
                + (string?)root.Attribute("stroke-linecap") + " " + (string?)root.Attribute("fill");
            if (look != "0 0 24 24 1.9 round none") problems.Add($"{icon}: {look}");
            // Parts inherit stroke width and fill from the root, so one with its own value would
            // differ even though the root passes.
            if (root.Descendants().Any(e => e.Attribute("stroke-width") != null || e.Attribute("fill") != null))
                problems.Add($"{icon}: a part overrides the stroke or fill");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_picture_file_has_a_name_and_draws()
    {
        var named = Enum.GetValues<Icon>().Select(i => i.Path())
            .Concat(Enum.GetValues<Illustration>().Select(i => i.Path())).ToHashSet();
        var files = Directory.GetFiles(Path.Combine(package, "Icons"), "*.svg")
            .Concat(Directory.GetFiles(Path.Combine(package, "Illustrations"), "*.svg"))
            .Select(f => Path.GetRelativePath(package, f).Replace('\\', '/'));
        Assert.DoesNotContain(files, f => !named.Contains(f));
        // Illustrations are only loaded; the drawing rules above are for icons.
        Assert.DoesNotContain(Enum.GetValues<Illustration>(), i => Problem(i.Path()) != null);
    }
}
