using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using SkiaSharp;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Framework;

/// <summary>A fresh loop with the interface installed, real pointer events and frames of a fixed length.</summary>
public abstract class FrameworkFixture : IDisposable
{
    public const double Step = 1.0 / 60;

    protected readonly List<string> Sounds = [];
    protected readonly Tolvo.App.Tests.Services.AppStatics.LogCapture Logs = new();

    protected FrameworkFixture()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        ButtonPro.busyButtons.Clear();
        ButtonPro.PlaySound = Sounds.Add;
    }

    public virtual void Dispose()
    {
        ButtonPro.busyButtons.Clear();
        Logs.Dispose();
        Runtime.Reset();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of frame time.</summary>
    protected static void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / Step);
        for (var i = 0; i < frames; i++) Runtime.Tick(Step);
    }

    protected static void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Tick(Step);
    }

    /// <summary>A press and release at the element's centre, as the finger would.</summary>
    protected static void Tap(UIElement e)
    {
        UILayout.Run();
        Tap(e.WorldRect.Center);
    }

    protected static void Tap(Vector2 p)
    {
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        MainThread.Drain();
    }

    protected static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    /// <summary>Saves the whole interface as a PNG at 0.4 of the virtual screen, for looking at.</summary>
    protected static string Shot(string name)
    {
        Directory.CreateDirectory(GalleryFolder);
        var path = Path.Combine(GalleryFolder, name + ".png");
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}
