using System.Numerics;
using SkiaSharp;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Support;

/// <summary>Drives pages as a user would: waits, taps, slides, and pictures of the screen.</summary>
public static class PageDriver
{
    /// <summary>
    /// The interface as the main scene finds it at each start (the build's package, a headless host, the layers and
    /// overlays, silent buttons), and a new page stack of this name on a scene of its own.
    /// </summary>
    public static com.TolvoTech.Tolvo3D.Scripts.UI.UIManager PageStack(string name)
    {
        TestPackage.Use();
        Tolvo.Engine.Graphics.Host.Platform = new Tolvo.Engine.Graphics.HeadlessPlatform();
        UISystem.Install();
        com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.FrameworkOverlays.Install();
        com.TolvoTech.Tolvo3D.Scripts.UI.Control.ButtonPro.busyButtons.Clear();
        com.TolvoTech.Tolvo3D.Scripts.UI.Control.ButtonPro.PlaySound = _ => { };
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        return com.TolvoTech.Tolvo3D.Scripts.UI.UIManager.Create(root, name);
    }

    public static async Task Until(Func<bool> done, int frames = 400,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "")
    {
        for (var i = 0; i < frames && !done(); i++) await Frame.NextFrame();
        Assert.True(done(), "never: " + what);
    }

    public static void Tap(UIElement e)
    {
        UILayers.Root.LayoutNow();
        var p = e.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
    }

    public static async Task Slide(com.TolvoTech.Tolvo3D.Scripts.UI.Widgets.SlideComponent slide)
    {
        UILayout.Run();
        var p = slide.touchArea.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        for (var x = 0; x <= 700; x += 50)
        {
            UIInput.Handle(new PointerMove(p + new Vector2(x, 0)));
            await Frame.NextFrame();
        }
        UIInput.Handle(new PointerUp(p + new Vector2(700, 0), PointerButton.Left));
        await Frame.NextFrame();
    }

    public static string Shot(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

}
