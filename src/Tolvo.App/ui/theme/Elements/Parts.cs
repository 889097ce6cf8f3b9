namespace com.TolvoTech.Tolvo3D.Scripts.UI.Theme;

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
