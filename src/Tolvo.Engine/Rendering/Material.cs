namespace Tolvo.Engine.Rendering;

public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>
/// A shader with its named values and keywords. The built-in lit material reads base colour, roughness, emission
/// and alpha; a custom material reads whatever its shader declares.
/// </summary>
public sealed class Material : PropertyBlock
{
    readonly HashSet<string> keywords = [];

    public Material(string name, Shader? shader = null)
    {
        Name = name;
        Shader = shader ?? Shader.Lit;
        if (Shader == Shader.Lit)
        {
            BaseColor = Vector4.One;
            Roughness = 0.5f;
            Emission = Vector3.Zero;
        }
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>Linear colour; its alpha below 1 makes the material blended.</summary>
    public Vector4 BaseColor { get => GetVector("_BaseColor"); set => SetVector("_BaseColor", value); }

    public float Alpha { get => BaseColor.W; set => BaseColor = BaseColor with { W = value }; }

    /// <summary>0 is a mirror-like gloss, 1 fully matte.</summary>
    public float Roughness { get => GetFloat("_Roughness"); set => SetFloat("_Roughness", value); }

    /// <summary>Linear emitted colour times intensity; above 1 it blooms.</summary>
    public Vector3 Emission
    {
        get { var v = GetVector("_Emission"); return new Vector3(v.X, v.Y, v.Z); }
        set => SetVector("_Emission", new Vector4(value, 0));
    }

    BlendMode? blend;

    /// <summary>Opaque unless set, or alpha is below 1.</summary>
    public BlendMode Blend { get => blend ?? (Shader == Shader.Lit && Alpha < 0.999f ? BlendMode.Alpha : BlendMode.Opaque); set => blend = value; }

    public bool CastShadows { get; set; } = true;

    bool? animated;

    /// <summary>
    /// Whether its look changes with time by itself, so that it is drawn again every frame even where it stands
    /// still: by default, whether its shader reads the shared clock. A material that only sometimes animates says so.
    /// </summary>
    public bool Animated { get => animated ?? Shader.ReadsTime; set => animated = value; }

    /// <summary>Draw order within a queue; higher draws later.</summary>
    public int Queue { get; set; }

    public IReadOnlyCollection<string> Keywords => keywords;
    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) ShaderGlobals.KeywordGeneration++; }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) ShaderGlobals.KeywordGeneration++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public void SetKeyword(string keyword, bool on) { if (on) EnableKeyword(keyword); else DisableKeyword(keyword); }

    /// <summary>
    /// Switches this material's keywords to another's, leaving out <paramref name="except"/>; switches that already
    /// agree stay as they are, so a copy kept in step each frame neither allocates nor picks its program again.
    /// </summary>
    public void CopyKeywordsFrom(Material source, ReadOnlySpan<string> except)
    {
        stale.Clear();
        foreach (var k in keywords)
            if (!source.keywords.Contains(k) || except.Contains(k)) stale.Add(k);
        foreach (var k in stale) DisableKeyword(k);
        stale.Clear();
        foreach (var k in source.keywords)
            if (!except.Contains(k)) EnableKeyword(k);
    }

    // Keywords to switch off, gathered first since a set cannot change while it is walked; the renderer's thread only.
    static readonly List<string> stale = [];

    /// <summary>
    /// Takes another material's values (not its keywords), reusing this one's storage, so that a copy kept in step
    /// each frame allocates nothing. Arrays the source lacks are kept.
    /// </summary>
    public void CopyValuesFrom(Material source)
    {
        Floats.Clear(); Ints.Clear(); Vectors.Clear(); Matrices.Clear(); Textures.Clear();
        foreach (var (k, v) in source.Floats) Floats[k] = v;
        foreach (var (k, v) in source.Ints) Ints[k] = v;
        foreach (var (k, v) in source.Vectors) Vectors[k] = v;
        foreach (var (k, v) in source.Matrices) Matrices[k] = v;
        foreach (var (k, v) in source.Textures) Textures[k] = v;
        foreach (var (k, v) in source.Arrays) SetVectorArray(k, v);
    }

    /// <summary>A private copy: same shader, values and keywords.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shader) { blend = blend, CastShadows = CastShadows, Queue = Queue };
        m.Clear();
        CopyTo(m);
        foreach (var k in keywords) m.keywords.Add(k);
        return m;
    }

    public override string ToString() => $"Material {Name}";
}

public static class Colors
{
    /// <summary>Parses #RGB, #RRGGBB or #RRGGBBAA (sRGB) into a linear colour.</summary>
    public static Vector4 Hex(string hex)
    {
        if (!TryHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour like #RRGGBB");
        return c;
    }

    public static bool TryHex(string hex, out Vector4 color)
    {
        color = default;
        var s = hex.Trim().TrimStart('#');
        if (s.Length == 3) s = string.Concat(s.Select(ch => new string(ch, 2)));
        if (s.Length == 6) s += "FF";
        if (s.Length != 8 || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        color = new Vector4(ToLinear(((v >> 24) & 255) / 255f), ToLinear(((v >> 16) & 255) / 255f), ToLinear(((v >> 8) & 255) / 255f), (v & 255) / 255f);
        return true;
    }

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    public static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);
}
