using System.Diagnostics;
using Silk.NET.OpenGL;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Rendering;

/// <summary>
/// Draws the main camera's view of the scene before the UI: shadow map, sky, opaque meshes batched by material and
/// instanced, bounding-box shaders, blended meshes back to front, additive particles, multisample resolve, post
/// effects, bloom, and the final encode into the frame's framebuffer over the virtual screen's area. Before it, each
/// enabled camera with a target texture draws into that texture the same way.
/// </summary>
public sealed partial class SceneRenderer : IPresentsDamage
{
    public const int DefaultOrder = 10;

    static SceneRenderer? installed;

    readonly Dictionary<(Material, Mesh), List<Matrix4x4>> batches = [];
    readonly Dictionary<(Material, Mesh), List<Matrix4x4>> casters = [];
    /// <summary>Casters that moved within the last frames; they are drawn over the still ones' cached map each frame.</summary>
    readonly Dictionary<(Material, Mesh), List<Matrix4x4>> movingCasters = [];
    readonly List<(float dist, int order, Material mat, Mesh mesh, Matrix4x4 world)> blended = [];
    readonly List<Matrix4x4> single = [];
    internal readonly RenderTexturePool Pool = new();
    GL? gl;
    uint emptyVao, particleVao, particleCorners, particleInstances;
    /// <summary>
    /// One instance buffer for each draw of a frame. Writing a buffer that an earlier draw of the same frame still
    /// reads makes a software rasteriser finish that draw first, which would serialise the whole frame.
    /// </summary>
    readonly List<uint> instanceBuffers = [];
    int nextInstanceBuffer;
    uint shadowFbo, shadowTexture, stillFbo, stillTexture;
    Bounds shadowFit = Bounds.Empty;
    Quaternion shadowFitRotation;
    int shadowSize;
    /// <summary>Scratch lists kept between frames: the opaque batches in draw order, and those left empty.</summary>
    readonly List<(Material, Mesh)> drawOrder = [], emptied = [];
    /// <summary>The finest facet tolerance, in its own units, that any opaque copy of a mesh needs this frame.</summary>
    readonly Dictionary<Mesh, float> detail = [];

    /// <summary>The form of an opaque mesh that this frame draws.</summary>
    Mesh Lod(Mesh mesh) => detail.TryGetValue(mesh, out var tolerance) ? mesh.Detail(tolerance) : mesh;

    /// <summary>The depth of each opaque batch's nearest instance this frame.</summary>
    readonly Dictionary<(Material, Mesh), float> batchDepth = [];
    /// <summary>The box round each opaque batch's instances this frame, for the point lights that can reach it.</summary>
    readonly Dictionary<(Material, Mesh), Bounds> batchReach = [];

    /// <summary>The renderer of each instance of a batch, in the batch's order.</summary>
    readonly Dictionary<(Material, Mesh), List<MeshRenderer>> batchOwners = [];
    Comparison<(Material, Mesh)>? byQueueAndDepth;
    RenderTexture? msaaTarget, resolved;
    int maxSamples;
    Mesh? cube;
    Material? copy, composite, prefilter, down, up;
    Matrix4x4 lightViewProj;
    bool hasShadow;
    DirectionalLight? sun;
    float[] instanceScratch = new float[16 * 256];
    float[] particleScratch = new float[8 * 256];

    public SceneRenderer(int order = DefaultOrder) => Order = order;

    public int Order { get; }

    /// <summary>Adds the renderer to the frame's passes once; later calls return the same one.</summary>
    public static SceneRenderer Install()
    {
        if (installed == null || !RenderPasses.All.Contains(installed))
        {
            installed = new SceneRenderer();
            RenderPasses.Add(installed);
        }
        return installed;
    }

    /// <summary>Scales every renderer's maximum draw distance; lower quality levels draw less scenery.</summary>
    public static float DrawDistanceScale { get; set; } = 1;

    /// <summary>Draw calls of the last frame, for the benchmark and tests.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted in the last frame, the shadow map's included.</summary>
    public long Triangles { get; private set; }

    /// <summary>Whether the last frame drew the shadow map again.</summary>
    public bool ShadowMapDrawn { get; private set; }

    /// <summary>
    /// When set, the GPU is made to finish after each stage of the frame and the stage is timed. It slows the frame
    /// down; it is for the benchmark's breakdown only.
    /// </summary>
    public bool ProfileStages { get; set; }

    /// <summary>The keyword of shaders built while the sun casts a shadow map this frame.</summary>
    const string ShadowsKeyword = "SHADOWS";

    /// <summary>The keyword of shaders built with the sun's eight-tap shadow filter.</summary>
    const string WideShadowFilter = "SHADOW_WIDE_FILTER";

    /// <summary>
    /// Triangles handed over between flushes: preparing them is what the main thread spends its time on, about a
    /// tenth of a microsecond each.
    /// </summary>
    const int FlushTriangles = 8000;

    /// <summary>The first flush comes sooner, so the rasteriser's threads start on the nearest batches at once.</summary>
    const int FirstFlush = 4;

    /// <summary>Milliseconds of each stage of the last frame, while <see cref="ProfileStages"/> is set.</summary>
    public IReadOnlyDictionary<string, double> StageMilliseconds => stageTimes;

    /// <summary>Processor milliseconds of each stage of the last frame, every thread's, while stages are profiled.</summary>
    public IReadOnlyDictionary<string, double> StageProcessorMilliseconds => stageCpu;

    readonly Dictionary<string, double> stageTimes = [], stageCpu = [];
    long stageStart;
    TimeSpan stageCpuStart;

    /// <summary>Ends the stage that began at the last call; nothing unless stages are profiled.</summary>
    void Stage(GL g, string name)
    {
        if (!ProfileStages) return;
        g.Finish();
        var now = Stopwatch.GetTimestamp();
        stageTimes[name] = stageTimes.GetValueOrDefault(name) + Stopwatch.GetElapsedTime(stageStart, now).TotalMilliseconds;
        stageStart = now;
        var cpu = Environment.CpuUsage.TotalTime;
        stageCpu[name] = stageCpu.GetValueOrDefault(name) + (cpu - stageCpuStart).TotalMilliseconds;
        stageCpuStart = cpu;
    }

    public void Render(FrameTarget target)
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowMapDrawn = false;
        stageTimes.Clear();
        stageCpu.Clear();
        nextInstanceBuffer = 0;
        var camera = Camera.Main;
        if (RenderPasses.SceneCovered || camera == null)
        {
            // What changes while nothing is drawn is not followed: the next picture is drawn whole.
            pictureValid = false;
            if (RenderPasses.SceneCovered || !AnyTextureCamera()) return;
        }
        var g = target.Gl;
        EnsureResources(g);
        ReleaseUnused(g);
        // The virtual screen's rectangle within the frame, rounded as the 2D layer rounds it, in GL's bottom-up rows.
        var scale = MathF.Min(target.PixelWidth / Screen.Width, target.PixelHeight / Screen.Height);
        var ox = (target.PixelWidth - Screen.Width * scale) / 2;
        var oy = (target.PixelHeight - Screen.Height * scale) / 2;
        var left = (int)MathF.Round(ox);
        var top = (int)MathF.Round(oy);
        var w = Math.Max(1, Math.Min(target.PixelWidth, (int)MathF.Round(ox + Screen.Width * scale)) - left);
        var h = Math.Max(1, Math.Min(target.PixelHeight, (int)MathF.Round(oy + Screen.Height * scale)) - top);
        var x = left;
        var y = target.PixelHeight - (top + h);
        try
        {
            PaintTexturePasses(g);
            RenderTextureCameras(g);
            presentDamage = target.Damage;
            if (camera != null) RenderCamera(g, camera, target.Framebuffer, x, y, w, h, target.KeepsPicture);
            // Drawn through the post effects or straight into the window: all of it.
            if (presentDamage != null && camera != null) presentDamage.AddWhole();
            presentDamage = null;
        }
        finally
        {
            Pool.EndFrame();
            RestoreState(g, target);
        }
    }

    static bool AnyTextureCamera()
    {
        foreach (var c in RenderWorld.Cameras)
            if (c.TargetTexture != null) return true;
        return false;
    }

    /// <summary>Each enabled camera with a target texture draws into it, with all its passes, before the window's.</summary>
    void RenderTextureCameras(GL g)
    {
        foreach (var c in RenderWorld.Cameras)
        {
            if (c.TargetTexture is not { } t) continue;
            RenderCamera(g, c, t.Framebuffer(g), 0, 0, t.Width, t.Height);
            t.Frames++;
        }
    }

    /// <summary>The pictures that materials of this frame read, each painted into its own target in whole blocks.</summary>
    void PaintTexturePasses(GL g)
    {
        if (RenderWorld.TexturePasses.Count == 0) return;
        // The 2D pass of the frame before may have left its clip on.
        g.Disable(EnableCap.ScissorTest);
        foreach (var pass in RenderWorld.TexturePasses)
        {
            if (pass.Material == null || (pass.Once && pass.painted)) continue;
            var size = Math.Max(1, pass.Size);
            if (pass.Result is not { } result || result.Width != size)
            {
                pass.Result?.Dispose();
                pass.Result = result = new RenderTexture(g, size, size, false);
                g.BindFramebuffer(FramebufferTarget.Framebuffer, result.Framebuffer);
                g.ClearColor(0, 0, 0, 0);
                g.Clear(ClearBufferMask.ColorBufferBit);
            }
            var blocks = size / 8 * 8;
            if (blocks > 0) Blit(g, pass.Source, result.Framebuffer, 0, 0, blocks, blocks, pass.Material);
            pass.painted = true;
        }
    }

    /// <summary>Meshes whose renderers were destroyed since the last frame: those none still draws are released.</summary>
    static readonly HashSet<Mesh> orphans = [];
    readonly HashSet<Mesh> inUse = [];

    internal static void MayRelease(Mesh mesh) => orphans.Add(mesh);

    /// <summary>
    /// Frees the GPU buffers of meshes that no live renderer holds any more, such as those of a scene that unloaded;
    /// one drawn again later is uploaded anew. Only buffers made on this frame's context are freed here.
    /// </summary>
    void ReleaseUnused(GL g)
    {
        if (orphans.Count == 0) return;
        inUse.Clear();
        foreach (var r in RenderWorld.Meshes)
            if (r.Mesh != null) inUse.Add(r.Mesh);
        foreach (var mesh in orphans)
            if (!inUse.Contains(mesh) && mesh.UploadedOn(g)) mesh.Dispose();
        orphans.Clear();
        inUse.Clear();
    }

    void EnsureResources(GL g)
    {
        if (gl == g) return;
        if (gl != null)
        {
            // A new context: what was made on the old one went with it, and its names may belong to others here.
            kept.Clear();
            picture = null;
            msaaTarget = resolved = stillImage = null;
            Pool.Forget();
            shadowTexture = shadowFbo = stillTexture = stillFbo = 0;
            shadowSize = 0;
            shadowSignature = stillSignature = 0;
            movingTexels = null;
            ForgetPicture();
        }
        gl = g;
        instanceBuffers.Clear();
        emptyVao = g.GenVertexArray();
        maxSamples = g.GetInteger(GLEnum.MaxSamples);
        cube = Primitives.RoundedBox(Vector3.One, 0, 1, "bounding box");
        copy = new Material("Copy", Shader.FullScreen("Copy", ShaderSources.Copy));
        composite = new Material("Composite", Shader.FullScreen("Composite", ShaderSources.Composite));
        prefilter = new Material("BloomPrefilter", Shader.FullScreen("BloomPrefilter", ShaderSources.BloomPrefilter));
        down = new Material("BloomDown", Shader.FullScreen("BloomDown", ShaderSources.BloomDown));
        up = new Material("BloomUp", Shader.FullScreen("BloomUp", ShaderSources.BloomUp));
        unsafe
        {
            particleVao = g.GenVertexArray();
            g.BindVertexArray(particleVao);
            particleCorners = g.GenBuffer();
            g.BindBuffer(BufferTargetARB.ArrayBuffer, particleCorners);
            float[] corners = [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f];
            fixed (float* p = corners) g.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(corners.Length * 4), p, BufferUsageARB.StaticDraw);
            g.EnableVertexAttribArray(0);
            g.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, 8, (void*)0);
            particleInstances = g.GenBuffer();
            g.BindBuffer(BufferTargetARB.ArrayBuffer, particleInstances);
            g.EnableVertexAttribArray(1);
            g.VertexAttribPointer(1, 4, VertexAttribPointerType.Float, false, 32, (void*)0);
            g.VertexAttribDivisor(1, 1);
            g.EnableVertexAttribArray(2);
            g.VertexAttribPointer(2, 4, VertexAttribPointerType.Float, false, 32, (void*)16);
            g.VertexAttribDivisor(2, 1);
            g.BindVertexArray(0);
        }
    }

    void RenderCamera(GL g, Camera camera, uint targetFbo, int vx, int vy, int fullWidth, int fullHeight, bool keepsPicture = false)
    {
        // Dynamic resolution: the scene is drawn at the camera's scale and stretched over the viewport at the end.
        var renderScale = Math.Clamp(camera.RenderScale, 0.1f, 1f);
        var w = Math.Max(1, (int)MathF.Round(fullWidth * renderScale));
        var h = Math.Max(1, (int)MathF.Round(fullHeight * renderScale));
        var samples = Math.Clamp(camera.Msaa, 1, Math.Max(1, maxSamples));
        // A camera that draws into a texture keeps its own targets, so two cameras of different sizes a frame do
        // not make each other's again.
        var into = camera.TargetTexture;
        ref var msaaTarget = ref into != null ? ref into.SceneTarget : ref this.msaaTarget;
        ref var resolved = ref into != null ? ref into.SceneResolved : ref this.resolved;
        if (msaaTarget == null || msaaTarget.Width != w || msaaTarget.Height != h || msaaTarget.Samples != samples)
        {
            msaaTarget?.Dispose();
            resolved?.Dispose();
            msaaTarget = new RenderTexture(g, w, h, true, samples);
            resolved = samples > 1 ? new RenderTexture(g, w, h, false) : null;
            if (into == null) pictureValid = false;
        }
        // Only the window's camera keeps its picture, and only while no post effect reworks the whole image.
        var retain = RetainPicture && keepsPicture && into == null && !AnyPostEffect(camera) && !AnyRepaintedTexture();
        if (into == null && !retain && pictureValid) DropKept();
        if (ProfileStages) { g.Finish(); stageStart = Stopwatch.GetTimestamp(); stageCpuStart = Environment.CpuUsage.TotalTime; }
        CollectBatches(camera, h);
        GatherPointLights(camera.Node.Position);
        Stage(g, "collect");
        RenderShadowMap(g, holdMoving: retain);
        if (hasShadow) ShaderGlobals.EnableKeyword(ShadowsKeyword);
        else ShaderGlobals.DisableKeyword(ShadowsKeyword);
        Stage(g, "shadow");

        var viewProj = camera.ViewProjection;
        var draw = PictureDraw.Whole;
        if (retain)
        {
            if (picture == null || picture.Width != fullWidth || picture.Height != fullHeight)
            {
                picture?.Dispose();
                picture = new CameraTexture(fullWidth, fullHeight);
                pictureValid = false;
            }
            if (stillImage == null || stillImage.Width != w || stillImage.Height != h || stillImage.Samples != samples)
            {
                stillImage?.Dispose();
                stillImage = new RenderTexture(g, w, h, true, samples);
                pictureValid = false;
            }
            if (keptMade) pictureValid = false;
            keptMade = false;
            draw = Plan(camera, viewProj, w, h, fullWidth, fullHeight, samples);
            if (movingShadowsDue is { } due && (draw == PictureDraw.Whole || movedCasters.Count > 0)) DrawMovingShadows(g, false, due);
            keeping = true;
            keptNext = 0;
        }
        LastDraw = draw;
        LastDrawnShare = 1;
        try
        {
            if (draw == PictureDraw.Kept)
            {
                LastDrawnShare = 0;
                Stage(g, "composite");
            }
            else
            {
                var skyBase = draw == PictureDraw.Whole || skyRefresh ? RenderSkyBase(g, camera, w, h) : KeptSkyBase(camera, w, h);
                Stage(g, "sky");
                var output = retain ? picture!.Framebuffer(g) : targetFbo;
                var (ox, oy) = retain ? (0, 0) : (vx, vy);
                if (draw == PictureDraw.Whole) DrawPicture(g, camera, viewProj, msaaTarget, resolved, skyBase, output, ox, oy, fullWidth, fullHeight, samples);
                else
                {
                    var drawnArea = 0f;
                    (clipWidth, clipHeight) = (w, h);
                    foreach (var r in dirty) drawnArea += r.Grow(GlowMargin).Snap(w, h).Area;
                    clips = dirty;
                    DrawPicture(g, camera, viewProj, msaaTarget, resolved, skyBase, output, ox, oy, fullWidth, fullHeight, samples);
                    clips = null;
                    g.Disable(EnableCap.ScissorTest);
                    LastDrawnShare = drawnArea / (w * (float)h);
                }
            }
            if (retain)
            {
                // The kept picture goes out as it stands: where the window kept the last frame, only where it changed.
                g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, picture!.Framebuffer(g));
                g.BindFramebuffer(FramebufferTarget.DrawFramebuffer, targetFbo);
                if (presentDamage is { Whole: false } window && draw != PictureDraw.Whole) PresentChanged(g, window, draw, vx, vy, w, h, fullWidth, fullHeight);
                else
                {
                    presentDamage?.AddWhole();
                    g.BlitFramebuffer(0, 0, fullWidth, fullHeight, vx, vy, vx + fullWidth, vy + fullHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
                }
                // The window's frame is accounted for.
                presentDamage = null;
                Stage(g, "present");
            }
        }
        finally
        {
            clip = null;
            keeping = false;
            visible.Clear();
        }
    }

    /// <summary>Whether a texture is painted again every frame: what shows it changes without its material changing.</summary>
    static bool AnyRepaintedTexture()
    {
        foreach (var pass in RenderWorld.TexturePasses)
            if (pass.Material != null && !pass.Once) return true;
        return false;
    }

    static bool AnyPostEffect(Camera camera)
    {
        foreach (var e in camera.PostEffects)
            if (e.Enabled) return true;
        return false;
    }

    /// <summary>The sky's base as the last whole frame drew it, in the kept target it was drawn into.</summary>
    RenderTexture? KeptSkyBase(Camera camera, int w, int h)
    {
        if (camera.Sky == null || camera.SkyResolution >= 1) return null;
        var scale = MathF.Max(0.1f, camera.SkyResolution);
        return Temporary(gl!, Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)), TargetFormat.HalfFloat);
    }

    /// <summary>Which part of the scene a drawing of it takes: all of it, what stands still with the sky, or what moves.</summary>
    enum SceneLayer { All, Still, Moving, Sky }

    /// <summary>
    /// The scene into its image, or while <see cref="clip"/> is set the part of it within. <see cref="SceneLayer.Still"/>
    /// draws only what stands still and the sky, over a cleared image; <see cref="SceneLayer.Moving"/> draws the rest
    /// over an image that holds the still layer already.
    /// </summary>
    void DrawScene(GL g, Camera camera, Matrix4x4 viewProj, RenderTexture msaaTarget, RenderTexture? skyBase, SceneLayer layer = SceneLayer.All)
    {
        var w = msaaTarget.Width;
        var h = msaaTarget.Height;
        g.BindFramebuffer(FramebufferTarget.Framebuffer, msaaTarget.Framebuffer);
        g.Viewport(0, 0, (uint)w, (uint)h);
        var clear = camera.ClearColor;
        g.ClearColor(clear.X, clear.Y, clear.Z, 1);
        g.DepthMask(true);
        ClipTo(g, 0, 0, w, h, 0);
        if (layer is SceneLayer.All or SceneLayer.Still) g.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        g.Enable(EnableCap.DepthTest);
        g.DepthFunc(DepthFunction.Lequal);
        g.Enable(EnableCap.CullFace);
        g.FrontFace(FrontFaceDirection.CW);
        g.CullFace(TriangleFace.Back);
        g.Disable(EnableCap.Blend);

        drawOrder.Clear();
        foreach (var key in batches.Keys) drawOrder.Add(key);
        // Near to far within a queue, so that what stands behind fails the depth test before it is shaded.
        drawOrder.Sort(byQueueAndDepth ??= (a, b) => a.Item1.Queue != b.Item1.Queue ? a.Item1.Queue.CompareTo(b.Item1.Queue)
            : batchDepth[a] != batchDepth[b] ? batchDepth[a].CompareTo(batchDepth[b]) : string.CompareOrdinal(a.Item1.Name, b.Item1.Name));
        var drawn = 0;
        var flushedAt = Triangles;
        foreach (var (mat, mesh) in drawOrder)
        {
            if (mat.Blend != BlendMode.Opaque || layer == SceneLayer.Sky) continue;
            drawReach = batchReach[(mat, mesh)];
            if (!InClip(drawReach, viewProj)) continue;
            var instances = layer == SceneLayer.All ? batches[(mat, mesh)] : InLayer((mat, mesh), layer == SceneLayer.Moving);
            // Within a rectangle, copies of a mesh outside it cost their vertices for nothing.
            if (clip != null && instances.Count > 1) instances = InClip(instances, mesh, viewProj);
            if (instances.Count == 0) continue;
            DrawBatch(g, camera, viewProj, mat, Lod(mesh), instances);
            // A software rasteriser starts shading only once what was queued is flushed: handing it the scene in
            // parts lets it shade one part while this thread prepares the next, where one flush at the end would
            // leave its threads idle until then. A GPU takes the same few flushes in its stride.
            if (++drawn == FirstFlush || Triangles - flushedAt >= FlushTriangles)
            {
                g.Flush();
                flushedAt = Triangles;
            }
        }
        drawReach = Bounds.Empty;
        Stage(g, "opaque");

        if (camera.Sky != null && layer != SceneLayer.Moving)
        {
            // After the opaque scene and at the far plane, so the sky is shaded only where nothing covers it.
            g.DepthMask(false);
            g.DepthRange(1, 1);
            g.Disable(EnableCap.CullFace);
            Matrix4x4.Invert(viewProj, out var inv);
            camera.Sky.SetMatrix("uInvViewProj", inv);
            camera.Sky.SetVector("uCameraPos", new Vector4(camera.Node.Position, 1));
            if (skyBase == null) DrawFullScreen(g, camera.Sky, null);
            else
            {
                camera.Sky.SetTexture("_SkyBase", skyBase);
                DrawFullScreenWith(g, camera.Sky, SkyPass(g, camera.Sky, "SKY_DETAIL", skyDetailKeywords));
                camera.Sky.SetTexture("_SkyBase", null);
            }
            g.DepthRange(0, 1);
            g.DepthMask(true);
            g.Enable(EnableCap.CullFace);
        }
        Stage(g, "sky");
        if (layer is SceneLayer.Still or SceneLayer.Sky)
        {
            g.Disable(EnableCap.DepthTest);
            g.Disable(EnableCap.CullFace);
            return;
        }

        g.CullFace(TriangleFace.Front); // the inside of the box, so the shader still runs with the camera within it
        foreach (var box in RenderWorld.Boxes)
        {
            if (box.Material == null || box.Material.Shader.Kind != ShaderKind.BoundingBox) continue;
            var model = box.BoxMatrix;
            if (!InClip(UnitBox.Transform(model), viewProj)) continue;
            // Every light: what a box's shader draws may lie anywhere along the rays through it, not within it.
            var lights = pointCount;
            if (Program(g, box.Material, lights > 0) is not { } p) continue;
            BeginProgram(p, camera, viewProj, lights);
            Matrix4x4.Invert(model, out var invModel);
            Matrix4x4.Invert(viewProj, out var invVp);
            p.Set("uModel", model);
            p.Set("uInvModel", invModel);
            p.Set("uInvViewProj", invVp);
            p.Set("uViewport", new Vector4(0, 0, w, h));
            p.Set("uTime", (float)Frame.Time);
            p.Apply(box.Material);
            // A soft-edged surface may blend over what is behind it; it still writes its depth.
            if (box.Material.Blend != BlendMode.Opaque)
            {
                g.Enable(EnableCap.Blend);
                if (box.Material.Blend == BlendMode.Additive) g.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                else g.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            }
            single.Clear();
            single.Add(Matrix4x4.Identity);
            DrawInstances(g, cube!, single);
            g.Disable(EnableCap.Blend);
        }
        g.CullFace(TriangleFace.Back);
        Stage(g, "boxes");

        if (blended.Count > 0)
        {
            g.Enable(EnableCap.Blend);
            g.DepthMask(false);
            // Far to near; among equals, in the order they were found.
            for (var i = 0; i < blended.Count; i++) blended[i] = blended[i] with { order = i };
            blended.Sort(static (a, b) => a.dist != b.dist ? b.dist.CompareTo(a.dist) : a.order.CompareTo(b.order));
            foreach (var (_, _, mat, mesh, world) in blended)
            {
                drawReach = mesh.LocalBounds.Transform(world);
                if (!InClip(drawReach, viewProj)) continue;
                if (mat.Blend == BlendMode.Additive) g.BlendFunc(BlendingFactor.One, BlendingFactor.One);
                else g.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                single.Clear();
                single.Add(world);
                DrawBatch(g, camera, viewProj, mat, mesh, single);
            }
            drawReach = Bounds.Empty;
            g.DepthMask(true);
            g.Disable(EnableCap.Blend);
        }

        DrawParticles(g, camera, viewProj);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.CullFace);
        Stage(g, "blended");

    }

    /// <summary>
    /// Draws the camera's picture, or while <see cref="clips"/> are set the parts of it within them: the scene, its
    /// glow, and the final pass into <paramref name="output"/> at (ox, oy).
    /// </summary>
    void DrawPicture(GL g, Camera camera, Matrix4x4 viewProj, RenderTexture msaaTarget, RenderTexture? resolved, RenderTexture? skyBase,
        uint output, int ox, int oy, int fullWidth, int fullHeight, int samples)
    {
        var w = msaaTarget.Width;
        var h = msaaTarget.Height;
        blitGrow = 0;
        if (!keeping) DrawScene(g, camera, viewProj, msaaTarget, skyBase);
        else if (clips == null)
        {
            // What stands still goes into its own layer first, and what moves over a copy of it.
            DrawScene(g, camera, viewProj, stillImage!, skyBase, SceneLayer.Still);
            CopyStill(g, msaaTarget);
            DrawScene(g, camera, viewProj, msaaTarget, skyBase, SceneLayer.Moving);
        }
        else
        {
            // Where a moving shadow falls the still layer is drawn again first; then every rectangle takes the still
            // layer and what moves over it.
            foreach (var r in shaded)
            {
                clip = r;
                DrawScene(g, camera, viewProj, stillImage!, skyBase, SceneLayer.Still);
            }
            if (skyRefresh)
                foreach (var r in skyRects)
                {
                    clip = r;
                    DrawScene(g, camera, viewProj, stillImage!, skyBase, SceneLayer.Sky);
                }
            foreach (var r in clips)
            {
                clip = r;
                CopyStill(g, msaaTarget);
                DrawScene(g, camera, viewProj, msaaTarget, skyBase, SceneLayer.Moving);
            }
            clip = null;
            g.Disable(EnableCap.ScissorTest);
        }

        var image = msaaTarget;
        if (resolved != null)
        {
            g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, msaaTarget.Framebuffer);
            g.BindFramebuffer(FramebufferTarget.DrawFramebuffer, resolved.Framebuffer);
            if (clips == null) g.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            else
                foreach (var r in clips)
                    g.BlitFramebuffer((int)r.X0, (int)r.Y0, (int)r.X1, (int)r.Y1, (int)r.X0, (int)r.Y0, (int)r.X1, (int)r.Y1, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            image = resolved;
        }

        PostContext? context = null;
        foreach (var effect in camera.PostEffects)
        {
            if (!effect.Enabled) continue;
            context ??= new PostContext(this, g, camera, w, h);
            var dst = Pool.Get(g, w, h);
            effect.Render(context, image, dst);
            if (image != msaaTarget && image != resolved) Pool.Release(image);
            image = dst;
        }
        Stage(g, "post");

        // From here on each pass works out its glow over the clip and the glow's reach round it.
        blitGrow = GlowMargin;
        RenderTexture? bloom, lower = null;
        Vector4 bloomColor;
        var lowerBlend = 0f;
        var rgbm = false;
        if (camera.BloomEffect is { } own)
        {
            context ??= new PostContext(this, g, camera, w, h);
            var glow = own.Enabled ? own.Render(context, image) : null;
            (bloom, bloomColor, lower, lowerBlend, rgbm) = glow is { } gl ? (gl.Texture, gl.Tint, gl.Lower, gl.LowerBlend, gl.Rgbm) : (null, Vector4.Zero, null, 0, false);
        }
        else
        {
            bloom = camera.Bloom.Enabled ? RenderBloom(g, camera.Bloom, image) : null;
            var b = camera.Bloom;
            bloomColor = b.Tint * (b.Intensity * BloomRange);
        }
        Stage(g, "bloom");
        // Keywords change only when a setting does, so the variant is found again without work.
        composite!.SetKeyword("BLOOM", bloom != null);
        composite.SetKeyword("BLOOM_LOWER", bloom != null && lower != null);
        composite.SetKeyword("BLOOM_RGBM", bloom != null && rgbm);
        composite.SetTexture("_BloomLower", lower);
        composite.SetFloat("_BloomLowerBlend", lowerBlend);
        // Multisampled images are smooth already.
        composite.SetKeyword("EDGE_SMOOTHING", camera.Fxaa && samples == 1);
        composite.SetKeyword("SAME_SIZE", image.Width == fullWidth && image.Height == fullHeight);
        composite.SetVector("_Origin", new Vector4(ox, oy, 0, 0));
        composite.SetTexture("_BloomTex", bloom);
        composite.SetVector("_BloomColor", bloomColor);
        Blit(g, image, output, ox, oy, fullWidth, fullHeight, composite);
        composite.SetTexture("_BloomTex", null);
        composite.SetTexture("_BloomLower", null);
        blitGrow = 0;
        Stage(g, "composite");
    }

    /// <summary>
    /// Groups what the camera sees by material and mesh, blended ones apart; every opaque caster within draw distance
    /// goes to the shadow batches, seen or not, since its shadow may fall into view.
    /// </summary>
    void CollectBatches(Camera camera, int pixelHeight)
    {
        foreach (var list in batches.Values) list.Clear();
        foreach (var list in batchOwners.Values) list.Clear();
        foreach (var list in casters.Values) list.Clear();
        foreach (var list in movingCasters.Values) list.Clear();
        blended.Clear();
        detail.Clear();
        var camPos = camera.Node.Position;
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(camera.ViewProjection, planes);
        var forward = camera.Node.Forward;
        // World units one pixel spans: everywhere alike for an orthographic camera, per unit of depth otherwise.
        var detailPixels = Math.Clamp(camera.DetailTolerance, 0.1f, 8f);
        var pixel = (camera.Orthographic ? 2 * camera.OrthographicSize : 2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360)) / Math.Max(1, pixelHeight);
        foreach (var r in RenderWorld.Meshes)
        {
            if (r.Mesh == null || r.Material == null) continue;
            var world = r.Node.WorldMatrix;
            if (!float.IsPositiveInfinity(r.MaxDrawDistance))
            {
                var reach = r.MaxDrawDistance * DrawDistanceScale;
                if (Vector3.DistanceSquared(camPos, world.Translation) > reach * reach) continue;
            }
            var centre = Vector3.Transform(r.Mesh.LocalBounds.Center, world);
            var radius = BoundingRadius(r.Mesh, world);
            // How far its facets may stray, in the mesh's units, to stay within a fraction of a pixel of its true
            // surface at the depth of its nearest point. Copies of a mesh share the finest form any of them needs,
            // so they still draw in one call.
            var depth = MathF.Max(camera.Near, Vector3.Dot(centre - camPos, forward) - radius);
            var unitsPerPixel = camera.Orthographic ? pixel : pixel * depth;
            var tolerance = detailPixels * unitsPerPixel / MaxScale(world);
            var key = (r.Material, r.Mesh);
            var opaque = r.Material.Blend == BlendMode.Opaque;
            if (opaque) detail[r.Mesh] = detail.TryGetValue(r.Mesh, out var finest) ? MathF.Min(finest, tolerance) : tolerance;
            if (opaque && r.CastShadows && r.Material.CastShadows)
            {
                r.StillFrames = r.LastWorld == world ? Math.Min(r.StillFrames + 1, StillAfter) : 0;
                r.LastWorld = world;
                var set = r.StillFrames >= StillAfter ? casters : movingCasters;
                if (!set.TryGetValue(key, out var c)) set[key] = c = [];
                c.Add(world);
            }
            if (!InFrustum(planes, centre, radius)) continue;
            if (!opaque)
            {
                blended.Add((Vector3.DistanceSquared(camPos, centre), 0, r.Material, r.Mesh.Detail(tolerance), world));
                visible.Add((r, world));
                continue;
            }
            if (!batches.TryGetValue(key, out var l)) batches[key] = l = [];
            if (!batchOwners.TryGetValue(key, out var owners)) batchOwners[key] = owners = [];
            owners.Add(r);
            batchDepth[key] = l.Count == 0 ? depth : MathF.Min(depth, batchDepth[key]);
            var sphere = new Bounds(centre - new Vector3(radius), centre + new Vector3(radius));
            batchReach[key] = l.Count == 0 ? sphere : batchReach[key].Encapsulate(sphere);
            l.Add(world);
            visible.Add((r, world));
        }
        DropEmpty(batches);
        foreach (var key in emptied) { batchDepth.Remove(key); batchReach.Remove(key); batchOwners.Remove(key); }
        DropEmpty(casters);
        DropEmpty(movingCasters);
    }

    /// <summary>Frames a caster must stand still before it joins the cached part of the shadow map.</summary>
    const int StillAfter = 3;

    /// <summary>Forgets the batches nothing fell into this frame, without allocating while none did.</summary>
    void DropEmpty(Dictionary<(Material, Mesh), List<Matrix4x4>> lists)
    {
        emptied.Clear();
        foreach (var (key, list) in lists)
            if (list.Count == 0) emptied.Add(key);
        foreach (var key in emptied) lists.Remove(key);
    }


    static float MaxScale(Matrix4x4 m) =>
        MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    static float BoundingRadius(Mesh mesh, Matrix4x4 m) => mesh.LocalBounds.Size.Length() * 0.5f * MaxScale(m);

    /// <summary>The six planes of GL's clip volume, inside where dot(xyz, p) + w >= 0.</summary>
    static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    static bool InFrustum(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, centre) + p.W < -radius * n.Length()) return false;
        }
        return true;
    }

    /// <param name="holdMoving">
    /// The moving casters' part waits in <see cref="movingShadowsDue"/>: the kept picture draws it only in a frame
    /// that draws a moving shadow again, so that what it draws and what it keeps show the same shadows.
    /// </param>
    void RenderShadowMap(GL g, bool holdMoving = false)
    {
        movingShadowsDue = null;
        sun = RenderWorld.DirectionalLights.Count > 0 ? RenderWorld.DirectionalLights[^1] : null;
        hasShadow = false;
        if (sun?.ShadowTaps == 8) ShaderGlobals.EnableKeyword(WideShadowFilter);
        else ShaderGlobals.DisableKeyword(WideShadowFilter);
        if (sun == null || !sun.Shadows) return;
        var bounds = Bounds.Empty;
        foreach (var ((_, mesh), list) in casters)
            foreach (var m in list) bounds = bounds.Encapsulate(mesh.LocalBounds.Transform(m));
        foreach (var ((_, mesh), list) in movingCasters)
            foreach (var m in list) bounds = bounds.Encapsulate(mesh.LocalBounds.Transform(m));
        foreach (var b in RenderWorld.Boxes)
            if (b.ShadowProxy != null) bounds = bounds.Encapsulate(b.ShadowProxy.LocalBounds.Transform(b.BoxMatrix));
        if (bounds.IsEmpty) return;
        var size = Math.Clamp(sun.ShadowResolution, 256, 4096);
        if (shadowSize != size)
        {
            if (shadowTexture != 0)
            {
                g.DeleteTexture(shadowTexture); g.DeleteFramebuffer(shadowFbo);
                g.DeleteTexture(stillTexture); g.DeleteFramebuffer(stillFbo);
            }
            shadowSize = size;
            shadowSignature = 0;
            stillSignature = 0;
            (shadowTexture, shadowFbo) = DepthTarget(g, size);
            (stillTexture, stillFbo) = DepthTarget(g, size);
        }
        // Fit an orthographic box around every caster, seen along the light. The fit is kept while what it holds
        // stays within it, so that moving casters do not force the still ones to be drawn again.
        var rot = sun.Node.Rotation;
        if (rot != shadowFitRotation || !Contains(shadowFit, bounds) || Shrunk(shadowFit, bounds))
        {
            var grow = bounds.Size * 0.05f;
            shadowFit = new Bounds(bounds.Min - grow, bounds.Max + grow);
            shadowFitRotation = rot;
        }
        var lightView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        var ls = shadowFit.Transform(lightView);
        var pad = (ls.Max - ls.Min) * 0.02f + new Vector3(0.05f);
        lightViewProj = lightView * Projection.Orthographic(ls.Min.X - pad.X, ls.Max.X + pad.X, ls.Min.Y - pad.Y, ls.Max.Y + pad.Y, ls.Min.Z - pad.Z - 1, ls.Max.Z + pad.Z);
        hasShadow = true;

        // Scenery rarely moves: the still casters' map is drawn again only when one of them, the light or the fit
        // changed; the moving ones are drawn over a copy of it when they moved.
        var still = ShadowSignature(lightViewProj, casters, false);
        var stillChanged = still != stillSignature;
        if (stillChanged)
        {
            stillSignature = still;
            BeginShadow(g, stillFbo, size);
            foreach (var ((_, mesh), list) in casters) DrawInstances(g, Lod(mesh), list);
            EndShadow(g);
        }
        var signature = ShadowSignature(lightViewProj, movingCasters, true) ^ still;
        if (!stillChanged && signature == shadowSignature) return;
        if (holdMoving && !stillChanged)
        {
            // The kept picture says after its plan whether any moving shadow is drawn again this frame.
            movingShadowsDue = signature;
            return;
        }
        DrawMovingShadows(g, stillChanged, signature);
    }

    /// <summary>The moving casters' signature when their part of the map waits for the kept picture's plan; null when it does not.</summary>
    long? movingShadowsDue;

    /// <summary>The moving casters over a copy of the still casters' map, the whole copy when the still map is new.</summary>
    void DrawMovingShadows(GL g, bool stillChanged, long signature)
    {
        var size = shadowSize;
        movingShadowsDue = null;
        shadowSignature = signature;
        ShadowMapDrawn = true;
        // Only where the moving casters stand now or stood last time does the map differ from the still one's, so
        // only that part is copied back, unless the still map itself was drawn again.
        var moving = Bounds.Empty;
        foreach (var ((_, mesh), list) in movingCasters)
            foreach (var m in list) moving = moving.Encapsulate(mesh.LocalBounds.Transform(m));
        foreach (var b in RenderWorld.Boxes)
            if (b.ShadowProxy != null) moving = moving.Encapsulate(b.ShadowProxy.LocalBounds.Transform(b.BoxMatrix));
        var now = TexelRect(moving, size);
        var (x0, y0, x1, y1) = stillChanged || movingTexels is not { } last ? (0, 0, size, size)
            : (Math.Min(now.X0, last.X0), Math.Min(now.Y0, last.Y0), Math.Max(now.X1, last.X1), Math.Max(now.Y1, last.Y1));
        movingTexels = now;
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, stillFbo);
        g.BindFramebuffer(FramebufferTarget.DrawFramebuffer, shadowFbo);
        if (x1 > x0 && y1 > y0)
            g.BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
        BeginShadow(g, shadowFbo, size, clear: false);
        foreach (var ((_, mesh), list) in movingCasters) DrawInstances(g, Lod(mesh), list);
        foreach (var b in RenderWorld.Boxes)
            if (b.ShadowProxy != null) { single.Clear(); single.Add(b.BoxMatrix); DrawInstances(g, b.ShadowProxy, single); }
        EndShadow(g);
    }

    /// <summary>The shadow-map texels where the moving casters stood when the map was last drawn.</summary>
    (int X0, int Y0, int X1, int Y1)? movingTexels;

    /// <summary>The texels of a <paramref name="size"/>-square shadow map that a box covers, with a margin for the filter.</summary>
    (int X0, int Y0, int X1, int Y1) TexelRect(Bounds box, int size)
    {
        if (box.IsEmpty) return (0, 0, 0, 0);
        var (lo, hi) = LightTexels(box, size);
        const int Margin = 4;
        return (Math.Clamp((int)MathF.Floor(lo.X) - Margin, 0, size), Math.Clamp((int)MathF.Floor(lo.Y) - Margin, 0, size),
            Math.Clamp((int)MathF.Ceiling(hi.X) + Margin, 0, size), Math.Clamp((int)MathF.Ceiling(hi.Y) + Margin, 0, size));
    }

    /// <summary>Where a box falls on a <paramref name="size"/>-square shadow map, in texels.</summary>
    (Vector2 Lo, Vector2 Hi) LightTexels(Bounds box, int size)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector4.Transform(new Vector4(corner, 1), lightViewProj);
            var t = (new Vector2(p.X, p.Y) / p.W * 0.5f + new Vector2(0.5f)) * size;
            lo = Vector2.Min(lo, t);
            hi = Vector2.Max(hi, t);
        }
        return (lo, hi);
    }

    static bool Contains(Bounds outer, Bounds inner) => !outer.IsEmpty
        && Vector3.Min(outer.Min, inner.Min) == outer.Min && Vector3.Max(outer.Max, inner.Max) == outer.Max;

    /// <summary>Whether what the fit holds became much smaller than the fit, so that the map would waste its texels.</summary>
    static bool Shrunk(Bounds fit, Bounds held)
    {
        var f = fit.Size;
        var h = held.Size;
        return h.X < f.X * 0.8f || h.Y < f.Y * 0.8f || h.Z < f.Z * 0.8f;
    }

    static (uint Texture, uint Framebuffer) DepthTarget(GL g, int size)
    {
        var texture = g.GenTexture();
        g.BindTexture(TextureTarget.Texture2D, texture);
        unsafe { g.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.DepthComponent24, (uint)size, (uint)size, 0, PixelFormat.DepthComponent, PixelType.UnsignedInt, null); }
        Texture.Sampling(g, TextureMinFilter.Linear, TextureMagFilter.Linear, TextureWrapMode.ClampToEdge);
        g.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode, (int)TextureCompareMode.CompareRefToTexture);
        g.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)DepthFunction.Lequal);
        var fbo = g.GenFramebuffer();
        g.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        g.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, TextureTarget.Texture2D, texture, 0);
        g.DrawBuffer(DrawBufferMode.None);
        g.ReadBuffer(ReadBufferMode.None);
        return (texture, fbo);
    }

    void BeginShadow(GL g, uint fbo, int size, bool clear = true)
    {
        g.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        g.Viewport(0, 0, (uint)size, (uint)size);
        g.DepthMask(true);
        if (clear) g.Clear(ClearBufferMask.DepthBufferBit);
        g.Enable(EnableCap.DepthTest);
        g.DepthFunc(DepthFunction.Lequal);
        g.Disable(EnableCap.CullFace);
        g.Enable(EnableCap.PolygonOffsetFill);
        g.PolygonOffset(1.5f, 2f);
        var p = depthShader.Variant(g, []);
        p.Use();
        p.Set("uLightViewProj", lightViewProj);
    }

    static void EndShadow(GL g) => g.Disable(EnableCap.PolygonOffsetFill);

    long shadowSignature, stillSignature;

    long ShadowSignature(Matrix4x4 fit, Dictionary<(Material, Mesh), List<Matrix4x4>> set, bool boxes)
    {
        var h = new HashCode();
        h.Add(fit);
        h.Add(shadowSize);
        foreach (var ((_, mesh), list) in set)
        {
            h.Add(Lod(mesh));
            foreach (var m in list) h.Add(m);
        }
        if (boxes)
            foreach (var b in RenderWorld.Boxes)
                if (b.ShadowProxy != null) { h.Add(b.ShadowProxy); h.Add(b.BoxMatrix); }
        return ((long)h.ToHashCode() << 32) ^ set.Count;
    }

    static readonly Shader depthShader = Shader.Raw("ShadowDepth", ShaderKind.Surface, ShaderSources.DepthVertex, ShaderSources.DepthFragment);
    static readonly Shader particleShader = Shader.Raw("Particles", ShaderKind.Surface, ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);

    void BeginProgram(ShaderProgram p, Camera camera, Matrix4x4 viewProj, int lights)
    {
        p.Use();
        p.Set("uViewProj", viewProj);
        p.Set("uLightViewProj", lightViewProj);
        p.Set("uCameraPos", camera.Node.Position);
        p.Set("uShadowNormalBias", 0.02f);
        if (sun != null)
        {
            p.Set("uLightDir", Vector3.Normalize(sun.Direction));
            p.Set("uLightColor", sun.Color * sun.Intensity);
            p.Set("uShadowTint", sun.ShadowTint);
            p.Set("uShadowStrength", sun.ShadowStrength);
            p.Set("uShadowSoftness", sun.ShadowSoftness);
        }
        else
        {
            p.Set("uLightDir", -Vector3.UnitY);
            p.Set("uLightColor", Vector3.Zero);
        }
        p.Set("uAmbientSky", Lighting.AmbientSky);
        p.Set("uAmbientEquator", Lighting.AmbientEquator);
        p.Set("uAmbientGround", Lighting.AmbientGround);
        p.Set("uFogColor", Lighting.FogColor);
        p.Set("uFog", new Vector3(Lighting.FogStart, Lighting.FogEnd, Lighting.FogEnabled ? 1 : 0));
        p.Set("uShadowTexel", new Vector2(1f / Math.Max(1, shadowSize)));
        if (p.Has("uShadowMap")) p.SetTexture("uShadowMap", hasShadow ? shadowTexture : 0);
        SetPointLights(p, lights);
        p.Apply(ShaderGlobals.Values);
    }

    readonly Vector4[] pointPos = new Vector4[8];
    readonly Vector4[] pointColor = new Vector4[8];

    readonly List<PointLight> nearest = [];
    Vector3 nearestFrom;
    Comparison<PointLight>? byDistance;
    int pointCount;

    /// <summary>The eight point lights nearest the camera, gathered once a frame for every program.</summary>
    void GatherPointLights(Vector3 camPos)
    {
        nearest.Clear();
        // A light switched off adds nothing, yet every lit pixel would still work it out.
        foreach (var l in RenderWorld.PointLights)
            if (l.Intensity > 0 && l.Color != Vector3.Zero) nearest.Add(l);
        if (nearest.Count > 1)
        {
            nearestFrom = camPos;
            nearest.Sort(byDistance ??= (a, b) => Vector3.DistanceSquared(a.Node.Position, nearestFrom).CompareTo(Vector3.DistanceSquared(b.Node.Position, nearestFrom)));
        }
        pointCount = Math.Min(8, nearest.Count);
        for (var i = 0; i < pointCount; i++)
        {
            var l = nearest[i];
            pointPos[i] = new Vector4(l.Node.Position, MathF.Max(0.01f, l.Range));
            pointColor[i] = new Vector4(l.Color * l.Intensity, 1);
        }
    }

    /// <summary>
    /// The box that the draw being set up covers, or empty when unknown. Only the point lights whose range reaches it
    /// are handed to its shader: every pixel works through every light it is given, and a light out of range adds
    /// exactly nothing.
    /// </summary>
    Bounds drawReach = Bounds.Empty;
    readonly Vector4[] reachingPos = new Vector4[8];
    readonly Vector4[] reachingColor = new Vector4[8];

    ReadOnlySpan<Vector4> ReachingPositions => drawReach.IsEmpty ? pointPos : reachingPos;
    ReadOnlySpan<Vector4> ReachingColors => drawReach.IsEmpty ? pointColor : reachingColor;

    /// <summary>How many point lights reach the draw being set up, gathered for <see cref="SetPointLights"/>.</summary>
    int ReachingLights()
    {
        if (drawReach.IsEmpty || pointCount == 0) return pointCount;
        var count = 0;
        for (var i = 0; i < pointCount; i++)
        {
            var at = new Vector3(pointPos[i].X, pointPos[i].Y, pointPos[i].Z);
            var range = pointPos[i].W;
            if (Vector3.DistanceSquared(Vector3.Clamp(at, drawReach.Min, drawReach.Max), at) > range * range) continue;
            reachingPos[count] = pointPos[i];
            reachingColor[count++] = pointColor[i];
        }
        return count;
    }

    void SetPointLights(ShaderProgram p, int count)
    {
        p.Set("uPointCount", count);
        if (count > 0)
        {
            p.Set("uPointPos", ReachingPositions[..count]);
            p.Set("uPointColor", ReachingColors[..count]);
        }
    }

    readonly HashSet<string> failedShaders = [];

    /// <summary>The material's program, or null (logged once) when its shader does not compile: the rest still draws.</summary>
    ShaderProgram? Program(GL g, Material mat, bool pointLights = false)
    {
        try { return mat.Shader.Variant(g, mat.Keywords, pointLights); }
        catch (ShaderException e)
        {
            if (failedShaders.Add(e.Message)) Log.Error($"[SceneRenderer] material '{mat.Name}' is skipped: {e.Message}");
            return null;
        }
    }

    void DrawBatch(GL g, Camera camera, Matrix4x4 viewProj, Material mat, Mesh mesh, List<Matrix4x4> instances)
    {
        var lights = ReachingLights();
        if (Program(g, mat, lights > 0) is not { } p) return;
        BeginProgram(p, camera, viewProj, lights);
        p.Apply(mat);
        DrawInstances(g, mesh, instances);
    }

    unsafe void DrawInstances(GL g, Mesh mesh, List<Matrix4x4> instances)
    {
        if (instances.Count == 0) return;
        if (nextInstanceBuffer == instanceBuffers.Count) instanceBuffers.Add(g.GenBuffer());
        var instanceBuffer = instanceBuffers[nextInstanceBuffer++];
        mesh.EnsureUploaded(g, instanceBuffer);
        g.BindBuffer(BufferTargetARB.ArrayBuffer, instanceBuffer);
        if (instanceScratch.Length < instances.Count * 16) instanceScratch = new float[instances.Count * 32];
        for (var i = 0; i < instances.Count; i++)
        {
            var m = instances[i];
            var o = i * 16;
            instanceScratch[o] = m.M11; instanceScratch[o + 1] = m.M12; instanceScratch[o + 2] = m.M13; instanceScratch[o + 3] = m.M14;
            instanceScratch[o + 4] = m.M21; instanceScratch[o + 5] = m.M22; instanceScratch[o + 6] = m.M23; instanceScratch[o + 7] = m.M24;
            instanceScratch[o + 8] = m.M31; instanceScratch[o + 9] = m.M32; instanceScratch[o + 10] = m.M33; instanceScratch[o + 11] = m.M34;
            instanceScratch[o + 12] = m.M41; instanceScratch[o + 13] = m.M42; instanceScratch[o + 14] = m.M43; instanceScratch[o + 15] = m.M44;
        }
        fixed (float* p = instanceScratch)
            g.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(instances.Count * 64), p, BufferUsageARB.StreamDraw);
        g.BindVertexArray(mesh.Vao);
        g.DrawElementsInstanced(PrimitiveType.Triangles, (uint)mesh.Indices.Length, DrawElementsType.UnsignedInt, null, (uint)instances.Count);
        DrawCalls++;
        Triangles += mesh.Indices.Length / 3 * (long)instances.Count;
    }

    unsafe void DrawParticles(GL g, Camera camera, Matrix4x4 viewProj)
    {
        if (RenderWorld.Particles.Count == 0) return;
        var total = 0;
        foreach (var ps in RenderWorld.Particles) total += ps.Simulation.Count;
        if (total == 0) return;
        if (particleScratch.Length < total * 8) particleScratch = new float[total * 16];
        var i = 0;
        foreach (var ps in RenderWorld.Particles)
            foreach (var pt in ps.Simulation.Live)
            {
                var pos = ps.WorldPosition(pt.Position);
                var c = pt.Color;
                particleScratch[i++] = pos.X; particleScratch[i++] = pos.Y; particleScratch[i++] = pos.Z; particleScratch[i++] = pt.Size;
                particleScratch[i++] = c.X; particleScratch[i++] = c.Y; particleScratch[i++] = c.Z; particleScratch[i++] = c.W;
            }
        var p = particleShader.Variant(g, []);
        p.Use();
        p.Set("uViewProj", viewProj);
        p.Set("uCamRight", camera.Node.Right);
        p.Set("uCamUp", camera.Node.Up);
        g.BindBuffer(BufferTargetARB.ArrayBuffer, particleInstances);
        fixed (float* d = particleScratch) g.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(total * 32), d, BufferUsageARB.StreamDraw);
        g.Enable(EnableCap.Blend);
        g.BlendFunc(BlendingFactor.One, BlendingFactor.One);
        g.DepthMask(false);
        g.Disable(EnableCap.CullFace);
        g.BindVertexArray(particleVao);
        g.DrawArraysInstanced(PrimitiveType.Triangles, 0, 6, (uint)total);
        DrawCalls++;
        g.DepthMask(true);
        g.Disable(EnableCap.Blend);
    }

    RenderTexture[] bloomLevels = [];

    /// <summary>The bloom's levels hold linear values divided by this.</summary>
    const float BloomRange = 4;

    /// <summary>
    /// The bloom chain: levels a quarter of the one above each way, from a quarter of the image down, blurred and
    /// added back up. Each level stands for two halvings, so the chain reaches as wide as the settings' count of
    /// halving levels with half the passes and a sixteenth of the first level's pixels; its blend is squared to match.
    /// </summary>
    RenderTexture? RenderBloom(GL g, BloomSettings s, RenderTexture image)
    {
        var levels = Math.Max(1, s.LevelCount(image.Width, image.Height) / 2);
        var threshold = MathF.Max(0, s.Threshold);
        var knee = threshold * Math.Clamp(s.Softness, 0, 1);
        prefilter!.SetVector("_BloomData", new Vector4(threshold, threshold - knee, 2 * knee, 1 / (4 * knee + 0.0001f)));
        if (bloomLevels.Length < levels) bloomLevels = new RenderTexture[levels];
        var downs = bloomLevels;
        int lw = image.Width, lh = image.Height;
        for (var i = 0; i < levels; i++)
        {
            lw = Math.Max(1, lw / 4);
            lh = Math.Max(1, lh / 4);
            downs[i] = Temporary(g, lw, lh, TargetFormat.TenBit);
        }
        Blit(g, image, downs[0].Framebuffer, 0, 0, downs[0].Width, downs[0].Height, prefilter);
        for (var i = 1; i < levels; i++) Blit(g, downs[i - 1], downs[i].Framebuffer, 0, 0, downs[i].Width, downs[i].Height, down!);
        var lower = downs[levels - 1];
        var blur = Math.Clamp(s.Diffusion, 0, 1) * 0.9f + 0.05f;
        up!.SetFloat("_BlurAmount", blur * blur);
        for (var i = levels - 2; i >= 0; i--)
        {
            var dst = Temporary(g, downs[i].Width, downs[i].Height, TargetFormat.TenBit);
            up.SetTexture("_BloomLower", lower);
            Blit(g, downs[i], dst.Framebuffer, 0, 0, dst.Width, dst.Height, up);
            lower = dst;
        }
        up.SetTexture("_BloomLower", null);
        return lower;
    }

    /// <summary>The small picture of a sky drawn in two passes (see <see cref="Camera.SkyResolution"/>), or null.</summary>
    RenderTexture? RenderSkyBase(GL g, Camera camera, int w, int h)
    {
        if (camera.Sky is not { } sky || camera.SkyResolution >= 1) return null;
        if (SkyPass(g, sky, "SKY_BASE", skyBaseKeywords) is not { } p) return null;
        var scale = MathF.Max(0.1f, camera.SkyResolution);
        // Floating point: the sun's disc is brighter than white and blooms.
        var target = Temporary(g, Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)), TargetFormat.HalfFloat);
        Matrix4x4.Invert(camera.ViewProjection, out var inv);
        sky.SetMatrix("uInvViewProj", inv);
        sky.SetVector("uCameraPos", new Vector4(camera.Node.Position, 1));
        g.BindFramebuffer(FramebufferTarget.Framebuffer, target.Framebuffer);
        g.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.Blend);
        g.Disable(EnableCap.CullFace);
        DrawFullScreenWith(g, sky, p);
        return target;
    }

    /// <summary>The keywords of the sky's two passes: its own, and the pass's.</summary>
    readonly HashSet<string> skyBaseKeywords = [], skyDetailKeywords = [];

    /// <summary>The sky's program for one of its two passes; its keyword set follows the material's.</summary>
    ShaderProgram? SkyPass(GL g, Material sky, string pass, HashSet<string> keywords)
    {
        var own = (HashSet<string>)sky.Keywords;
        var same = keywords.Count == own.Count + 1 && keywords.Contains(pass);
        if (same)
            foreach (var k in own)
                if (!keywords.Contains(k)) { same = false; break; }
        if (!same)
        {
            keywords.Clear();
            foreach (var k in own) keywords.Add(k);
            keywords.Add(pass);
            // The set is changed in place: variants chosen for it before are looked up again.
            ShaderGlobals.KeywordGeneration++;
        }
        try { return sky.Shader.Variant(g, keywords); }
        catch (ShaderException e)
        {
            if (failedShaders.Add(e.Message)) Log.Error($"[SceneRenderer] material '{sky.Name}' is skipped: {e.Message}");
            return null;
        }
    }

    void DrawFullScreen(GL g, Material mat, Texture? source) => DrawFullScreenWith(g, mat, Program(g, mat), source);

    void DrawFullScreenWith(GL g, Material mat, ShaderProgram? program, Texture? source = null)
    {
        if (program is not { } p) return;
        p.Use();
        p.Apply(ShaderGlobals.Values);
        if (source != null) p.SetTexture("_MainTex", source.Bind(g), new Vector2(source.Width, source.Height));
        p.Apply(mat);
        g.BindVertexArray(emptyVao);
        g.DrawArrays(PrimitiveType.Triangles, 0, 3);
        DrawCalls++;
    }

    internal void Blit(GL g, Texture? source, uint fbo, int x, int y, int w, int h, Material mat)
    {
        g.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        g.Viewport(x, y, (uint)w, (uint)h);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.Blend);
        g.Disable(EnableCap.CullFace);
        if (clips == null)
        {
            DrawFullScreen(g, mat, source);
            return;
        }
        // Once within each rectangle drawn again, so that each level of a chain is whole round every one of them
        // before the next level reads it.
        foreach (var r in clips)
        {
            clip = r;
            ClipTo(g, x, y, w, h, blitGrow);
            DrawFullScreen(g, mat, source);
        }
        clip = null;
        g.Disable(EnableCap.ScissorTest);
    }

    /// <summary>Leaves GL as the 2D pass expects it: its framebuffer, the full viewport, nothing bound.</summary>
    static void RestoreState(GL g, FrameTarget target)
    {
        g.BindVertexArray(0);
        g.UseProgram(0);
        for (var i = 0; i < 8; i++)
        {
            g.ActiveTexture(TextureUnit.Texture0 + i);
            g.BindTexture(TextureTarget.Texture2D, 0);
        }
        g.ActiveTexture(TextureUnit.Texture0);
        g.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        g.BindFramebuffer(FramebufferTarget.Framebuffer, target.Framebuffer);
        g.Viewport(0, 0, (uint)target.PixelWidth, (uint)target.PixelHeight);
        g.Disable(EnableCap.DepthTest);
        g.Disable(EnableCap.CullFace);
        g.Disable(EnableCap.Blend);
        g.DepthMask(true);
    }
}
