using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

public partial class UIElement
{
    // Trees may be built and drawn off screen on other threads (tests, captures); the set is shared.
    static readonly HashSet<UIElement> repainted = [];

    /// <summary>
    /// Tells the loop that this element looks different now. A frame is drawn for it only if it is on screen, so a
    /// change under an opaque page or inside a hidden group costs nothing.
    /// </summary>
    public void Repaint()
    {
        PaintVersion++;
        AskForFrame();
    }

    /// <summary>Asks for a frame if this element is shown, without marking its own look as changed.</summary>
    internal void AskForFrame()
    {
        lock (repainted) repainted.Add(this);
    }

    /// <summary>How often this element has asked to be repainted: a kept picture of it is stale when this changed.</summary>
    internal int PaintVersion { get; private set; }

    /// <summary>Set once the element ticks every frame (<see cref="WantTicks"/>).</summary>
    internal bool Ticking { get; set; }

    /// <summary>
    /// Whether this element may look different in every frame without asking for it: a ticking element that moves,
    /// or one that shows what changes elsewhere (a camera's texture, a painter's values). A kept picture of it is
    /// drawn again every frame it shows.
    /// </summary>
    protected internal virtual bool RedrawnEachFrame => Ticking && Moving;

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> drawingTypes = new();

    /// <summary>
    /// Whether elements of this type draw anything of their own; one that only holds others (a layer, a group) is
    /// seen in what it holds.
    /// </summary>
    internal bool DrawsItself => drawingTypes.GetOrAdd(GetType(), static t =>
        Overrides(t, nameof(Draw)) || Overrides(t, nameof(DrawOver)));

    static bool Overrides(Type t, string method) =>
        t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, [typeof(DrawContext)])?.DeclaringType != typeof(UIElement);

    /// <summary>
    /// Asks for a frame when an element that changed since the last call, or a ticking element that moves, is on
    /// screen; forgets the changes. Called once a frame, after layout.
    /// </summary>
    internal static void RequestFrameIfShown(IEnumerable<UIElement> tickers)
    {
        UIElement[] changed;
        lock (repainted)
        {
            if (repainted.Count == 0) changed = [];
            else
            {
                changed = [.. repainted];
                repainted.Clear();
            }
        }
        if (!UILayers.IsInstalled) return;
        if (changed.Any(e => e.IsShown) || tickers.Any(e => e.Moving && e.IsShown)) Redraw.Request();
    }

    /// <summary>Whether a ticking element looks different from one frame to the next; a still one lets the loop rest.</summary>
    protected internal virtual bool Moving => true;

    /// <summary>
    /// Whether this element is drawn in the window: it and every ancestor up to the layers' root active and not
    /// transparent, with nothing opaque over it on the way.
    /// </summary>
    internal bool IsShown
    {
        get
        {
            var root = UILayers.Root;
            Node n = this;
            while (!ReferenceEquals(n, root))
            {
                if (n is not UIElement { ActiveSelf: true, IsDestroyed: false } e || e.Alpha <= 0.002f) return false;
                if (n.Parent is not { } p) return false;
                var siblings = p.Children;
                var first = UIRenderer.FirstVisible(siblings);
                if (first > 0)
                {
                    var at = -1;
                    for (var i = 0; i < siblings.Count; i++)
                        if (ReferenceEquals(siblings[i], n)) { at = i; break; }
                    if (at < first) return false;
                }
                n = p;
            }
            return true;
        }
    }
}
