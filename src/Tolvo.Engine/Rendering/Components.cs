using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Physics;

namespace Tolvo.Engine.Rendering;

/// <summary>Everything the renderer draws this frame, kept up to date by the components' enable and disable.</summary>
public static class RenderWorld
{
    internal static readonly List<Camera> Cameras = [];
    internal static readonly List<MeshRenderer> Meshes = [];
    internal static readonly List<BoundingBoxRenderer> Boxes = [];
    internal static readonly List<DirectionalLight> DirectionalLights = [];
    internal static readonly List<PointLight> PointLights = [];
    internal static readonly List<ParticleRenderer> Particles = [];
    internal static readonly List<TexturePass> TexturePasses = [];

    public static int MeshCount => Meshes.Count;
}

/// <summary>
/// A scene camera. Left-handed: it looks along its node's +z with +y up. The image fills the virtual screen.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5;
    /// <summary>Linear colour behind everything when there is no sky.</summary>
    public Vector4 ClearColor { get; set; } = Colors.Hex("#17143F");
    /// <summary>A full-screen material drawn behind the scene (see <see cref="Sky"/>); it may read uInvViewProj.</summary>
    public Material? Sky { get; set; }
    /// <summary>
    /// Below 1, the sky is drawn in two passes: with the keyword SKY_BASE into a target of this fraction of the
    /// scene's size (0.1 to 1), then with SKY_DETAIL over the screen where nothing covers it, reading that picture as
    /// "_SkyBase". A sky whose costly part is smooth works it out for a fraction of the pixels and keeps its fine
    /// detail sharp. At 1 it is drawn once, with neither keyword.
    /// </summary>
    public float SkyResolution { get; set; } = 1;
    /// <summary>Anti-aliasing samples (1 turns it off); limited to what the GPU offers.</summary>
    public int Msaa { get; set; } = 4;
    /// <summary>
    /// Smooths edges in one pass over the finished image when the camera draws without samples: far cheaper than
    /// multisampling where the GPU is a software one.
    /// </summary>
    public bool Fxaa { get; set; }

    /// <summary>
    /// How far, in pixels, a mesh's flat facets may stray from its surface before a finer form of it is drawn. Smooth
    /// normals and edge smoothing hide a pixel or so; at two a ring's outline shows its corners.
    /// </summary>
    public float DetailTolerance { get; set; } = 1;

    /// <summary>The fraction of the viewport's resolution the scene is drawn at (0.1 to 1), then stretched to fill it.</summary>
    public float RenderScale { get; set; } = 1;
    public BloomSettings Bloom { get; } = new();
    /// <summary>A bloom of the camera's own that replaces <see cref="Bloom"/> while it is set and enabled.</summary>
    public BloomEffect? BloomEffect { get; set; }
    /// <summary>Full-screen passes run on the scene's image, in order, before bloom and the final encode.</summary>
    public List<PostEffect> PostEffects { get; } = [];
    /// <summary>Among several enabled cameras, the highest draws.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// When set, the camera draws into this texture, with all its passes, each frame before the window's camera,
    /// and never into the window; its aspect is the texture's.
    /// </summary>
    public CameraTexture? TargetTexture { get; set; }

    /// <summary>
    /// The camera that draws into the window: the enabled one of highest depth without a target texture, the latest
    /// enabled among equals.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderWorld.Cameras)
                if (c.TargetTexture == null && (best == null || c.Depth >= best.Depth)) best = c;
            return best;
        }
    }

    public static float Aspect => Screen.Width / Screen.Height;

    /// <summary>Width over height of what this camera draws: its target texture's, or the virtual screen's.</summary>
    public float ImageAspect => TargetTexture is { } t ? t.Width / (float)t.Height : Aspect;

    protected override void OnEnable() => RenderWorld.Cameras.Add(this);
    protected override void OnDisable() => RenderWorld.Cameras.Remove(this);

    /// <summary>World to view: the inverse of the node's rotation and position (scale is ignored).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Node.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Node.Rotation));

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Projection.Orthographic(-OrthographicSize * ImageAspect, OrthographicSize * ImageAspect, -OrthographicSize, OrthographicSize, Near, Far)
        : Projection.Perspective(FieldOfView, ImageAspect, Near, Far);

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>The ray from the camera through a point of the virtual screen (units, origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var ndc = new Vector2(screenPoint.X / Screen.Width * 2 - 1, screenPoint.Y / Screen.Height * 2 - 1);
        Matrix4x4.Invert(ViewProjection, out var inv);
        var near = Unproject(inv, new Vector3(ndc, -1));
        var far = Unproject(inv, new Vector3(ndc, 1));
        return new Ray(near, far - near);
    }

    /// <summary>Where a world point lands on the virtual screen; z is its distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        var w = MathF.Abs(c.W) < 1e-8f ? 1e-8f : c.W;
        var view = Vector3.Transform(world, ViewMatrix);
        return new Vector3((c.X / w * 0.5f + 0.5f) * Screen.Width, (c.Y / w * 0.5f + 0.5f) * Screen.Height, view.Z);
    }

    static Vector3 Unproject(Matrix4x4 inv, Vector3 ndc)
    {
        var p = Vector4.Transform(new Vector4(ndc, 1), inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}

/// <summary>Bloom of the bright parts: a soft threshold, a chain of blurred half sizes, and an additive composite.</summary>
public sealed class BloomSettings
{
    public bool Enabled { get; set; } = true;
    /// <summary>Linear brightness where bloom starts.</summary>
    public float Threshold { get; set; } = 0.9f;
    /// <summary>Knee as a fraction of the threshold, 0..1.</summary>
    public float Softness { get; set; } = 0.5f;
    /// <summary>Spread, 0..1: how much the wider levels count.</summary>
    public float Diffusion { get; set; } = 0.7f;
    public float Intensity { get; set; } = 0.8f;
    public Vector4 Tint { get; set; } = Vector4.One;
    /// <summary>Fixed number of halvings (1..9), or null for as many as the size allows; each bloom level is two.</summary>
    public int? Iterations { get; set; }

    /// <summary>floor(log2(max(w, h) / 2) - 1) levels of halving, within 1..9.</summary>
    public int LevelCount(int width, int height) =>
        Math.Clamp(Iterations ?? (int)MathF.Floor(MathF.Log2(Math.Max(width / 2, height / 2)) - 1), 1, 9);
}

/// <summary>The one light that casts soft shadows; it shines along its node's +z.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Linear colour.</summary>
    public Vector3 Color { get; set; } = new(1, 0.93f, 0.88f);
    public float Intensity { get; set; } = 0.8f;
    public bool Shadows { get; set; } = true;
    /// <summary>How far shadowed surfaces move towards <see cref="ShadowTint"/>, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.85f;
    /// <summary>Multiplies the colour of a shadowed surface; violet, so shadows are never black.</summary>
    public Vector3 ShadowTint { get; set; } = new(0.52f, 0.46f, 0.86f);
    /// <summary>Radius of the shadow filter in shadow-map texels.</summary>
    public float ShadowSoftness { get; set; } = 3.5f;
    public int ShadowResolution { get; set; } = 2048;

    /// <summary>
    /// Comparisons the shadow filter makes per pixel, 4 or 8: eight keep a wide penumbra smooth, four cost half.
    /// </summary>
    public int ShadowTaps
    {
        get;
        set => field = value >= 8 ? 8 : 4;
    } = 8;

    public Vector3 Direction => Node.Forward;

    protected override void OnEnable() => RenderWorld.DirectionalLights.Add(this);
    protected override void OnDisable() => RenderWorld.DirectionalLights.Remove(this);
}

/// <summary>A light that fades to nothing at <see cref="Range"/>; the eight nearest to the camera shine.</summary>
public sealed class PointLight : Component
{
    public Vector3 Color { get; set; } = Vector3.One;
    public float Intensity { get; set; } = 1;
    public float Range { get; set; } = 3;

    protected override void OnEnable() => RenderWorld.PointLights.Add(this);
    protected override void OnDisable() => RenderWorld.PointLights.Remove(this);
}

/// <summary>Scene-wide light that is not a light source: three-colour ambient and distance fog. Colours are linear.</summary>
public static class Lighting
{
    // Defaults give the night-sky look: violet from above, warmer at the horizon, deep indigo from below.
    static readonly Vector3 DefaultSky = new(0.36f, 0.33f, 0.64f);
    static readonly Vector3 DefaultEquator = new(0.34f, 0.25f, 0.48f);
    static readonly Vector3 DefaultGround = new(0.16f, 0.12f, 0.30f);
    static readonly Vector3 DefaultFog = new(0.1f, 0.08f, 0.25f);

    public static Vector3 AmbientSky { get; set; } = DefaultSky;
    public static Vector3 AmbientEquator { get; set; } = DefaultEquator;
    public static Vector3 AmbientGround { get; set; } = DefaultGround;
    public static bool FogEnabled { get; set; }
    public static Vector3 FogColor { get; set; } = DefaultFog;
    public static float FogStart { get; set; } = 35;
    public static float FogEnd { get; set; } = 120;

    public static void Reset()
    {
        AmbientSky = DefaultSky;
        AmbientEquator = DefaultEquator;
        AmbientGround = DefaultGround;
        FogEnabled = false;
        FogColor = DefaultFog;
        FogStart = 35;
        FogEnd = 120;
    }
}

/// <summary>Draws a mesh with a material at its node. Renderers that share mesh and material draw in one instanced call.</summary>
public sealed class MeshRenderer : Component
{
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;

    /// <summary>Beyond this distance from the camera (times <see cref="SceneRenderer.DrawDistanceScale"/>) it is not drawn.</summary>
    public float MaxDrawDistance { get; set; } = float.PositiveInfinity;

    public Bounds WorldBounds => Mesh == null ? Bounds.Empty : Mesh.LocalBounds.Transform(Node.WorldMatrix);

    /// <summary>Where the renderer last found it, and for how many frames it has stood there: still ones share a cached shadow map.</summary>
    internal Matrix4x4 LastWorld;
    internal int StillFrames;

    protected override void OnEnable() => RenderWorld.Meshes.Add(this);
    protected override void OnDisable() => RenderWorld.Meshes.Remove(this);

    // Its mesh's GPU buffers are let go at the next frame unless another renderer still draws it.
    protected override void OnDestroy()
    {
        if (Mesh != null) SceneRenderer.MayRelease(Mesh);
    }
}

/// <summary>
/// Draws a custom <see cref="ShaderKind.BoundingBox"/> material on a box around its node (size and centre in the
/// node's space). The shader finds its surface inside the box, for instance by ray marching, and writes depth.
/// </summary>
public sealed class BoundingBoxRenderer : Component
{
    public Material? Material { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    /// <summary>
    /// A mesh that stands in for the shader's surface in the shadow map, placed like the box (a unit mesh fills it);
    /// none casts no shadow.
    /// </summary>
    public Mesh? ShadowProxy { get; set; }

    public Matrix4x4 BoxMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * Node.WorldMatrix;

    protected override void OnEnable() => RenderWorld.Boxes.Add(this);
    protected override void OnDisable() => RenderWorld.Boxes.Remove(this);
}

/// <summary>
/// A square picture that a full-screen material paints anew every frame, before the scene is drawn: the fragment form
/// of a kernel that writes a texture in blocks of eight pixels. Only whole blocks are painted, so a size that is no
/// multiple of eight leaves the last partial block as it was. Other materials read <see cref="Output"/>, which
/// stands for the picture from the start: it is painted in the frame that reads it, before anything is drawn.
/// </summary>
public sealed class TexturePass : Component
{
    public TexturePass() => Output = new PassOutput(this);

    /// <summary>The picture, to give to a material; it reads as transparent black until the first frame paints it.</summary>
    public Texture Output { get; }

    /// <summary>The side of the picture in pixels.</summary>
    public int Size { get; set; } = 64;
    public Material? Material { get; set; }
    /// <summary>Bound as the material's _MainTex, when set.</summary>
    public Texture? Source { get; set; }
    /// <summary>Paints one frame only, the first after it was enabled (a copy that later frames only read).</summary>
    public bool Once { get; set; }

    /// <summary>The picture, made the first time the pass is drawn; null before.</summary>
    public RenderTexture? Result { get; internal set; }

    internal bool painted;

    protected override void OnEnable()
    {
        painted = false;
        RenderWorld.TexturePasses.Add(this);
    }

    protected override void OnDisable() => RenderWorld.TexturePasses.Remove(this);

    protected override void OnDestroy()
    {
        Result?.Dispose();
        Result = null;
    }

    sealed class PassOutput(TexturePass pass) : Texture
    {
        internal override uint Bind(Silk.NET.OpenGL.GL gl)
        {
            (Width, Height) = pass.Result is { } r ? (r.Width, r.Height) : (1, 1);
            return pass.Result?.Bind(gl) ?? 0;
        }

        public override void Dispose() { }
    }
}

/// <summary>Ready-made skies.</summary>
public static class Sky
{
    static readonly Shader gradient = Shader.Raw("SkyGradient", ShaderKind.FullScreen, ShaderSources.FullScreenVertex, ShaderSources.SkyGradientFragment);

    /// <summary>A vertical gradient over the screen; colours are sRGB hex, horizon height is 0..1 of the screen.</summary>
    public static Material Gradient(string top, string horizon, string bottom, float horizonHeight = 0.4f)
    {
        var m = new Material("Sky", gradient);
        m.SetVector("_Top", Colors.Hex(top));
        m.SetVector("_Horizon", Colors.Hex(horizon));
        m.SetVector("_Bottom", Colors.Hex(bottom));
        m.SetFloat("_HorizonHeight", horizonHeight);
        return m;
    }
}

public static class Projection
{
    /// <summary>Left-handed perspective (+z into the screen) onto GL's clip space; row vectors.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1 / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, 2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
