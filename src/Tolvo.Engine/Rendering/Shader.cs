using System.Collections.Concurrent;
using Silk.NET.OpenGL;

namespace Tolvo.Engine.Rendering;

/// <summary>How a shader's geometry is drawn.</summary>
public enum ShaderKind
{
    /// <summary>Meshes lit by the scene (the built-in lit shader, or a custom fragment shader using its lighting).</summary>
    Surface,
    /// <summary>A unit cube placed by the renderer's node; the fragment shader finds its own surface and writes depth.</summary>
    BoundingBox,
    /// <summary>One triangle over the screen: sky, post passes.</summary>
    FullScreen,
}

/// <summary>
/// A pair of GLSL sources (without the version line). Keywords of a material or of <see cref="ShaderGlobals"/>
/// become #define lines, and each set of keywords compiles once.
/// </summary>
public sealed class Shader
{
    readonly Dictionary<string, ShaderProgram> variants = [];

    /// <summary>
    /// The variants last chosen for a keyword set, without and with point lights, while no keyword anywhere has
    /// changed since: a frame asks once per draw, and working the key out again each time allocated on every call.
    /// </summary>
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<IReadOnlyCollection<string>, Chosen> chosen = [];

    sealed class Chosen
    {
        public int Generation;
        public readonly ShaderProgram?[] Programs = new ShaderProgram?[2];
    }

    /// <summary>
    /// The keyword the renderer adds for a draw that some point light reaches. Without it the lighting skips the
    /// lights' loop altogether, which a software rasteriser otherwise pays for in every pixel even when it is empty.
    /// </summary>
    internal const string PointLightsKeyword = "POINT_LIGHTS";

    GL? gl;

    Shader(string name, ShaderKind kind, string vertex, string fragment)
    {
        Name = name;
        Kind = kind;
        VertexSource = vertex;
        FragmentSource = fragment;
        ReadsTime = kind == ShaderKind.BoundingBox || fragment.Contains(SharedClock, StringComparison.Ordinal) || vertex.Contains(SharedClock, StringComparison.Ordinal);
    }

    /// <summary>The global value that animated shaders read their time from.</summary>
    public const string SharedClock = "_G_Time";

    /// <summary>Whether the shader reads the shared clock, so that what it draws changes from frame to frame.</summary>
    public bool ReadsTime { get; }

    public string Name { get; }
    public ShaderKind Kind { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The built-in lit shader: "_BaseColor", "_Roughness", "_Emission".</summary>
    public static Shader Lit { get; } = new("Lit", ShaderKind.Surface, ShaderSources.LitVertex,
        ShaderSources.LightingLibrary + ShaderSources.LitFragment);

    /// <summary>
    /// A surface shader with its own fragment code, which may call <c>shade(base, roughness, n, worldPos, vShadowPos)</c>
    /// and <c>applyFog</c>; inputs vWorldPos, vNormal, vShadowPos; output fragColor.
    /// </summary>
    public static Shader Surface(string name, string fragment) =>
        new(name, ShaderKind.Surface, ShaderSources.LitVertex, ShaderSources.LightingLibrary + fragment);

    /// <summary>
    /// A variant of the lit shader: the fragment code gets the lit shader's inputs and material values
    /// ("_BaseColor", "_Roughness", "_Emission"), <c>litColor()</c> (the lit surface before fog), the scene lighting
    /// and <c>applyFog</c>, declares its own further uniforms and writes fragColor.
    /// </summary>
    public static Shader LitSurface(string name, string fragment) =>
        Surface(name, ShaderSources.LitPreamble + "\n" + fragment);

    /// <summary>
    /// A shader drawn on its node's bounding box. The fragment code gets vWorldPos, uModel, uInvModel, uViewProj,
    /// uInvViewProj, uTime, tolvoRayOrigin(), tolvoRayDir(), tolvoDepth(p), tolvoShadowPos(p, n), the scene lighting
    /// (shade, ambientLight, applyFog), writes fragColor and should write gl_FragDepth or discard.
    /// </summary>
    public static Shader BoundingBox(string name, string fragment) =>
        new(name, ShaderKind.BoundingBox, ShaderSources.BoundingBoxVertex,
            ShaderSources.BoundingBoxPrelude + ShaderSources.LightingLibrary + fragment);

    /// <summary>A full-screen fragment pass: vUv, _MainTex, _MainTex_TexelSize and fragColor are declared.</summary>
    public static Shader FullScreen(string name, string fragment) =>
        new(name, ShaderKind.FullScreen, ShaderSources.FullScreenVertex, ShaderSources.FullScreenPrelude + fragment);

    internal static Shader Raw(string name, ShaderKind kind, string vertex, string fragment) => new(name, kind, vertex, fragment);

    internal ShaderProgram Variant(GL g, IReadOnlyCollection<string> keywords, bool pointLights = false)
    {
        if (gl != g) { variants.Clear(); chosen.Clear(); gl = g; }
        var c = chosen.GetOrCreateValue(keywords);
        if (c.Generation != ShaderGlobals.KeywordGeneration)
        {
            Array.Clear(c.Programs);
            c.Generation = ShaderGlobals.KeywordGeneration;
        }
        var slot = pointLights ? 1 : 0;
        if (c.Programs[slot] is { } known) return known;
        var all = keywords.Concat(ShaderGlobals.Keywords);
        if (pointLights) all = all.Append(PointLightsKeyword);
        var sorted = all.Distinct().OrderBy(k => k, StringComparer.Ordinal).ToArray();
        var key = string.Join(' ', sorted);
        if (!variants.TryGetValue(key, out var program))
            variants[key] = program = new ShaderProgram(g, Name, sorted, VertexSource, FragmentSource);
        return c.Programs[slot] = program;
    }
}

public sealed class ShaderException(string message) : Exception(message);

/// <summary>One compiled variant, with its uniform locations cached by name.</summary>
sealed class ShaderProgram
{
    readonly GL gl;
    readonly Dictionary<string, int> locations = [];
    readonly Dictionary<string, int> textureUnits = [];

    public ShaderProgram(GL gl, string name, IEnumerable<string> defines, string vertex, string fragment)
    {
        this.gl = gl;
        var header = "#version 330 core\n" + string.Concat(defines.Select(d => $"#define {d}\n")) + "#line 1\n";
        var vs = Compile(ShaderType.VertexShader, header + vertex, name);
        var fs = Compile(ShaderType.FragmentShader, header + fragment, name);
        Handle = gl.CreateProgram();
        gl.AttachShader(Handle, vs);
        gl.AttachShader(Handle, fs);
        gl.LinkProgram(Handle);
        gl.GetProgram(Handle, ProgramPropertyARB.LinkStatus, out var ok);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        if (ok == 0) throw new ShaderException($"Shader '{name}' failed to link: {gl.GetProgramInfoLog(Handle)}");
        gl.GetProgram(Handle, ProgramPropertyARB.ActiveUniforms, out var count);
        for (uint i = 0; i < count; i++)
        {
            var uniformName = gl.GetActiveUniform(Handle, i, out _, out UniformType type);
            var loc = gl.GetUniformLocation(Handle, uniformName);
            if (uniformName.EndsWith("[0]", StringComparison.Ordinal)) uniformName = uniformName[..^3];
            locations[uniformName] = loc;
            types[loc] = type;
        }
    }

    readonly Dictionary<int, UniformType> types = [];

    public uint Handle { get; }

    uint Compile(ShaderType type, string source, string name)
    {
        var s = gl.CreateShader(type);
        gl.ShaderSource(s, source);
        gl.CompileShader(s);
        gl.GetShader(s, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0) throw new ShaderException($"Shader '{name}' ({type}) failed to compile: {gl.GetShaderInfoLog(s)}");
        return s;
    }

    public void Use()
    {
        gl.UseProgram(Handle);
        nextUnit = 0;
    }

    int nextUnit;

    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
            locations[name] = loc = gl.GetUniformLocation(Handle, name);
        return loc;
    }

    public bool Has(string name) => Location(name) >= 0;

    // Values are sent in the shape the shader declared, so a colour fits a vec3 or a vec4 and a number a float or an int.
    public void Set(string name, float v) => Set(name, new Vector4(v, 0, 0, 0));
    public void Set(string name, int v)
    {
        var l = Location(name);
        if (l < 0) return;
        if (types.GetValueOrDefault(l) == UniformType.Float) gl.Uniform1(l, (float)v);
        else gl.Uniform1(l, v);
    }
    public void Set(string name, Vector2 v) => Set(name, new Vector4(v, 0, 0));
    public void Set(string name, Vector3 v) => Set(name, new Vector4(v, 0));
    public void Set(string name, Vector4 v)
    {
        var l = Location(name);
        if (l < 0) return;
        switch (types.GetValueOrDefault(l, UniformType.FloatVec4))
        {
            case UniformType.Float: gl.Uniform1(l, v.X); break;
            case UniformType.FloatVec2: gl.Uniform2(l, v.X, v.Y); break;
            case UniformType.FloatVec3: gl.Uniform3(l, v.X, v.Y, v.Z); break;
            case UniformType.Int or UniformType.Bool: gl.Uniform1(l, (int)v.X); break;
            default: gl.Uniform4(l, v.X, v.Y, v.Z, v.W); break;
        }
    }

    public unsafe void Set(string name, Matrix4x4 m)
    {
        var l = Location(name);
        if (l >= 0) gl.UniformMatrix4(l, 1, false, (float*)&m);
    }

    public unsafe void Set(string name, ReadOnlySpan<Vector4> values)
    {
        // Arrays are known by their bare name (the "[0]" is dropped when the program is linked).
        var l = Location(name);
        if (l < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) gl.Uniform4(l, (uint)values.Length, (float*)p);
    }

    /// <summary>Binds a texture to the next free unit; a sampler2DShadow takes the same call.</summary>
    public void SetTexture(string name, uint texture, Vector2 size = default)
    {
        var l = Location(name);
        if (l < 0) return;
        var unit = nextUnit++;
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, texture);
        gl.Uniform1(l, unit);
        textureUnits[name] = unit;
        if (size != default) Set(TexelSizeName(name), new Vector4(1 / size.X, 1 / size.Y, size.X, size.Y));
    }

    // The texel-size uniform beside each sampler, named once rather than on every draw.
    static readonly ConcurrentDictionary<string, string> texelSizeNames = new(StringComparer.Ordinal);

    static string TexelSizeName(string sampler) => texelSizeNames.GetOrAdd(sampler, static s => s + "_TexelSize");

    public void Apply(PropertyBlock block)
    {
        foreach (var (name, v) in block.Floats) Set(name, v);
        foreach (var (name, v) in block.Ints) Set(name, v);
        foreach (var (name, v) in block.Vectors) Set(name, v);
        foreach (var (name, v) in block.Matrices) Set(name, v);
        foreach (var (name, v) in block.Arrays) Set(name, v);
        foreach (var (name, t) in block.Textures)
            if (t != null) SetTexture(name, t.Bind(gl), new Vector2(t.Width, t.Height));
    }
}

/// <summary>Named shader values: floats, ints, vectors, matrices, vector arrays and textures.</summary>
public class PropertyBlock
{
    internal readonly Dictionary<string, float> Floats = [];
    internal readonly Dictionary<string, int> Ints = [];
    internal readonly Dictionary<string, Vector4> Vectors = [];
    internal readonly Dictionary<string, Matrix4x4> Matrices = [];
    internal readonly Dictionary<string, Vector4[]> Arrays = [];
    internal readonly Dictionary<string, Texture?> Textures = [];

    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetInt(string name, int value) => Ints[name] = value;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public void SetColor(string name, Vector4 linearColor) => Vectors[name] = linearColor;
    public void SetMatrix(string name, Matrix4x4 value) => Matrices[name] = value;

    /// <summary>Stores a copy of the array; the whole array is sent every draw.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!Arrays.TryGetValue(name, out var a) || a.Length != values.Length) Arrays[name] = a = new Vector4[values.Length];
        values.CopyTo(a);
    }

    public void SetTexture(string name, Texture? texture) => Textures[name] = texture;

    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
    public int GetInt(string name) => Ints.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => Vectors.GetValueOrDefault(name);
    public Texture? GetTexture(string name) => Textures.GetValueOrDefault(name);
    public Vector4[]? GetVectorArray(string name) => Arrays.GetValueOrDefault(name);
    public bool HasProperty(string name) =>
        Floats.ContainsKey(name) || Ints.ContainsKey(name) || Vectors.ContainsKey(name) || Matrices.ContainsKey(name) ||
        Arrays.ContainsKey(name) || Textures.ContainsKey(name);

    internal void CopyTo(PropertyBlock other)
    {
        foreach (var (k, v) in Floats) other.Floats[k] = v;
        foreach (var (k, v) in Ints) other.Ints[k] = v;
        foreach (var (k, v) in Vectors) other.Vectors[k] = v;
        foreach (var (k, v) in Matrices) other.Matrices[k] = v;
        foreach (var (k, v) in Arrays) other.Arrays[k] = (Vector4[])v.Clone();
        foreach (var (k, v) in Textures) other.Textures[k] = v;
    }

    internal void Clear()
    {
        Floats.Clear(); Ints.Clear(); Vectors.Clear(); Matrices.Clear(); Arrays.Clear(); Textures.Clear();
    }
}

/// <summary>Values and keywords that every shader sees (a material's own values win).</summary>
public static class ShaderGlobals
{
    static readonly HashSet<string> keywords = [];

    public static PropertyBlock Values { get; } = new();

    public static IReadOnlyCollection<string> Keywords => keywords;

    public static void SetFloat(string name, float value) => Values.SetFloat(name, value);
    public static void SetColor(string name, Vector4 linearColor) => Values.SetColor(name, linearColor);
    public static void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public static void SetTexture(string name, Texture? texture) => Values.SetTexture(name, texture);
    public static void EnableKeyword(string keyword) { if (keywords.Add(keyword)) KeywordGeneration++; }
    public static void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) KeywordGeneration++; }
    public static bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Moves on whenever a keyword of a material or of the globals is switched.</summary>
    internal static int KeywordGeneration { get; set; }

    public static void Reset()
    {
        keywords.Clear();
        KeywordGeneration++;
        Values.Clear();
    }
}
