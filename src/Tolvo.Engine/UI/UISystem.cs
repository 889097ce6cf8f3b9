using System.Buffers;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;

namespace Tolvo.Engine.UI;

/// <summary>
/// The interface's frame system: takes input at the start of the systems' update, lays out dirty subtrees after the
/// late update, and tells the 3D passes when an opaque page covers them.
/// </summary>
public sealed class UISystem : IFrameSystem
{
    static UISystem? installed;

    /// <summary>Creates the layer roots, the frame system and the 2D pass; again after a runtime reset.</summary>
    public static void Install()
    {
        if (installed != null && Runtime.GetSystem<UISystem>() == installed && UILayers.IsInstalled) return;
        UILayout.Reset();
        lock (tickers) tickers.Clear();
        UIInput.Reset();
        Fingers.Reset();
        installed = new UISystem();
        Runtime.AddSystem(installed, -100);
        UILayers.Create();
        foreach (var p in RenderPasses.All.OfType<UIRenderPass>().ToArray()) RenderPasses.Remove(p);
        RenderPasses.Add(new UIRenderPass());
        Tween.EnsureRunning();
    }

    static readonly HashSet<UIElement> tickers = [];

    /// <summary>Has <see cref="UIElement.Tick"/> called every frame while the element is active (scrolling, carets).</summary>
    internal static void AddTicker(UIElement e)
    {
        e.Ticking = true;
        lock (tickers) tickers.Add(e);
    }

    public void Update(float dt)
    {
        UILayout.Run();
        UIInput.Process();
        // A pooled copy: a ticker may add or remove tickers, and a fresh array every frame is garbage.
        UIElement[] all;
        int count;
        lock (tickers)
        {
            count = tickers.Count;
            all = ArrayPool<UIElement>.Shared.Rent(Math.Max(1, count));
            tickers.CopyTo(all);
        }
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = all[i];
                if (e.IsDestroyed) { lock (tickers) tickers.Remove(e); continue; }
                if (!e.ActiveInHierarchy) continue;
                try { e.Tick(dt); }
                catch (Exception ex) { Log.Exception(ex, $"[UI] tick failed on '{e.Path}'"); }
            }
        }
        finally
        {
            Array.Clear(all, 0, count);
            ArrayPool<UIElement>.Shared.Return(all);
        }
    }

    public void LateUpdate(float dt)
    {
        UILayout.Run();
        RenderPasses.SceneCovered = UILayers.IsInstalled && CoversScene(UILayers.Root);
        UIElement[] all;
        lock (tickers) all = [.. tickers];
        UIElement.RequestFrameIfShown(all.Where(e => !e.IsDestroyed && e.ActiveInHierarchy));
        // A focused field's caret blinks.
        if (UIInput.Focused is UIElement { IsShown: true }) Redraw.Request();
    }

    static bool CoversScene(UIElement e)
    {
        foreach (var n in e.Children)
            if (n is UIElement { ActiveSelf: true, IsDestroyed: false } c && c.Alpha >= 0.999f)
            {
                if (c.Opaque) return true;
                if (c.Layout == null && CoversScene(c)) return true;
            }
        return false;
    }
}
