using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Widgets;

/// <summary>A fresh runtime with the interface installed; frames and the pointer are driven by hand.</summary>
[Collection("App statics")]
public abstract class WidgetTestBase : IDisposable
{
    protected const float Dt = 1f / 60;

    protected WidgetTestBase()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        com.TolvoTech.Tolvo3D.Scripts.Common.LoopDefender.currentIterations = 0;
    }

    public virtual void Dispose() => Runtime.Reset();

    /// <summary>Puts an element on the pages layer and runs a frame, so it is enabled and started.</summary>
    protected static T Show<T>(T element) where T : UIElement
    {
        UILayers.Pages.Add(element);
        Tick();
        return element;
    }

    protected static void Tick(int frames = 1, float seconds = Dt)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(seconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    protected static void Run(float seconds) => Tick((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    protected static Vector2 CenterOf(UIElement e)
    {
        UILayout.Run();
        return e.WorldRect.Center;
    }

    protected static void Press(Vector2 p) => UIInput.Handle(new PointerDown(p, PointerButton.Left));

    protected static void MoveTo(Vector2 p) => UIInput.Handle(new PointerMove(p));

    protected static void Release(Vector2 p) => UIInput.Handle(new PointerUp(p, PointerButton.Left));

    /// <summary>Presses, moves by <paramref name="by"/> over <paramref name="frames"/> frames and keeps holding.</summary>
    protected static Vector2 Drag(Vector2 from, Vector2 by, int frames = 10)
    {
        Press(from);
        Tick();
        for (var i = 1; i <= frames; i++)
        {
            MoveTo(from + by * i / frames);
            Tick();
        }
        return from + by;
    }

    protected static void Tap(UIElement e)
    {
        var p = CenterOf(e);
        Press(p);
        Release(p);
        Tick();
    }
}
