namespace Tolvo.Engine.Physics;

/// <summary>Up to 32 named collision layers; layer 0 is "Default". Masks are bit sets of layers.</summary>
public static class Layers
{
    static readonly List<string> names = ["Default"];

    public const int Default = 0;
    public const int All = -1;

    /// <summary>The layer of that name, registered on first use.</summary>
    public static int Get(string name)
    {
        var i = names.IndexOf(name);
        if (i >= 0) return i;
        if (names.Count == 32) throw new InvalidOperationException($"No room for layer '{name}': 32 layers are in use");
        names.Add(name);
        return names.Count - 1;
    }

    public static string Name(int layer) => layer >= 0 && layer < names.Count ? names[layer] : "";

    public static int Mask(params string[] layerNames)
    {
        var m = 0;
        foreach (var n in layerNames) m |= 1 << Get(n);
        return m;
    }
}
