using com.TolvoTech.Tolvo3D.Scripts.Tests;
using Tolvo.Engine;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The developer list, every developer panel and the small creature model's stage, last, since each replaces the
/// scene the pages before were on.
/// </summary>
static class DevGallery
{
    public static IEnumerable<GalleryPage> Pages() =>
        DevScenes.All.Where(e => !DevScenes.Pages.Contains(e.Name) || e.Name == com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d.TolvoModelTestScene.DevName)
            .Select(e => new GalleryPage("dev-" + e.Name, () =>
            {
                WidgetGalleryPages.Clear();
                return SceneManager.Load(e.Name);
            }));
}
