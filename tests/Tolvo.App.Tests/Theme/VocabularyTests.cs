using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Theme;

public class VocabularyTests
{
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    public static TheoryData<string> Screens => ["list", "dialog", "empty", "parts"];

    static Box Build(string name) => name switch
    {
        "list" => SampleListPage.OnScreen().screen,
        "dialog" => SampleScreens.EndFocusDialog(),
        "empty" => SampleScreens.EmptySleep(),
        _ => SampleScreens.Parts(),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Sample_screens_render_at_phone_sizes(string name)
    {
        Directory.CreateDirectory(GalleryFolder);
        foreach (var (scale, width, height) in new[] { (0.4f, 432, 936), (0.8f, 864, 1872) })
        {
            using var surface = UIRenderer.RenderToSurface(Build(name), scale);
            using var image = surface.Snapshot();
            Assert.Equal((width, height), (image.Width, image.Height));
            using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(GalleryFolder, $"theme-{name}-{width}x{height}.png"), data.ToArray());
        }
    }
}
