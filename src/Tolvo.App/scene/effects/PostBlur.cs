using System.Numerics;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Effects;

/// <summary>
/// A horizontal blur of the camera's image with a highlighted ring: sharp inside the ring, blurred and shaded
/// outside it, the two softened into each other. The blur is taken at half the image's size, where a soft picture
/// loses nothing. Every temporary target it takes is given back in the same frame.
/// </summary>
public sealed class PostBlur : PostEffect
{
    /// <summary>Gives the camera the blur, off until a view of the scene turns it on.</summary>
    public static PostBlur Attach(Camera camera, PostBlur blur)
    {
        blur.Enabled = false;
        camera.PostEffects.Add(blur);
        return blur;
    }

    public int blurRadius = 20;
    public float softenEdge1, softenEdge2, shade;
    public float meridionalPosition = 0.1f;

    readonly Material horizontal = new("PostBlurHorz", HorzShader);
    readonly Material highlight = new("PostBlurHighlight", HighlightShader);

    public void SetProperties(int width, int height)
    {
        foreach (var m in new[] { horizontal, highlight })
        {
            m.SetFloat("radius", 1.0f);
            m.SetFloat("softenEdge1", softenEdge1);
            m.SetFloat("softenEdge2", softenEdge2);
            m.SetFloat("shade", shade);
            m.SetInt("blurRadius", Math.Clamp(blurRadius, 0, 50));
            m.SetFloat("meridionalPosition", meridionalPosition);
            m.SetVector("texResolution", new Vector4(width, height, 0, 0));
        }
    }

    public override void Render(PostContext context, RenderTexture source, RenderTexture destination)
    {
        SetProperties(context.Width, context.Height);
        // The blur is smooth: it is worked out at half the size and read back filtered by the highlight.
        var horzOutput = context.GetTemporary(Math.Max(1, context.Width / 2), Math.Max(1, context.Height / 2));
        try
        {
            context.Blit(source, horzOutput, horizontal);
            highlight.SetTexture("source", source);
            context.Blit(horzOutput, destination, highlight);
            highlight.SetTexture("source", null);
        }
        finally
        {
            context.Release(horzOutput);
        }
    }

    static readonly Shader HorzShader = Shader.FullScreen("PostBlurHorz", """
        uniform int blurRadius;
        // A Gaussian over blurRadius texels either way, two texels a tap: each filtered tap between a pair of texels
        // reads both at once, at the place that weighs them as the curve does.
        void main() {
            float spread = max(1.0, float(blurRadius * blurRadius) * 0.5);
            vec3 sum = texture(_MainTex, vUv).rgb;
            float total = 1.0;
            for (int i = 1; i <= 50; i += 2) {
                if (i > blurRadius) break;
                float w0 = exp(-float(i * i) / spread), w1 = i + 1 > blurRadius ? 0.0 : exp(-float((i + 1) * (i + 1)) / spread);
                float w = w0 + w1;
                vec2 o = vec2((float(i) + w1 / w) * _MainTex_TexelSize.x, 0.0);
                sum += (texture(_MainTex, vUv + o).rgb + texture(_MainTex, vUv - o).rgb) * w;
                total += 2.0 * w;
            }
            fragColor = vec4(sum / total, 1.0);
        }
        """);

    static readonly Shader HighlightShader = Shader.FullScreen("PostBlurHighlight", """
        uniform sampler2D source;
        uniform float radius, softenEdge1, softenEdge2, shade, meridionalPosition;
        uniform vec4 texResolution;
        void main() {
            vec2 p = vUv * texResolution.xy;
            vec2 centre = vec2(0.5, 0.5 + meridionalPosition) * texResolution.xy;
            float r = radius * 0.45 * min(texResolution.x, texResolution.y);
            float d = length(p - centre) / max(r, 1.0);
            float inside = 1.0 - smoothstep(1.0 - softenEdge1, 1.0 + softenEdge2, d);
            vec3 sharp = texture(source, vUv).rgb;
            vec3 blurred = texture(_MainTex, vUv).rgb * (1.0 - shade);
            fragColor = vec4(mix(blurred, sharp, inside), 1.0);
        }
        """);
}
