using System.Reflection;
using System.Text;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Reads the interface as a user would see it, for the driver and tests: the visible texts as drawn (cut short with
/// "…" where they do not fit), the nodes that fields hold, and what lies under a point. Visible means active, not transparent and not under an opaque page; texts
/// scrolled out of a list still count.
/// </summary>
public static class UIInspector
{
    public sealed record TextInfo(string Text, RectF Rect, UIElement Element);

    public sealed record NodeInfo(string Name, RectF Rect, Node Node);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    static UIElement RootOr(UIElement? root) => root ?? UILayers.Root;

    /// <summary>Visible texts in drawing order, bottom to top.</summary>
    public static List<TextInfo> VisibleTexts(UIElement? root = null)
    {
        var r = RootOr(root);
        r.LayoutNow();
        var list = new List<TextInfo>();
        foreach (var e in VisibleElements(r))
        {
            switch (e)
            {
                case Label l when l.PlainText.Length > 0:
                    list.Add(new TextInfo(l.DrawnText, l.WorldRect, l));
                    break;
                case TextField f:
                    if (f.Text.Length > 0 && !f.Password) list.Add(new TextInfo(f.Text, f.WorldRect, f));
                    else if (f.Text.Length == 0 && f.Placeholder.Length > 0) list.Add(new TextInfo(f.Placeholder, f.WorldRect, f));
                    break;
            }
        }
        return list;
    }

    /// <summary>Active, visible elements in drawing order, skipping what an opaque sibling hides.</summary>
    public static IEnumerable<UIElement> VisibleElements(UIElement root)
    {
        var result = new List<UIElement>();
        Walk(root, 1, result);
        return result;
    }

    static void Walk(UIElement e, float alpha, List<UIElement> into)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var a = alpha * e.Alpha;
        if (a <= 0.01f) return;
        into.Add(e);
        var children = e.Children;
        for (var i = UIRenderer.FirstVisible(children); i < children.Count; i++)
            if (children[i] is UIElement c) Walk(c, a, into);
    }

    /// <summary>The topmost element that takes the finger at a point (virtual units, y up).</summary>
    public static UIElement? HitTest(Vector2 point)
    {
        UILayout.Run();
        return UIInput.HitTest(point);
    }

    /// <summary>
    /// Whether a finger at the element's centre lands on it, inside it, or on what holds it (a label's button takes
    /// the tap meant for the label), and not on something over it.
    /// </summary>
    public static bool IsReachable(UIElement e)
    {
        var hit = HitTest(e.WorldRect.Center);
        if (hit == null) return false;
        for (var x = hit; x != null; x = x.ParentElement)
            if (x == e) return true;
        for (var x = e.ParentElement; x != null; x = x.ParentElement)
            if (x == hit) return true;
        return false;
    }

    /// <summary>Scrolls every scroll view that holds the element so that it is in view, at once.</summary>
    public static void BringIntoView(UIElement e)
    {
        for (var p = e.ParentElement; p != null; p = p.ParentElement)
            if (p is ScrollView s) s.ScrollTo(e, 0);
        UILayout.Run();
    }

    /// <summary>Whether anything that holds the element is still scrolling.</summary>
    public static bool IsScrolling(UIElement e)
    {
        for (var p = e.ParentElement; p != null; p = p.ParentElement)
            if (p is ScrollView { IsMoving: true }) return true;
        return false;
    }

    /// <summary>
    /// Nodes held in fields (of elements and components under the root) whose field is named so; visible ones
    /// first, then the topmost.
    /// </summary>
    public static Node? FindByField(string fieldName, UIElement? root = null)
    {
        var matches = FieldNodes(RootOr(root)).Where(m => m.Name == fieldName).Select(m => m.Node).Distinct().ToList();
        if (matches.Count == 0) return null;
        var visible = VisibleElements(RootOr(root)).ToHashSet();
        return matches
            .OrderByDescending(n => n is UIElement ue && visible.Contains(ue))
            .ThenByDescending(n => n, Comparer<Node>.Create(DrawOrder.Compare))
            .First();
    }

    /// <summary>Every (field name, node) pair reachable from active nodes under the root.</summary>
    public static IEnumerable<(string Name, Node Node)> FieldNodes(UIElement root)
    {
        var seen = new HashSet<Node>();
        var stack = new Stack<Node>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (!n.ActiveSelf || n.IsDestroyed || !seen.Add(n)) continue;
            foreach (var pair in FieldsOf(n)) yield return pair;
            foreach (var comp in n.Components)
                foreach (var pair in FieldsOf(comp)) yield return pair;
            foreach (var c in n.Children) stack.Push(c);
        }
    }

    static IEnumerable<(string, Node)> FieldsOf(object owner)
    {
        foreach (var f in Fields(owner.GetType()))
        {
            var v = f.GetValue(owner);
            var node = v switch { Node nd => nd, Component c when !c.IsDestroyed => c.Node, _ => null };
            if (node is { IsDestroyed: false }) yield return (FieldName(f), node);
        }
    }

    static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        // Auto-properties keep their value in "<Name>k__BackingField".
        return n.StartsWith('<') && n.IndexOf('>') is > 1 and var end ? n[1..end] : n;
    }

    static FieldInfo[] Fields(Type t)
    {
        if (fieldCache.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Node) && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            if (x.Assembly == typeof(Node).Assembly) continue;
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(Node).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)) list.Add(f);
        }
        return fieldCache[t] = [.. list];
    }

    /// <summary>Visible nodes held in fields, with their rectangles.</summary>
    public static List<NodeInfo> NamedNodes(UIElement? root = null)
    {
        var r = RootOr(root);
        r.LayoutNow();
        var visible = VisibleElements(r).ToHashSet();
        return FieldNodes(r)
            .Where(p => p.Node is UIElement ue && visible.Contains(ue))
            .Select(p => new NodeInfo(p.Name, ((UIElement)p.Node).WorldRect, p.Node))
            .DistinctBy(n => (n.Name, n.Node))
            .ToList();
    }

    /// <summary>The visible texts and named nodes, one a line, for a failed driver line or a <c>texts</c> request.</summary>
    public static string Describe(UIElement? root = null)
    {
        var sb = new StringBuilder();
        foreach (var t in VisibleTexts(root))
            sb.Append('"').Append(t.Text.Replace("\n", "\\n")).Append("\" ").AppendLine(Format(t.Rect));
        foreach (var n in NamedNodes(root))
            sb.Append('#').Append(n.Name).Append(' ').AppendLine(Format(n.Rect));
        return sb.ToString();
    }

    static string Format(RectF r) => FormattableString.Invariant($"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}");

    internal static void ResetCache() => fieldCache.Clear();
}
