namespace Tolvo.Driver.Gallery;

/// <summary>One picture of the gallery: <see cref="Show"/> opens the page, popup or scene with lifelike data.</summary>
public sealed record GalleryPage(string Name, Func<Task> Show);

/// <summary>Every page, popup and scene that <c>./dev gallery</c> draws. Each feature adds its own entries here.</summary>
public static class GalleryPages
{
    public static readonly List<GalleryPage> All =
        [.. SceneGallery.Pages(), .. ActivityGallery.Pages(), .. OverlayGallery.Pages(), .. ProfileGallery.Pages(), .. CompanionGallery.Pages(), .. CabinGallery.Pages(), .. WidgetGalleryPages.Pages(), .. ThemeGallery.Pages(),
            .. DevGallery.Pages(), .. AccountGallery.Pages(), .. StartupGallery.Pages(),
            .. SceneGallery.Splash()];
}
