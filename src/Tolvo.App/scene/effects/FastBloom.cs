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
    public float BloomThreshold = 1;
    public float BloomSoftness = 0.5f;
}

/// <summary>
/// A light bloom on a chain of half-resolution targets: prefilter, down-sample blur, up-sample combine and
/// composite over the camera's image. At most nine levels; level 0 is half the camera's size.
/// </summary>
public sealed class FastBloomPass : PostEffect
{
    public const int MaxLevels = 9;

    public FastBlurVolume? volume;

    public float bloomDiffusion { get; private set; }
    public bool setBloomIterations { get; private set; }
    public int bloomIterations { get; private set; }
    public Vector4 bloomColor { get; private set; }
    public Vector4 bloomData { get; private set; }

    readonly Material material = new("FastBloom", BloomShader);

    public FastBloomPass(FastBlurVolume? volume = null)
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

    public override void Render(PostContext context, RenderTexture source, RenderTexture destination)
    {
        SetShaderProperties();
        material.SetFloat("_BlurAmount", bloomDiffusion);
        material.SetVector("_BloomColor", bloomColor);
        material.SetVector("_BloomData", bloomData);
        var levels = Levels(context.Width, context.Height, setBloomIterations ? bloomIterations : null);
        var n = levels.Count;
        var down = new RenderTexture[n];
        var up = new RenderTexture[n];
        for (var i = 0; i < n; i++)
        {
            down[i] = context.GetTemporary(levels[i].width, levels[i].height);
            up[i] = context.GetTemporary(levels[i].width, levels[i].height);
        }
        Pass(context, source, down[0], 0);
        for (var i = 0; i < n - 1; i++)
        {
            material.SetVector("_Offset", new Vector4(1f / levels[i].width, 1f / levels[i].height, 0, 0));
            Pass(context, down[i], down[i + 1], 1);
        }
        for (var i = n - 2; i >= 0; i--)
        {
            material.SetTexture("_BloomTemp", i == n - 2 ? down[n - 1] : up[i + 1]);
            Pass(context, down[i], up[i], 2);
        }
        // With a single level there is no up chain: the prefiltered level itself is composited.
        material.SetTexture("_BloomTemp", n == 1 ? down[0] : up[0]);
        Pass(context, source, destination, 3);
        material.SetTexture("_BloomTemp", null);
        for (var i = 0; i < n; i++)
        {
            context.Release(down[i]);
            context.Release(up[i]);
        }
    }

    void Pass(PostContext context, Texture source, RenderTexture target, int pass)
    {
        material.SetInt("_Pass", pass);
        context.Blit(source, target, material);
    }

    static readonly Shader BloomShader = Shader.FullScreen("FastBloom", """
        uniform int _Pass;
        uniform sampler2D _BloomTemp;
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

        void main() {
            vec2 t = _MainTex_TexelSize.xy;
            if (_Pass == 0) {
                vec3 c = texture(_MainTex, vUv + t * vec2(-0.5, -0.5)).rgb + texture(_MainTex, vUv + t * vec2(0.5, -0.5)).rgb
                       + texture(_MainTex, vUv + t * vec2(-0.5, 0.5)).rgb + texture(_MainTex, vUv + t * vec2(0.5, 0.5)).rgb;
                fragColor = vec4(prefilter(c * 0.25), 1.0);
            } else if (_Pass == 1) {
                vec2 o = t * 1.5;
                vec3 c = texture(_MainTex, vUv).rgb * 0.4
                       + (texture(_MainTex, vUv + vec2(o.x, o.y)).rgb + texture(_MainTex, vUv - vec2(o.x, o.y)).rgb
                       + texture(_MainTex, vUv + vec2(o.x, -o.y)).rgb + texture(_MainTex, vUv - vec2(o.x, -o.y)).rgb) * 0.15;
                fragColor = vec4(c, 1.0);
            } else if (_Pass == 2) {
                vec3 lower = texture(_BloomTemp, vUv).rgb;
                fragColor = vec4(mix(texture(_MainTex, vUv).rgb, lower, _BlurAmount), 1.0);
            } else if (_Pass == 3) {
                vec4 c = texture(_MainTex, vUv);
                fragColor = vec4(c.rgb + texture(_BloomTemp, vUv).rgb * _BloomColor.rgb, c.a);
            } else {
                fragColor = texture(_MainTex, vUv);
            }
        }
        """);
}
