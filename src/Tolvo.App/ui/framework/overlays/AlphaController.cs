using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

/// <summary>
/// Fades a panel in or out, awaitably; the panel lets touches through while it fades. A new fade stops the one
/// running on the same panel: the old one's task completes at once, but its completion steps (deactivating the
/// panel, its callback) no longer run, so a late fade-out never hides what was shown since.
/// </summary>
public sealed class AlphaController : Component
{
    public const float DefaultSeconds = 0.15f;

    /// <summary>The panel's opacity group; its node is what is activated and deactivated. Defaults to this node.</summary>
    public UIElement? baseComponent;

    /// <summary>Fade duration in seconds when the caller gives none.</summary>
    public float time = DefaultSeconds;

    UIElement Panel => baseComponent ??= Node as UIElement
        ?? throw new InvalidOperationException("AlphaController needs a panel: set baseComponent or put it on an element");

    /// <summary>Sets the alpha to 0, activates the panel (with <paramref name="setActive"/>) and fades it to 1.</summary>
    public Task Appear(Action? onComplete = null, float? t = null, bool setActive = true)
    {
        var panel = Panel;
        var done = Begin(panel);
        panel.Alpha = 0;
        panel.BlocksHits = false;
        if (setActive) panel.SetActive(true);
        var motion = PageMotion.Of(panel);
        motion.Run(panel.FadeTo(1, t ?? time).OnComplete(() =>
        {
            motion.Finish();
            panel.BlocksHits = true;
            onComplete?.Invoke();
            done.TrySetResult();
        }));
        return done.Task;
    }

    /// <summary>Fades the panel from its alpha to 0, linearly, then deactivates it (with <paramref name="setActive"/>).</summary>
    public Task Disappear(Action? onComplete = null, float? t = null, bool setActive = true)
    {
        var panel = Panel;
        var done = Begin(panel);
        panel.BlocksHits = false;
        var motion = PageMotion.Of(panel);
        motion.Run(panel.FadeTo(0, t ?? time).SetEase(Ease.Linear).OnComplete(() =>
        {
            motion.Finish();
            if (setActive) panel.SetActive(false);
            onComplete?.Invoke();
            done.TrySetResult();
        }));
        return done.Task;
    }

    static TaskCompletionSource Begin(UIElement panel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PageMotion.Of(panel).Begin(closing: false, onStopped: () => done.TrySetResult());
        return done;
    }
}
