using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Theme;

public class VocabularyTests
{
    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    [Theory]
    [InlineData(0.4f, 432, 936)]
    [InlineData(0.8f, 864, 1872)]
    public void The_sample_list_page_renders_at_phone_sizes(float scale, int width, int height)
    {
        var (screen, _) = SampleListPage.OnScreen();
        using var surface = UIRenderer.RenderToSurface(screen, scale);
        using var image = surface.Snapshot();
        Assert.Equal((width, height), (image.Width, image.Height));
        Directory.CreateDirectory(GalleryFolder);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(GalleryFolder, $"theme-list-{width}x{height}.png"), data.ToArray());
    }
}
