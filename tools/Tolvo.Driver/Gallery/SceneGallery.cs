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
        yield return new GalleryPage("startup", () =>
        {
            // The splash would still cover it; it has its own picture at the end.
            Tolvo.Desktop.Host.SplashScreen.Dismiss();
            return Task.CompletedTask;
        });
        yield return new GalleryPage("login", () => Reached(StartupController.LoginScene));
    }

    /// <summary>The splash that covers the window while the app starts; drawn last, since it stays over everything.</summary>
    public static IEnumerable<GalleryPage> Splash()
    {
        yield return new GalleryPage("splash", () =>
        {
            Tolvo.Desktop.Host.SplashScreen.ShowStill();
            return Task.CompletedTask;
        });
    }

    static async Task Reached(string scene)
    {
        while (SceneManager.Active?.Name != scene) await Frame.NextFrame();
    }
}
