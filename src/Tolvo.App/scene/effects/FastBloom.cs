using System.Numerics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Effects;

/// <summary>The values of a scene's bloom, as its volume gives them; the pass reads them every frame.</summary>
public sealed class FastBlurVolume
{
    public bool SetBloomIterations;
    public int BloomIterations = 2;
    public float BloomDiffusion = 0.5f;
    public Vector4 BloomColor = Vector4.One;
    public float BloomAmount = 1;
    /// <summary>Brightness where the glow starts, in gamma space (0..20).</summary>
    public float BloomThreshold = 1;
    public float BloomSoftness = 0.5f;
    /// <summary>A stage of the chain to show in place of the picture, for a developer.</summary>
    public FastBloomSettings.DebugMode debugMode;
}

/// <summary>The bloom's own settings, from which a pass starts before a volume gives it the scene's values.</summary>
public sealed class FastBloomSettings
{
    /// <summary>
    /// What the camera shows: its picture with the glow (None), or one stage of the chain alone: the prefilter's
    /// bright parts, the smallest level of the blur down, the top of the chain added back up, or the composite.
    /// </summary>
    public enum DebugMode { None = 0, ExtractLuminance = 1, DownsampleBlur = 2, Upsample = 3, FinalOutput = 4 }

    public bool SetBloomIterations;
    public int BloomIterations = 6;
    public float BloomDiffusion = 1;
    public Vector4 BloomColor = Vector4.One;
    public float BloomAmount = 1;
    public float BloomThreshold;
    public float BloomSoftness;
    /// <summary>Not read by the pass: the volume's mode is the one shown.</summary>
    public DebugMode debugMode;
}

/// <summary>
/// Puts the bloom on a camera: the camera's glow is then this pass's, and it follows the volume it is given.
/// </summary>
public static class FastBloomFeature
{
    public static FastBloomPass Attach(Camera camera, FastBlurVolume volume, FastBloomSettings? settings = null)
    {
        var pass = new FastBloomPass(settings ?? new FastBloomSettings()) { volume = volume };
        pass.SetShaderProperties();
        camera.BloomEffect = pass;
        return pass;
    }
}

/// <summary>
/// A light bloom on a chain of half-resolution targets: prefilter, down-sample blur, up-sample combine, and the
/// composite, which the camera's final pass draws straight to the screen while it smooths edges and encodes, as a
/// bloom that ends a camera without further post-processing does. At most nine levels; level 0 is half the camera's
/// size. The levels are 10-bit targets holding a quarter of the glow's linear value; where the device cannot draw
/// into such a target they are 8-bit ones with the quarter RGBM-encoded ("_USE_RGBM"): the colour divided by its
/// largest channel, which alpha keeps, so that dim glows keep their precision.
/// </summary>
public sealed class FastBloomPass : BloomEffect
{
    public const int MaxLevels = 9;

    /// <summary>The levels hold the glow divided by this, so that 0..1 covers glows up to four times white.</summary>
    public const float Range = 4;

    public FastBlurVolume? volume;

    public float bloomDiffusion { get; private set; }
    public bool setBloomIterations { get; private set; }
    public int bloomIterations { get; private set; }
    public Vector4 bloomColor { get; private set; }
    public Vector4 bloomData { get; private set; }
    public FastBloomSettings.DebugMode debugMode { get; private set; }

    /// <summary>Whether the chain is 8-bit and RGBM-encoded: the device cannot draw into 10-bit targets, or a developer asked.</summary>
    public bool rgbm { get; private set; }

    /// <summary>The chain's target format, found when the pass first runs.</summary>
    public TargetFormat format { get; private set; } = TargetFormat.TenBit;

    bool? tenBitRenderable;
    bool eightBitOnly;

    /// <summary>Takes the 8-bit path even where 10-bit targets can be made, as a device without them would.</summary>
    public bool EightBitOnly
    {
        get => eightBitOnly;
        set
        {
            eightBitOnly = value;
            ChooseFormat();
        }
    }

    /// <summary>The material keyword of the 8-bit path.</summary>
    public const string RgbmKeyword = "_USE_RGBM";

    /// <summary>The bloom material's five passes, each compiled on its own so that none pays for the others.</summary>
    readonly Material[] passes = [.. Enumerable.Range(0, 5).Select(i =>
    {
        var m = new Material("FastBloom" + i, BloomShader);
        m.EnableKeyword("_PASS_" + i);
        return m;
    })];

    /// <summary>Shows one level of the chain over the whole picture, for the debug modes.</summary>
    readonly Material show = ShowMaterial();

    static Material ShowMaterial()
    {
        var m = new Material("FastBloomShow", BloomShader);
        m.EnableKeyword("_SHOW_LEVEL");
        return m;
    }
    RenderTexture[] down = [], up = [];

    /// <summary>Starts from the bloom's own settings; their tint is taken for its hue alone, at the set amount.</summary>
    public FastBloomPass(FastBloomSettings settings)
    {
        bloomDiffusion = Diffusion(settings.BloomDiffusion);
        bloomData = BloomData(settings.BloomThreshold, settings.BloomSoftness);
        var c = settings.BloomColor;
        var luminance = 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        bloomColor = (luminance > 0 ? c / luminance : Vector4.One) * settings.BloomAmount;
        (setBloomIterations, bloomIterations) = (settings.SetBloomIterations, settings.BloomIterations);
    }

    public FastBloomPass(FastBlurVolume? volume = null) : this(new FastBloomSettings())
    {
        this.volume = volume;
        SetShaderProperties();
    }

    /// <summary>Takes the volume's values; without a volume the previous values stay.</summary>
    public void SetShaderProperties()
    {
        if (volume == null)
        {
            Log.Warning("HighlightBlurVolume component is missing from Volume stack.");
            return;
        }
        bloomDiffusion = Diffusion(volume.BloomDiffusion);
        bloomData = BloomData(volume.BloomThreshold, volume.BloomSoftness);
        bloomColor = volume.BloomColor * volume.BloomAmount;
        (setBloomIterations, bloomIterations) = (volume.SetBloomIterations, volume.BloomIterations);
        debugMode = volume.debugMode;
    }

    public override int SettingsHash
    {
        get
        {
            if (volume != null) SetShaderProperties();
            return HashCode.Combine(bloomDiffusion, bloomData, bloomColor, setBloomIterations, bloomIterations, debugMode, rgbm);
        }
    }

    /// <summary>
    /// The 10-bit chain where the device can draw into it (or before that is known) and no developer asked otherwise,
    /// else the 8-bit one.
    /// </summary>
    void ChooseFormat()
    {
        rgbm = eightBitOnly || tenBitRenderable == false;
        format = rgbm ? TargetFormat.EightBit : TargetFormat.TenBit;
        // A keyword set again changes nothing, so this costs nothing when the path stays.
        foreach (var m in passes) m.SetKeyword(RgbmKeyword, rgbm);
        show.SetKeyword(RgbmKeyword, rgbm);
    }

    /// <summary>The spread kept within 0.05..0.95.</summary>
    public static float Diffusion(float value) => value < 0 ? 0.05f : MathF.Min(value, 1) * 0.9f + 0.05f;

    /// <summary>Threshold (gamma space, made linear), threshold − knee, 2 × knee, 1 / (4 × knee).</summary>
    public static Vector4 BloomData(float thresholdGamma, float softness)
    {
        var t = GammaToLinear(thresholdGamma);
        var knee = t * softness;
        return new Vector4(t, t - knee, 2 * knee, 1 / (4 * knee + 0.0001f));
    }

    static float GammaToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The sizes of the chain's levels for a camera image, the fixed count when one is set.</summary>
    public static List<(int width, int height)> Levels(int width, int height, int? fixedCount = null)
    {
        var (hw, hh) = (width / 2, height / 2);
        var n = fixedCount ?? (int)MathF.Floor(MathF.Log2(MathF.Max(hw, hh)) - 1);
        n = Math.Clamp(n, 1, MaxLevels);
        var sizes = new List<(int, int)>(n);
        var (w, h) = (width, height);
        for (var i = 0; i < n; i++)
        {
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            sizes.Add((w, h));
        }
        return sizes;
    }

    /// <summary>
    /// Prefilter, down and up the chain. The up chain's last step, level 0 mixed with level 1 above it, is taken by
    /// the camera's final pass as it adds the glow: a pass of half the image's size fewer.
    /// </summary>
    public override Glow? Render(PostContext context, RenderTexture image)
    {
        SetShaderProperties();
        if (tenBitRenderable == null)
        {
            tenBitRenderable = context.CanRender(TargetFormat.TenBit);
            ChooseFormat();
            if (tenBitRenderable == false) Log.Info("[FastBloom] no 10-bit render targets here: the glow takes 8-bit RGBM targets");
        }
        var tint = bloomColor * Range;
        passes[0].SetVector("_BloomData", bloomData);
        passes[2].SetFloat("_BlurAmount", bloomDiffusion);
        passes[3].SetVector("_BloomColor", bloomColor);
        var levels = Levels(image.Width, image.Height, setBloomIterations ? bloomIterations : null);
        var n = levels.Count;
        if (down.Length < n) (down, up) = (new RenderTexture[n], new RenderTexture[n]);
        for (var i = 0; i < n; i++)
        {
            down[i] = context.GetTemporary(levels[i].width, levels[i].height, format);
            // The up chain has no level at the bottom, where the lowest down level stands for it, nor at the top.
            if (i > 0 && i < n - 1) up[i] = context.GetTemporary(levels[i].width, levels[i].height, format);
        }
        Pass(context, image, down[0], 0);
        for (var i = 0; i < n - 1; i++)
        {
            passes[1].SetVector("_Offset", new Vector4(1f / levels[i].width, 1f / levels[i].height, 0, 0));
            Pass(context, down[i], down[i + 1], 1);
        }
        for (var i = n - 2; i >= 1; i--)
        {
            passes[2].SetTexture("_BloomTemp", i == n - 2 ? down[n - 1] : up[i + 1]);
            Pass(context, down[i], up[i], 2);
        }
        passes[2].SetTexture("_BloomTemp", null);
        var lower = n == 1 ? null : n == 2 ? down[1] : up[1];
        if (Shown(n, lower) is { } stage)
        {
            // The stage alone stands in for the picture, at the glow's strength, with nothing added over it.
            show.SetVector("_BloomColor", tint);
            context.Blit(stage, image, show);
            return null;
        }
        if (lower == null) return new Glow(down[0], tint, Rgbm: rgbm);
        for (var i = 1; i < n; i++)
        {
            if (down[i] != lower) context.Release(down[i]);
            if (i < n - 1 && up[i] != lower) context.Release(up[i]);
        }
        return new Glow(down[0], tint, lower, bloomDiffusion, rgbm);
    }

    /// <summary>The level that the debug mode shows, or null for the picture with its glow.</summary>
    RenderTexture? Shown(int n, RenderTexture? lower) => debugMode switch
    {
        FastBloomSettings.DebugMode.ExtractLuminance => down[0],
        FastBloomSettings.DebugMode.DownsampleBlur => down[n - 1],
        FastBloomSettings.DebugMode.Upsample => lower ?? down[0],
        _ => null,
    };

    void Pass(PostContext context, Texture source, RenderTexture target, int pass) => context.Blit(source, target, passes[pass]);

    // Passes 0 prefilter, 1 down-sample blur, 2 up-sample combine, 3 composite, 4 copy. The camera's final pass does
    // the composite's sum itself, so 3 and 4 serve a glow put back over an image that other passes still follow.
    // The chain's levels are read through load() and written through store(), which the 8-bit path encodes.
    static readonly Shader BloomShader = Shader.FullScreen("FastBloom", """
        uniform sampler2D _BloomTemp;
        uniform vec4 _BloomTemp_TexelSize;
        uniform vec4 _Offset;
        uniform float _BlurAmount;
        uniform vec4 _BloomColor;
        uniform vec4 _BloomData;

        vec3 prefilter(vec3 c) {
            float b = max(c.r, max(c.g, c.b));
            float soft = clamp(b - _BloomData.y, 0.0, _BloomData.z);
            soft = soft * soft * _BloomData.w;
            float w = max(soft, b - _BloomData.x) / max(b, 1e-4);
            return c * w;
        }

        #if defined(_USE_RGBM)
        // Eight bits: the colour divided by its largest channel, kept in alpha in 255ths and rounded up so the
        // colour stays within range; a little noise on the colour hides the steps.
        vec4 store(vec3 c) {
            float m = clamp(max(c.r, max(c.g, c.b)), 1.0 / 255.0, 1.0);
            m = ceil(m * 255.0) / 255.0;
            float n = fract(52.9829 * fract(dot(gl_FragCoord.xy, vec2(0.06711, 0.00583)))) - 0.5;
            n *= step(0.5 / 255.0, max(c.r, max(c.g, c.b)));
            return vec4(clamp(c / m + n / 255.0, 0.0, 1.0), m);
        }
        vec3 load(vec4 t) { return t.rgb * t.a; }
        #else
        // A glow stored at a quarter of its value, with a little noise so its 10 bits show no bands; where there
        // is no glow at all, none is made up.
        vec4 store(vec3 c) {
            float n = fract(52.9829 * fract(dot(gl_FragCoord.xy, vec2(0.06711, 0.00583)))) - 0.5;
            n *= step(0.5 / 1023.0, max(c.r, max(c.g, c.b)));
            return vec4(c + n / 1023.0, 1.0);
        }
        vec3 load(vec4 t) { return t.rgb; }
        #endif

        void main() {
        #if defined(_PASS_0)
            // One filtered tap at the meeting point of the four texels this pixel covers averages them.
            fragColor = store(prefilter(texture(_MainTex, vUv).rgb) * 0.25);
        #elif defined(_PASS_1)
            // Four filtered taps a texel out each way: a four-by-four box of the level above.
            vec2 o = _Offset.xy;
            vec3 c = load(texture(_MainTex, vUv + vec2(-o.x, -o.y))) + load(texture(_MainTex, vUv + vec2(o.x, -o.y)))
                   + load(texture(_MainTex, vUv + vec2(-o.x, o.y))) + load(texture(_MainTex, vUv + vec2(o.x, o.y)));
            fragColor = store(c * 0.25);
        #elif defined(_PASS_2)
            // A tent over the lower level from four filtered taps, mixed with this level's texel as it stands.
            vec2 t = _BloomTemp_TexelSize.xy * 0.7;
            vec3 low = load(texture(_BloomTemp, vUv + t)) + load(texture(_BloomTemp, vUv - t))
                     + load(texture(_BloomTemp, vUv + vec2(t.x, -t.y))) + load(texture(_BloomTemp, vUv + vec2(-t.x, t.y)));
            vec3 here = load(texelFetch(_MainTex, ivec2(gl_FragCoord.xy), 0));
            fragColor = store(mix(here, low * 0.25, _BlurAmount));
        #elif defined(_PASS_3)
            vec4 c = texture(_MainTex, vUv);
            fragColor = vec4(c.rgb + load(texture(_BloomTemp, vUv)) * 4.0 * _BloomColor.rgb, c.a);
        #elif defined(_SHOW_LEVEL)
            // One level of the chain over the whole picture, at the strength the composite would add it.
            fragColor = vec4(load(texture(_MainTex, vUv)) * _BloomColor.rgb, 1.0);
        #else
            fragColor = texture(_MainTex, vUv);
        #endif
        }
        """);
}
