using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Effects;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// A soft ring of light round the companion's spot in the clearing, lit by the camera's arrival: while the opening
/// flight comes in it opens out and brightens, and at the camera's resting place it glows in full.
/// </summary>
public static class ArrivalRing
{
    public const string ShowState = "Show";

    /// <param name="camera">The scene's camera, whose distance to <paramref name="pivot"/> lights the ring.</param>
    /// <param name="restDistance">The camera's distance to the pivot at rest: the ring is fully lit from there in.</param>
    public static Node Build(Node camera, Node pivot, Vector3 at, float restDistance)
    {
        var material = new Material("ArrivalRing", RingShader) { BaseColor = new Vector4(0.55f, 0.95f, 0.86f, 1), Blend = BlendMode.Additive, CastShadows = false, Queue = 30 };
        material.SetFloat("_Alpha", 0);
        var renderer = new MeshRenderer(Primitives.Torus(0.78f, 0.028f, 64, 10), material) { CastShadows = false };
        var states = new AnimatorController();
        states.AddState(ShowState, new AnimationClip(ShowState)
            .SmoothKeys("", AnimatedProperty.Scale, (0, new Vector3(0.45f, 1, 0.45f)), (1, Vector3.One))
            .SmoothKeys("", AnimatedProperty.Position, (0, at + new Vector3(0, 0.35f, 0)), (1, at)));
        // Scrubbed by the indicator, never run.
        var animator = new Animator(states) { Speed = 0 };
        var ring = new Node("ArrivalRing") { LocalPosition = at }.With(renderer).With(animator);
        ring.AddComponent(new IndicatorController
        {
            animator = animator, Pivot = pivot, mainCamera = camera, meshRenderer = renderer, animationName = ShowState,
            minDistance = restDistance + 0.5f, maxDistance = restDistance * 1.9f,
        });
        return ring;
    }

    static readonly Shader RingShader = Shader.Surface("ArrivalRing", """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vShadowPos;
        uniform vec4 _BaseColor;
        uniform float _Alpha;
        uniform float _G_Time;
        out vec4 fragColor;
        void main() {
            float pulse = 0.8 + 0.2 * sin(_G_Time * 1.7);
            fragColor = vec4(_BaseColor.rgb * 1.1 * pulse * _Alpha, 1.0);
        }
        """);
}
