using Tolvo.App.Tests.Theme;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The look's reference screens, each on the pages layer above whatever the app shows. They come after the app's
/// own entries, since the last one stays up.
/// </summary>
static class ThemeGallery
{
    static Box? shown;

    public static IEnumerable<GalleryPage> Pages()
    {
        yield return Entry("theme-list", () => SampleListPage.OnScreen().screen);
        yield return Entry("theme-focus", () => SampleScreens.OnScreen(SampleScreens.RunningFocus()));
        yield return Entry("theme-dialog", SampleScreens.EndFocusDialog);
        yield return Entry("theme-empty", SampleScreens.EmptySleep);
        yield return Entry("theme-parts", SampleScreens.Parts);
        yield return Entry("theme-sheet", SampleScreens.PurchaseSheet);
    }

    static GalleryPage Entry(string name, Func<Box> build) => new(name, () =>
    {
        Clear();
        OverlayGallery.ClearOverlays();
        shown = build();
        UILayers.Pages.Add(shown);
        return Task.CompletedTask;
    });

    static void Clear()
    {
        shown?.Destroy();
        shown = null;
    }
}
