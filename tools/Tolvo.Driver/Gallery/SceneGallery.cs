using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The screens a new data folder passes through on its own: the startup screen while the network is checked, then
/// the login scene that the start-up opens. They come first, while the app is still on its way.
/// </summary>
static class SceneGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("startup", () => Task.CompletedTask);
        yield return new GalleryPage("login", () => Reached(StartupController.LoginScene));
    }

    static async Task Reached(string scene)
    {
        while (SceneManager.Active?.Name != scene) await Frame.NextFrame();
    }
}
