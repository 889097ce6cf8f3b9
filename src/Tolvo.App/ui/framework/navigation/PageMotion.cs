using System.Runtime.CompilerServices;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// The transition running on a page or a panel. Every show and hide of one element goes through its motion, so a
/// new transition stops the one before it: a page shown again during its closing fade stays shown, and a panel's
/// late fade-out cannot deactivate what was shown since. The page's other tweens are left alone.
/// </summary>
public sealed class PageMotion
{
    static readonly ConditionalWeakTable<UIElement, PageMotion> motions = [];

    readonly List<Tween> running = [];
    Action? onStopped;

    PageMotion() { }

    public static PageMotion Of(UIElement element) => motions.GetValue(element, _ => new PageMotion());

    /// <summary>True from the start of a closing transition until it ends or another one takes its place.</summary>
    public bool Closing { get; private set; }

    public bool Running => running.Exists(t => t.IsActive);

    /// <summary>
    /// Stops the running transition where it is. Its completion steps are skipped; the <c>onStopped</c> callback
    /// of <see cref="Begin"/> runs instead, so that whoever awaits it is released.
    /// </summary>
    public void Stop()
    {
        var stopped = onStopped;
        onStopped = null;
        Closing = false;
        foreach (var t in running) t.Kill();
        running.Clear();
        stopped?.Invoke();
    }

    /// <summary>Stops the running transition and starts a new one, whose tweens are then added with <see cref="Run"/>.</summary>
    public PageMotion Begin(bool closing, Action? onStopped = null)
    {
        Stop();
        Closing = closing;
        this.onStopped = onStopped;
        return this;
    }

    /// <summary>Adds a tween to the current transition.</summary>
    public T Run<T>(T tween) where T : Tween
    {
        running.Add(tween);
        return tween;
    }

    /// <summary>Ends the current transition normally, from a completion callback of one of its tweens.</summary>
    public void Finish()
    {
        onStopped = null;
        Closing = false;
        running.RemoveAll(t => !t.IsActive);
    }
}
