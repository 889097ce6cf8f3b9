/*
 * Opens each gallery screen by name, runs it for 1.2 s of frame time, writes a PNG of it next to
 * the test binaries and then fails if a visible label is truncated. The picture is written before
 * the check, so a screen that fails can still be looked at.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Widgets;

/// <summary>Every screen of the widget gallery opens, runs a second and is drawn to a picture without clipped text.</summary>
public sealed class WidgetGalleryTests : WidgetTestBase
{
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    public static TheoryData<string> Sheets => [.. WidgetGallery.All.Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_gallery_screen_draws_with_no_text_cut_short(string name)
    {
        // Seeded before Show, so a screen that draws from this generator while it is built gets
        // the same numbers on each run.
        com.TolvoTech.Tolvo3D.Scripts.Common.Rng.Seed(7);
        var shown = WidgetGallery.All.Single(s => s.Name == name).Show();
        Run(1.2f);
        Directory.CreateDirectory(GalleryFolder);
        using (var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f))
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(GalleryFolder, name + ".png"), data.ToArray());
        var cut = shown.SelectMany(UIInspector.VisibleTexts).Where(t => t.Element is Label { IsTruncated: true }).Select(t => t.Text).ToList();
        Assert.Empty(cut);
    }
}
