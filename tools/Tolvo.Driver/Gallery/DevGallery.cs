using com.TolvoTech.Tolvo3D.Scripts.Tests;
using Tolvo.Engine;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The developer list, every developer panel and the stages of the small creature model and of a second camera's
/// picture, last, since each replaces the scene the pages before were on.
/// </summary>
static class DevGallery
{
    public static IEnumerable<GalleryPage> Pages() =>
        DevScenes.All.Where(e => !DevScenes.Pages.Contains(e.Name) || e.Name == com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo.two_d.TolvoModelTestScene.DevName
                || e.Name == CameraDisplayTestScene.DevName)
            .Select(e => new GalleryPage("dev-" + e.Name, () =>
            {
                WidgetGalleryPages.Clear();
                return SceneManager.Load(e.Name);
            }));
}
