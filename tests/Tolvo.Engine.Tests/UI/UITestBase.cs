/*
 * Gives each test a reset runtime, with the platform set before the interface is installed, and
 * resets it again afterwards. The runtime is static, so the shared xUnit collection keeps these
 * classes from running in parallel.
 */
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests.UI;

/// <summary>A fresh runtime with the interface installed; frames are run by hand.</summary>
[Collection("Runtime")]
public abstract class UITestBase : IDisposable
{
    protected UITestBase()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
    }

    public virtual void Dispose() => Runtime.Reset();

    protected static void Tick(int frames = 1, double seconds = 1.0 / 60)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(seconds);
    }

    protected static void Tap(Vector2 p)
    {
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
    }

    /// <summary>
    /// Runs the layout first, because a newly added element has no valid rectangle before.
    /// </summary>
    protected static Vector2 CenterOf(UIElement e)
    {
        UILayout.Run();
        return e.WorldRect.Center;
    }
}
