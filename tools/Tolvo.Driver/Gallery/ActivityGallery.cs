using Tolvo.Engine;

namespace Tolvo.Driver.Gallery;

/// <summary>The activity pages that nothing in the app opens, each in its developer scene.</summary>
static class ActivityGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("sleep-alarm", () => Opened("SleepAlarmDev"));
        yield return new GalleryPage("sleep-details", () => Opened("SleepDetailsDev"));
    }

    static async Task Opened(string scene)
    {
        await SceneManager.Load(scene);
        // The page slides in over a few frames.
        for (var i = 0; i < 30; i++) await Frame.NextFrame();
    }
}
