using Tolvo.Engine.UI;

namespace Tolvo.Desktop.Host;

/// <summary>
/// The picture a phone shows while the app starts, in its desktop form: it covers the window from the first frame
/// until the start-up hides it, then fades away over the startup screen.
/// </summary>
public sealed partial class SplashScreen
{
    const float FadeSeconds = 0.35f;

    static SplashScreen? current;

    readonly UIElement view;

    SplashScreen()
    {
        view = Layout();
        UILayers.Notices.Add(view);
    }

    /// <summary>Whether a splash still covers the window.</summary>
    public static bool Showing => current != null;

    /// <summary>Covers the window until the host's splash is hidden; nothing when it already is.</summary>
    public static void Show(DesktopNativeHost host)
    {
        if (!UILayers.IsInstalled || !host.SplashVisible || current != null) return;
        var splash = current = new SplashScreen();
        host.SplashHidden += splash.FadeAway;
    }

    /// <summary>A splash that stays until <see cref="Dismiss"/>, for pictures of it.</summary>
    public static void ShowStill()
    {
        if (!UILayers.IsInstalled || current != null) return;
        current = new SplashScreen();
    }

    public static void Dismiss()
    {
        current?.view.Destroy();
        current = null;
    }

    void FadeAway()
    {
        if (current != this) return;
        view.BlocksHits = false;
        view.FadeTo(0, FadeSeconds).OnComplete(() =>
        {
            view.Destroy();
            if (current == this) current = null;
        });
    }
}
