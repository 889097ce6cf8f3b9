namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// Typed access to the named parts of a theme element ("Texts/Title"). The elements look their parts up by name
/// instead of keeping them in fields: the inspector lists every node held in a field, and only a page's own fields
/// should appear there.
/// </summary>
static class Parts
{
    public static T Get<T>(Node owner, string path) where T : Node =>
        owner.Find(path) as T ?? throw new InvalidOperationException($"{owner.Name} has no part {path} of type {typeof(T).Name}");

    public static T? Find<T>(Node owner, string path) where T : Node => owner.Find(path) as T;

    public static T Named<T>(this T node, string name) where T : Node
    {
        node.Name = name;
        return node;
    }
}

/// <summary>Pieces of look shared by several elements.</summary>
static class Looks
{
    /// <summary>A card's faint outline and rounded corners; the fill stays the caller's.</summary>
    public static void CardEdge(this Tolvo.Engine.UI.Box box, Tolvo.Engine.UI.Corners corners)
    {
        box.Corners = corners;
        box.OutlineColor = Theme.CardOutline;
        box.OutlineWidth = Theme.Hairline;
    }
}
