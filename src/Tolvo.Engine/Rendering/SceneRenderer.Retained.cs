using Silk.NET.OpenGL;
using SkiaSharp;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Rendering;

/// <summary>
/// The window camera's picture kept between frames. Between two frames of a scene left alone little changes: the
/// station stands, the light moves over minutes, and only the creature, a few bobbing things and the animated
/// surfaces move. So the encoded picture, the scene image with its depth and the glow's levels are kept, and a frame
/// draws again only the rectangles where something moved, every stage clipped to them; where nothing moved the last
/// picture is copied out as it stands. Whatever changes everything (the camera, the light, a global value, the
/// target's size) draws the whole picture, and so does every <see cref="WholeEvery"/>th frame, which also catches
/// what changes without saying so (a texture's contents). Every <see cref="SkyEvery"/>th frame the sky, which
/// drifts too slowly to count, is drawn again behind what stands, and the picture over it.
/// </summary>
public sealed partial class SceneRenderer
{
    /// <summary>Whether the window camera's picture is kept between frames; off, every frame draws it whole.</summary>
    public static bool RetainPicture { get; set; } = true;

    /// <summary>Frames after which the picture is drawn whole again however little changed.</summary>
    public const int WholeEvery = 150;

    /// <summary>
    /// Frames after which the sky is drawn again into the still layer, and the picture over it, to follow its slow
    /// drift; the sky changes too little between two frames to draw it every frame.
    /// </summary>
    public const int SkyEvery = 15;

    /// <summary>
    /// Pixels a thing must have moved on screen since it was last drawn before it is drawn again: smaller steps wait
    /// for a later frame, so a slow float is drawn a few times a second rather than every frame.
    /// </summary>
    const float MoveThreshold = 0.5f;

    /// <summary>Pixels round a changed rectangle over which its glow and edge smoothing are worked out again.</summary>
    const int GlowMargin = 32;

    /// <summary>How the last frame drew the window camera's picture.</summary>
    public enum PictureDraw { Whole, Partial, Kept }

    /// <summary>How the last frame drew the window camera's picture, and the share of its pixels drawn again.</summary>
    public PictureDraw LastDraw { get; private set; }

    public float LastDrawnShare { get; private set; } = 1;

    CameraTexture? picture;
    bool pictureValid;
    int framesSinceWhole, framesSinceSky;

    /// <summary>Whether this partial frame draws the sky again into the still layer, and the whole picture over it.</summary>
    bool skyRefresh;
    long lastSignature;

    /// <summary>Where each drawn renderer stood, on screen and in the world, when the picture last drew it.</summary>
    readonly Dictionary<MeshRenderer, Drawn> drawn = [];
    readonly Dictionary<BoundingBoxRenderer, Rect> drawnBoxes = [];
    Rect drawnParticles = Rect.None;
    readonly List<(MeshRenderer Renderer, Matrix4x4 World)> visible = [];
    readonly List<MeshRenderer> gone = [];
    readonly Dictionary<Material, int> materialSignatures = [];
    readonly List<Rect> dirty = [];

    /// <summary>
    /// Rectangles where a moving shadow falls, from where it fell last frame to where it falls now: there the still
    /// layer is drawn again before the scene image takes it, so that it always holds this frame's shadows.
    /// </summary>
    readonly List<Rect> shaded = [];

    /// <summary>
    /// What stands still, with its depth and the sky, as the last whole frame drew it and with this frame's shadows.
    /// A partial frame copies it back into its rectangles and draws only what moves over it.
    /// </summary>
    RenderTexture? stillImage;

    /// <summary>Whether the still layer holds the last whole frame's.</summary>
    bool stillValid;

    int frameStamp;

    sealed class Drawn
    {
        /// <summary>Left out of the still layer: it changed between the last two whole frames, animates or blends.</summary>
        public bool Moving = true;
        public bool ChangedSinceWhole;
        /// <summary>Its box at the last frame.</summary>
        public Bounds LastBounds = Bounds.Empty;
        /// <summary>Its box where the picture last drew its shadow.</summary>
        public Bounds ShadowBounds = Bounds.Empty;
        /// <summary>Its matrix where the picture last drew its shadow.</summary>
        public Matrix4x4 ShadowWorld;
        public Matrix4x4 World;
        public Rect Screen;
        public Mesh? Mesh;
        public Material? Material;
        public int MaterialSignature;
        public int Seen;
    }

    /// <summary>A rectangle of scene pixels, GL's rows from the bottom; empty when X1 ≤ X0.</summary>
    internal readonly record struct Rect(float X0, float Y0, float X1, float Y1)
    {
        public static Rect None => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
        public Rect Union(Rect o) => o.IsEmpty ? this : IsEmpty ? o : new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
        public Rect Grow(float d) => IsEmpty ? this : new(X0 - d, Y0 - d, X1 + d, Y1 + d);
        public bool Overlaps(Rect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);
        public float Moved(Rect o) => MathF.Max(MathF.Max(MathF.Abs(X0 - o.X0), MathF.Abs(Y0 - o.Y0)), MathF.Max(MathF.Abs(X1 - o.X1), MathF.Abs(Y1 - o.Y1)));

        /// <summary>Whole pixels covering this, within a target of the given size.</summary>
        public Rect Snap(int w, int h) => IsEmpty ? this
            : new(Math.Clamp(MathF.Floor(X0), 0, w), Math.Clamp(MathF.Floor(Y0), 0, h), Math.Clamp(MathF.Ceiling(X1), 0, w), Math.Clamp(MathF.Ceiling(Y1), 0, h));
    }

    /// <summary>The rectangle being drawn again, in scene pixels, while a partial frame is drawn; null when whole.</summary>
    Rect? clip;

    /// <summary>Every rectangle a partial frame draws again; null while a frame draws whole.</summary>
    List<Rect>? clips;

    /// <summary>The whole scene image, to which <see cref="clip"/> belongs; the glow's levels scale it to theirs.</summary>
    int clipWidth, clipHeight;

    /// <summary>Targets that hold their contents from frame to frame while the picture is kept: the sky's base and the glow's levels.</summary>
    readonly List<RenderTexture> kept = [];
    int keptNext;
    bool keeping, keptMade;

    /// <summary>A colour target for this frame: from the pool, or while the picture is kept the same one as last frame.</summary>
    internal RenderTexture Temporary(GL g, int width, int height, TargetFormat format)
    {
        if (!keeping) return Pool.Get(g, width, height, format);
        if (keptNext < kept.Count && (kept[keptNext].Width != width || kept[keptNext].Height != height || kept[keptNext].Format != format))
        {
            kept[keptNext].Dispose();
            kept.RemoveRange(keptNext, 1);
        }
        if (keptNext == kept.Count)
        {
            kept.Insert(keptNext, new RenderTexture(g, width, height, false, format: format));
            keptMade = true;
        }
        return kept[keptNext++];
    }

    readonly Dictionary<TargetFormat, bool> renderable = [];

    /// <summary>Whether a target of the format can be made and drawn into here, found by making a small one once.</summary>
    internal bool CanRender(GL g, TargetFormat format)
    {
        if (renderable.TryGetValue(format, out var can)) return can;
        try
        {
            new RenderTexture(g, 4, 4, false, format: format).Dispose();
            can = true;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning($"[Renderer] {e.Message}");
            can = false;
        }
        // An unsupported format leaves its error behind; it must not be taken for a later call's.
        while (g.GetError() != GLEnum.NoError) { }
        return renderable[format] = can;
    }

    internal void ReleaseTemporary(RenderTexture texture)
    {
        if (!keeping) Pool.Release(texture);
    }

    void DropKept()
    {
        foreach (var t in kept) t.Dispose();
        kept.Clear();
        stillImage?.Dispose();
        stillImage = null;
        picture?.Dispose();
        picture = null;
        ForgetPicture();
    }

    /// <summary>Forgets what the kept picture holds, so that the next one is drawn whole.</summary>
    void ForgetPicture()
    {
        pictureValid = false;
        drawn.Clear();
        drawnBoxes.Clear();
        drawnProxies.Clear();
        drawnParticles = Rect.None;
        stillDepthSignature = 0;
        skyFound = false;
    }

    /// <summary>Where a box in the world falls in a w × h target; all of it when a corner lies behind the camera.</summary>
    static Rect OnScreen(Bounds b, Matrix4x4 viewProj, int w, int h)
    {
        if (b.IsEmpty) return Rect.None;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector4.Transform(new Vector4(c, 1), viewProj);
            if (p.W <= 1e-4f) return new Rect(0, 0, w, h);
            var x = (p.X / p.W * 0.5f + 0.5f) * w;
            var y = (p.Y / p.W * 0.5f + 0.5f) * h;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        // A pixel's worth of slack for the rasteriser's rounding and the edge's smoothing.
        return new Rect(x0 - 1, y0 - 1, x1 + 1, y1 + 1);
    }

    /// <summary>What changes the whole picture: the camera, the sizes, the light, the fog and every global value.</summary>
    long Signature(Camera camera, int w, int h, int fullWidth, int fullHeight, int samples)
    {
        var s = new HashCode();
        s.Add(camera);
        s.Add(camera.ViewProjection);
        s.Add(camera.Node.Position);
        s.Add(camera.ClearColor);
        s.Add(camera.Fxaa);
        s.Add(samples);
        s.Add(w); s.Add(h); s.Add(fullWidth); s.Add(fullHeight);
        s.Add(camera.SkyResolution);
        if (camera.Sky is { } sky) { s.Add(sky); s.Add(Signature(sky, "_SkyTime")); }
        s.Add(camera.BloomEffect?.Enabled); s.Add(camera.BloomEffect?.SettingsHash);
        s.Add(camera.Bloom.Enabled); s.Add(camera.Bloom.Intensity); s.Add(camera.Bloom.Threshold); s.Add(camera.Bloom.Tint);
        s.Add(Signature(ShaderGlobals.Values, "_G_Time"));
        s.Add(ShaderGlobals.KeywordGeneration);
        s.Add(Lighting.AmbientSky); s.Add(Lighting.AmbientEquator); s.Add(Lighting.AmbientGround);
        s.Add(Lighting.FogColor); s.Add(Lighting.FogStart); s.Add(Lighting.FogEnd); s.Add(Lighting.FogEnabled);
        foreach (var l in RenderWorld.DirectionalLights)
        {
            s.Add(l.Direction); s.Add(l.Color); s.Add(l.Intensity); s.Add(l.Shadows);
            s.Add(l.ShadowTint); s.Add(l.ShadowStrength); s.Add(l.ShadowSoftness); s.Add(l.ShadowTaps); s.Add(l.ShadowResolution);
        }
        for (var i = 0; i < pointCount; i++) { s.Add(pointPos[i]); s.Add(pointColor[i]); }
        s.Add(DrawDistanceScale);
        s.Add(Screen.Width); s.Add(Screen.Height);
        return ((long)s.ToHashCode() << 32) ^ RenderWorld.TexturePasses.Count;
    }

    /// <summary>The values of a block, all but one of them, as one number.</summary>
    static int Signature(PropertyBlock b, string? except)
    {
        var s = new HashCode();
        foreach (var (k, v) in b.Floats) if (k != except) { s.Add(k); s.Add(v); }
        foreach (var (k, v) in b.Ints) { s.Add(k); s.Add(v); }
        foreach (var (k, v) in b.Vectors) { s.Add(k); s.Add(v); }
        foreach (var (k, v) in b.Matrices) { s.Add(k); s.Add(v); }
        foreach (var (k, v) in b.Arrays) { s.Add(k); foreach (var e in v) s.Add(e); }
        foreach (var (k, v) in b.Textures) { s.Add(k); s.Add(v); }
        return s.ToHashCode();
    }

    int Signature(Material m)
    {
        if (materialSignatures.TryGetValue(m, out var known)) return known;
        var s = new HashCode();
        s.Add(Signature(m, null));
        foreach (var k in m.Keywords) s.Add(k);
        s.Add(m.Blend); s.Add(m.Queue); s.Add(m.CastShadows);
        return materialSignatures[m] = s.ToHashCode();
    }

    /// <summary>
    /// Decides how this frame draws the kept picture: whole, or the rectangles where something moved (in
    /// <see cref="dirty"/>), or not at all. Also notes where every drawn thing now stands.
    /// </summary>
    PictureDraw Plan(Camera camera, Matrix4x4 viewProj, int w, int h, int fullWidth, int fullHeight, int samples)
    {
        dirty.Clear();
        materialSignatures.Clear();
        frameStamp++;
        var signature = Signature(camera, w, h, fullWidth, fullHeight, samples);
        var whole = !pictureValid || !stillValid || signature != lastSignature || ++framesSinceWhole >= WholeEvery;
        var skyDue = ++framesSinceSky >= SkyEvery && camera.Sky != null;
        skyRefresh = false;
        lastSignature = signature;

        movedCasters.Clear();
        receivers.Clear();
        shaded.Clear();
        var stillBroken = false;
        foreach (var (r, world) in visible)
        {
            var mesh = r.Mesh!;
            var mat = r.Material!;
            var bounds = mesh.LocalBounds.Transform(world);
            var opaque = mat.Blend == BlendMode.Opaque;
            var caster = opaque && r.CastShadows && mat.CastShadows;
            // What the still casters' map does not hold takes a moving shadow wherever its box meets the shadow's sweep.
            if (opaque && !(caster && r.StillFrames >= StillAfter)) receivers.Add((bounds, IsMoving(r)));
            var now = OnScreen(bounds, viewProj, w, h);
            var sig = Signature(mat);
            if (!drawn.TryGetValue(r, out var d))
            {
                drawn[r] = d = new Drawn { ChangedSinceWhole = !whole, ShadowBounds = bounds, ShadowWorld = world };
                Add(now);
                if (caster) movedCasters.Add(new MovedCaster(bounds, mesh, world, world));
            }
            else
            {
                var changed = d.Mesh != mesh || d.Material != mat || d.MaterialSignature != sig || mat.Animated;
                var moved = d.LastBounds != bounds || d.World != world;
                if (changed || moved)
                {
                    d.ChangedSinceWhole = true;
                    // The still layer holds it as it was: that layer must be drawn again.
                    if (!d.Moving) stillBroken = true;
                }
                d.LastBounds = bounds;
                if (whole) (d.ShadowBounds, d.ShadowWorld) = (bounds, world);
                else if (caster && ShadowMoved(d.ShadowBounds, bounds))
                {
                    // Its shadow moves from where it was drawn last, once it has crossed a texel of the shadow map.
                    movedCasters.Add(new MovedCaster(d.ShadowBounds.Encapsulate(bounds), mesh, d.ShadowWorld, world));
                    (d.ShadowBounds, d.ShadowWorld) = (bounds, world);
                }
                if (!whole)
                {
                    var shifted = d.World != world && now.Moved(d.Screen) >= MoveThreshold;
                    if (!changed && !shifted)
                    {
                        // Still, or moved too little to show yet: it keeps the place it was drawn at.
                        d.Seen = frameStamp;
                        continue;
                    }
                    Add(d.Screen.Union(now));
                }
            }
            d.LastBounds = bounds;
            (d.World, d.Screen, d.Mesh, d.Material, d.MaterialSignature, d.Seen) = (world, now, mesh, mat, sig, frameStamp);
        }
        // What is no longer drawn leaves a hole where it stood.
        gone.Clear();
        foreach (var (r, d) in drawn)
            if (d.Seen != frameStamp) gone.Add(r);
        foreach (var r in gone)
        {
            // What the still layer holds must leave it; so must a shadow it cast.
            var d = drawn[r];
            if (r.CastShadows && d.Material is { Blend: BlendMode.Opaque, CastShadows: true }) movedCasters.Add(new MovedCaster(d.LastBounds.Encapsulate(d.ShadowBounds)));
            if (!d.Moving) stillBroken = true;
            Add(d.Screen);
            drawn.Remove(r);
        }

        // Bounding-box shaders animate by themselves: they are drawn every frame where they stand and stood.
        boxesNow.Clear();
        foreach (var box in RenderWorld.Boxes)
        {
            if (box.Material == null) continue;
            var now = OnScreen(UnitBox.Transform(box.BoxMatrix), viewProj, w, h);
            Add(drawnBoxes.TryGetValue(box, out var was) ? was.Union(now) : now);
            drawnBoxes[box] = now;
            boxesNow.Add(box);
        }
        if (boxesNow.Count != drawnBoxes.Count)
        {
            // A box switched off: its last place is drawn without it, then it is forgotten.
            goneBoxes.Clear();
            foreach (var (box, was) in drawnBoxes)
                if (!boxesNow.Contains(box)) { Add(was); goneBoxes.Add(box); }
            foreach (var box in goneBoxes) drawnBoxes.Remove(box);
        }

        var particles = ParticleRect(viewProj, w, h);
        Add(drawnParticles.Union(particles));
        drawnParticles = particles;

        // A bounding box's stand-in casts its shadow where the box stands: it moved when the box did.
        foreach (var box in RenderWorld.Boxes)
        {
            if (box.Material == null || box.ShadowProxy == null) continue;
            var matrix = box.BoxMatrix;
            var now = box.ShadowProxy.LocalBounds.Transform(matrix);
            if (!drawnProxies.TryGetValue(box, out var was))
            {
                movedCasters.Add(new MovedCaster(now, box.ShadowProxy, matrix, matrix));
                drawnProxies[box] = (now, matrix);
            }
            else if (whole) drawnProxies[box] = (now, matrix);
            else if (ShadowMoved(was.Box, now))
            {
                // As a moving thing's is, its shadow is drawn again once its stand-in has crossed a texel.
                movedCasters.Add(new MovedCaster(was.Box.Encapsulate(now), box.ShadowProxy, was.Matrix, matrix));
                drawnProxies[box] = (now, matrix);
            }
        }
        if (drawnProxies.Count > RenderWorld.Boxes.Count)
        {
            goneBoxes.Clear();
            foreach (var box in drawnProxies.Keys)
                if (!RenderWorld.Boxes.Contains(box)) goneBoxes.Add(box);
            foreach (var box in goneBoxes)
            {
                var (gone, at) = drawnProxies[box];
                movedCasters.Add(new MovedCaster(gone, box.ShadowProxy, at, at));
                drawnProxies.Remove(box);
            }
        }

        if (stillBroken) whole = true;
        // A moving caster's shadow moves over what lies below it along the light, from where it stood last frame to
        // where it stands.
        if (!whole && hasShadow && sun != null)
        {
            var light = Vector3.Normalize(sun.Direction);
            var margin = (int)MathF.Ceiling(sun.ShadowSoftness) + 1;
            foreach (var caster in movedCasters)
            {
                AddShaded(StillShadowFootprint(CasterTexels(caster), margin, viewProj, w, h));
                // On what moves only the scene image takes the new shadow; on what stands still the still layer too.
                foreach (var (receiver, moving) in receivers)
                    if (Footprint(caster.Box, light, receiver) is { IsEmpty: false } f)
                    {
                        if (moving) Add(OnScreen(f, viewProj, w, h));
                        else AddShaded(OnScreen(f, viewProj, w, h));
                    }
            }
        }

        if (!whole && skyDue)
        {
            // The sky is drawn again behind what stands wherever the still layer shows it, and everything over it
            // there; where what stands covers it the picture stays.
            framesSinceSky = 0;
            skyRefresh = FindSky(w, h);
            foreach (var r in skyRects) Add(r);
            // What moves is drawn where it stands now within the sky's rectangles, however little it moved, so that
            // no part of it stays where it was drawn before.
            foreach (var (r, world) in visible)
            {
                if (drawn[r] is not { Moving: true } d || d.World == world) continue;
                var now = OnScreen(r.Mesh!.LocalBounds.Transform(world), viewProj, w, h);
                var both = d.Screen.Union(now);
                if (!OverlapsAny(skyRects, both)) continue;
                Add(both);
                (d.World, d.Screen) = (world, now);
            }
        }
        if (!whole)
        {
            if (dirty.Count == 0 && shaded.Count == 0) return PictureDraw.Kept;
            // The scene image takes the still layer back wherever that layer was drawn again.
            foreach (var r in shaded) Merge(dirty, r);
            return PictureDraw.Partial;
        }
        dirty.Clear();
        shaded.Clear();
        framesSinceWhole = framesSinceSky = 0;
        pictureValid = true;
        stillValid = true;
        // The still layer is drawn again, and with it where the sky shows.
        skyFound = false;
        // The still layer is drawn again: what changed since the whole frame before stays out of it.
        foreach (var (r, _) in visible)
        {
            var d = drawn[r];
            var mat = r.Material!;
            d.Moving = d.ChangedSinceWhole || mat.Animated || mat.Blend != BlendMode.Opaque;
            d.ChangedSinceWhole = false;
        }
        return PictureDraw.Whole;

        void Add(Rect r)
        {
            if (whole || r.IsEmpty) return;
            var snapped = r.Snap(w, h);
            if (!snapped.IsEmpty) Merge(dirty, snapped);
        }

        void AddShaded(Rect r)
        {
            if (whole || r.IsEmpty) return;
            var snapped = r.Snap(w, h);
            if (!snapped.IsEmpty) Merge(shaded, snapped);
        }
    }


    /// <summary>Pixels of the square tiles in which the still layer's sky is looked for.</summary>
    const int SkyTile = 16;

    /// <summary>The share of the picture past which the sky's rectangles are drawn as one over all of it.</summary>
    const float WholeSky = 0.85f;

    /// <summary>Rectangles of the tiles where the still layer shows the sky, found once for each whole frame.</summary>
    readonly List<Rect> skyRects = [];

    /// <summary>Whether <see cref="skyRects"/> holds the still layer's as the last whole frame drew it.</summary>
    bool skyFound;

    /// <summary>A band of the still layer's depth, a tile high, read back to find the sky.</summary>
    ushort[] skyDepth = [];

    /// <summary>
    /// Finds the tiles where the still layer shows the sky (its depth stayed cleared), from its depth read back a
    /// band at a time; false when the sky shows nowhere. Where the depth cannot be read back (a multisampled
    /// layer) the sky counts as showing everywhere.
    /// </summary>
    unsafe bool FindSky(int w, int h)
    {
        if (skyFound) return skyRects.Count > 0;
        skyFound = true;
        skyRects.Clear();
        if (gl is not { } g || stillImage is not { Samples: 1 } still)
        {
            skyRects.Add(new Rect(0, 0, w, h));
            return true;
        }
        if (skyDepth.Length < w * SkyTile) skyDepth = new ushort[w * SkyTile];
        var tiles = (w + SkyTile - 1) / SkyTile;
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, still.Framebuffer);
        g.PixelStore(PixelStoreParameter.PackAlignment, 2);
        for (var y0 = 0; y0 < h; y0 += SkyTile)
        {
            var rows = Math.Min(SkyTile, h - y0);
            // The cleared depth reads as the largest value; so may the farthest surfaces, which only adds their tile.
            fixed (ushort* p = skyDepth)
                g.ReadPixels(0, y0, (uint)w, (uint)rows, PixelFormat.DepthComponent, PixelType.UnsignedShort, p);
            var runStart = -1;
            for (var t = 0; t <= tiles; t++)
            {
                var sky = t < tiles && TileShowsSky(t * SkyTile, Math.Min(w, (t + 1) * SkyTile), w, rows);
                if (sky && runStart < 0) runStart = t;
                else if (!sky && runStart >= 0)
                {
                    Merge(skyRects, new Rect(runStart * SkyTile, y0, Math.Min(w, t * SkyTile), y0 + rows));
                    runStart = -1;
                }
            }
        }
        g.PixelStore(PixelStoreParameter.PackAlignment, 4);
        // Rectangles whose glow margins cover nearly all of the picture cost more apart than the picture drawn once.
        var area = 0f;
        foreach (var r in skyRects) area += r.Grow(GlowMargin).Snap(w, h).Area;
        if (area >= WholeSky * w * h)
        {
            skyRects.Clear();
            skyRects.Add(new Rect(0, 0, w, h));
        }
        return skyRects.Count > 0;
    }

    static bool OverlapsAny(List<Rect> rects, Rect r)
    {
        foreach (var o in rects)
            if (o.Overlaps(r)) return true;
        return false;
    }

    bool TileShowsSky(int x0, int x1, int w, int rows)
    {
        for (var y = 0; y < rows; y++)
            for (var x = x0; x < x1; x++)
                if (skyDepth[y * w + x] == ushort.MaxValue) return true;
        return false;
    }

    /// <summary>
    /// Texels of the shadow map a caster must have moved across the light since its shadow was last drawn before it
    /// is drawn again. Below that the shadow changes by less than the filter's blur of one texel; a low sun spreads a
    /// texel over many pixels of ground, so a step of half a pixel on screen would draw a long strip every frame.
    /// </summary>
    const float ShadowStep = 1f;

    /// <summary>Whether a caster's box has moved a <see cref="ShadowStep"/> across the light between two places.</summary>
    bool ShadowMoved(Bounds was, Bounds now)
    {
        if (was == now) return false;
        if (was.IsEmpty || now.IsEmpty || shadowSize == 0) return true;
        var (a0, a1) = LightTexels(was, shadowSize);
        var (b0, b1) = LightTexels(now, shadowSize);
        var d = Vector2.Max(Vector2.Abs(a0 - b0), Vector2.Abs(a1 - b1));
        return MathF.Max(d.X, d.Y) >= ShadowStep;
    }

    /// <summary>Whether a renderer is left out of the still layer; one not yet drawn is.</summary>
    bool IsMoving(MeshRenderer r) => !drawn.TryGetValue(r, out var d) || d.Moving;

    readonly List<Matrix4x4> layerInstances = [];

    /// <summary>The instances of a batch in one layer: those that move, or those that stand still.</summary>
    List<Matrix4x4> InLayer((Material, Mesh) key, bool moving)
    {
        layerInstances.Clear();
        var all = batches[key];
        var owners = batchOwners[key];
        for (var i = 0; i < all.Count; i++)
            if (IsMoving(owners[i]) == moving) layerInstances.Add(all[i]);
        return layerInstances;
    }

    readonly List<Matrix4x4> clippedInstances = [];

    /// <summary>The instances of a mesh whose boxes fall within the rectangle being drawn.</summary>
    List<Matrix4x4> InClip(List<Matrix4x4> instances, Mesh mesh, Matrix4x4 viewProj)
    {
        clippedInstances.Clear();
        foreach (var m in instances)
            if (InClip(mesh.LocalBounds.Transform(m), viewProj)) clippedInstances.Add(m);
        return clippedInstances;
    }

    /// <summary>Copies the still layer, colour and depth, into the scene image: all of it, or the rectangle being drawn.</summary>
    void CopyStill(GL g, RenderTexture target)
    {
        g.Disable(EnableCap.ScissorTest);
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, stillImage!.Framebuffer);
        g.BindFramebuffer(FramebufferTarget.DrawFramebuffer, target.Framebuffer);
        var r = clip ?? new Rect(0, 0, target.Width, target.Height);
        g.BlitFramebuffer((int)r.X0, (int)r.Y0, (int)r.X1, (int)r.Y1, (int)r.X0, (int)r.Y0, (int)r.X1, (int)r.Y1,
            ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit, BlitFramebufferFilter.Nearest);
    }

    /// <summary>The boxes of the opaque things drawn this frame, on which a moving shadow may fall.</summary>
    readonly List<(Bounds Box, bool Moving)> receivers = [];
    static readonly Bounds UnitBox = new(new Vector3(-0.5f), new Vector3(0.5f));
    readonly HashSet<BoundingBoxRenderer> boxesNow = [];
    readonly List<MovedCaster> movedCasters = [];
    readonly Dictionary<BoundingBoxRenderer, (Bounds Box, Matrix4x4 Matrix)> drawnProxies = [];

    readonly List<BoundingBoxRenderer> goneBoxes = [];

    /// <summary>
    /// A caster whose shadow moves: its box in the world, from where it stood to where it stands; and where known its
    /// mesh with the matrices that placed it then and now, whose shadow falls on fewer texels than its box's.
    /// </summary>
    readonly record struct MovedCaster(Bounds Box, Mesh? Shape = null, Matrix4x4 From = default, Matrix4x4 To = default);

    /// <summary>The shadow-map texels a moved caster's shadow covers, with a margin for the filter.</summary>
    (int X0, int Y0, int X1, int Y1) CasterTexels(MovedCaster caster)
    {
        var box = TexelRect(caster.Box, shadowSize);
        if (caster.Shape is not { } shape) return box;
        // The mesh's own points seen along the light: a box in the world stands out past a mesh that it holds
        // turned, and its corners stand out again across the light, so a flying saucer's box reaches far wider.
        var (a0, a1) = PointTexels(shape, caster.From);
        var (b0, b1) = PointTexels(shape, caster.To);
        var (lo, hi) = (Vector2.Min(a0, b0), Vector2.Max(a1, b1));
        const int Margin = 4;
        return (Math.Max(box.X0, Math.Clamp((int)MathF.Floor(lo.X) - Margin, 0, shadowSize)), Math.Max(box.Y0, Math.Clamp((int)MathF.Floor(lo.Y) - Margin, 0, shadowSize)),
            Math.Min(box.X1, Math.Clamp((int)MathF.Ceiling(hi.X) + Margin, 0, shadowSize)), Math.Min(box.Y1, Math.Clamp((int)MathF.Ceiling(hi.Y) + Margin, 0, shadowSize)));
    }

    /// <summary>Where a mesh's points fall on the shadow map when <paramref name="world"/> places them, in texels.</summary>
    (Vector2 Lo, Vector2 Hi) PointTexels(Mesh mesh, Matrix4x4 world)
    {
        var m = world * lightViewProj;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var point in mesh.Positions)
        {
            var p = Vector4.Transform(new Vector4(point, 1), m);
            var t = (new Vector2(p.X, p.Y) / p.W * 0.5f + new Vector2(0.5f)) * shadowSize;
            lo = Vector2.Min(lo, t);
            hi = Vector2.Max(hi, t);
        }
        return (lo, hi);
    }

    /// <summary>
    /// Adds a rectangle to the frame's list, merging it with those it overlaps where their union costs little more
    /// than the two apart. Rectangles may still overlap: each is drawn whole, so the common part twice alike.
    /// </summary>
    static void Merge(List<Rect> dirty, Rect r)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < dirty.Count; i++)
            {
                var other = dirty[i];
                if (!other.Grow(GlowMargin).Overlaps(r)) continue;
                if (r.Union(other).Grow(GlowMargin).Area > 1.25f * (r.Grow(GlowMargin).Area + other.Grow(GlowMargin).Area)) continue;
                r = r.Union(other);
                dirty.RemoveAt(i);
                merged = true;
                break;
            }
        }
        dirty.Add(r);
    }

    /// <summary>
    /// Where within a receiver's box the shadow of a caster's box can fall: the caster swept along the light through
    /// the receiver's height, cut to the receiver. Empty when the shadow passes it by.
    /// </summary>
    static Bounds Footprint(Bounds caster, Vector3 light, Bounds receiver)
    {
        if (caster.IsEmpty || receiver.IsEmpty) return Bounds.Empty;
        Bounds swept;
        if (light.Y >= -0.05f) swept = caster.Encapsulate(receiver);
        else
        {
            // The sweep's steps along the light that bring the caster down to the receiver's top and bottom.
            var near = MathF.Max(0, (caster.Min.Y - receiver.Max.Y) / -light.Y);
            var far = MathF.Max(near, (caster.Max.Y - receiver.Min.Y) / -light.Y);
            swept = new Bounds(caster.Min + light * near, caster.Max + light * near)
                .Encapsulate(new Bounds(caster.Min + light * far, caster.Max + light * far));
        }
        var min = Vector3.Max(swept.Min, receiver.Min);
        var max = Vector3.Min(swept.Max, receiver.Max);
        return min.X > max.X || min.Y > max.Y || min.Z > max.Z ? Bounds.Empty : new Bounds(min, max);
    }

    /// <summary>
    /// Where a caster's shadow falls on what the still casters' map holds: the first still surface seen from the
    /// light over the texels the caster covers, each texel's surface point put back into the world and onto the
    /// screen. Below that first surface a shadow changes nothing, since the surface shades all beneath it already.
    /// </summary>
    Rect StillShadowFootprint((int X0, int Y0, int X1, int Y1) t, int margin, Matrix4x4 viewProj, int w, int h)
    {
        var (x0, y0) = (Math.Max(0, t.X0 - margin), Math.Max(0, t.Y0 - margin));
        var (x1, y1) = (Math.Min(shadowSize, t.X1 + margin), Math.Min(shadowSize, t.Y1 + margin));
        if (x1 <= x0 || y1 <= y0 || !ReadStillDepth(x0, y0, x1, y1)) return Rect.None;
        Matrix4x4.Invert(lightViewProj, out var fromLight);
        var (sx0, sy0, sx1, sy1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var (cx0, cy0, cx1, cy1) = stillDepthRect;
        var cw = cx1 - cx0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var d = stillDepth[(y - cy0) * cw + (x - cx0)];
                if (d >= 1) continue;
                var world = Vector4.Transform(new Vector4((x + 0.5f) / shadowSize * 2 - 1, (y + 0.5f) / shadowSize * 2 - 1, d * 2 - 1, 1), fromLight);
                var p = Vector4.Transform(new Vector4(world.X / world.W, world.Y / world.W, world.Z / world.W, 1), viewProj);
                if (p.W <= 1e-4f) return new Rect(0, 0, w, h);
                var sx = (p.X / p.W * 0.5f + 0.5f) * w;
                var sy = (p.Y / p.W * 0.5f + 0.5f) * h;
                sx0 = MathF.Min(sx0, sx); sy0 = MathF.Min(sy0, sy); sx1 = MathF.Max(sx1, sx); sy1 = MathF.Max(sy1, sy);
            }
        // A texel spans some pixels, and the surface bends between texel centres: a few pixels of slack.
        return sx1 < sx0 ? Rect.None : new Rect(sx0, sy0, sx1, sy1).Grow(3);
    }

    /// <summary>The still casters' map read back over some texels, kept while the map stands and the texels it holds suffice.</summary>
    float[] stillDepth = [];
    (int X0, int Y0, int X1, int Y1) stillDepthRect;
    long stillDepthSignature;

    /// <summary>Texels read round those asked for, so that a caster moving about needs no new read each frame.</summary>
    const int StillDepthSlack = 48;

    unsafe bool ReadStillDepth(int x0, int y0, int x1, int y1)
    {
        var (cx0, cy0, cx1, cy1) = stillDepthRect;
        if (stillDepthSignature == stillSignature && stillSignature != 0 && x0 >= cx0 && y0 >= cy0 && x1 <= cx1 && y1 <= cy1) return true;
        if (gl is not { } g || stillFbo == 0) return false;
        stillDepthRect = (cx0, cy0, cx1, cy1) = (Math.Max(0, x0 - StillDepthSlack), Math.Max(0, y0 - StillDepthSlack),
            Math.Min(shadowSize, x1 + StillDepthSlack), Math.Min(shadowSize, y1 + StillDepthSlack));
        var count = (cx1 - cx0) * (cy1 - cy0);
        if (stillDepth.Length < count) stillDepth = new float[Math.Max(count, 2 * stillDepth.Length)];
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, stillFbo);
        g.PixelStore(PixelStoreParameter.PackAlignment, 4);
        fixed (float* p = stillDepth)
            g.ReadPixels(cx0, cy0, (uint)(cx1 - cx0), (uint)(cy1 - cy0), PixelFormat.DepthComponent, PixelType.Float, p);
        stillDepthSignature = stillSignature;
        return true;
    }

    Rect ParticleRect(Matrix4x4 viewProj, int w, int h)
    {
        var box = Bounds.Empty;
        var size = 0f;
        foreach (var ps in RenderWorld.Particles)
            foreach (var pt in ps.Simulation.Live)
            {
                box = box.Encapsulate(ps.WorldPosition(pt.Position));
                size = MathF.Max(size, pt.Size);
            }
        if (box.IsEmpty) return Rect.None;
        return OnScreen(new Bounds(box.Min - new Vector3(size), box.Max + new Vector3(size)), viewProj, w, h);
    }

    /// <summary>Whether a box of the world falls within the rectangle being drawn again; always while drawing whole.</summary>
    bool InClip(Bounds b, Matrix4x4 viewProj)
    {
        if (clip is not { } c) return true;
        return OnScreen(b, viewProj, clipWidth, clipHeight).Overlaps(c);
    }

    /// <summary>Clips what follows to the rectangle being drawn, scaled to a target of the given size at (x, y).</summary>
    void ClipTo(GL g, int x, int y, int width, int height, float grow)
    {
        if (clip is not { } c)
        {
            g.Disable(EnableCap.ScissorTest);
            return;
        }
        var sx = width / (float)clipWidth;
        var sy = height / (float)clipHeight;
        var r = new Rect((c.X0 - grow) * sx - 2, (c.Y0 - grow) * sy - 2, (c.X1 + grow) * sx + 2, (c.Y1 + grow) * sy + 2).Snap(width, height);
        g.Enable(EnableCap.ScissorTest);
        g.Scissor(x + (int)r.X0, y + (int)r.Y0, (uint)Math.Max(0, r.X1 - r.X0), (uint)Math.Max(0, r.Y1 - r.Y0));
    }

    /// <summary>The margin the blits of this frame grow the clip by: the glow's, once the scene is drawn.</summary>
    float blitGrow;

    /// <summary>The window frame's changed rectangles while the window's camera draws into a window that kept the last frame.</summary>
    FrameDamage? presentDamage;

    /// <summary>
    /// Adds where the kept picture changed to the window's changed rectangles, then copies the picture into the
    /// window within all of them: what the interface changed over it is drawn again over the scene.
    /// </summary>
    void PresentChanged(GL g, FrameDamage window, PictureDraw draw, int vx, int vy, int w, int h, int fullWidth, int fullHeight)
    {
        var windowHeight = window.Bounds.Height;
        if (draw == PictureDraw.Partial)
        {
            var sx = fullWidth / (float)w;
            var sy = fullHeight / (float)h;
            foreach (var d in dirty)
            {
                // The final pass writes each rectangle with the glow's margin round it.
                var r = new Rect((d.X0 - GlowMargin) * sx - 2, (d.Y0 - GlowMargin) * sy - 2, (d.X1 + GlowMargin) * sx + 2, (d.Y1 + GlowMargin) * sy + 2).Snap(fullWidth, fullHeight);
                if (r.IsEmpty) continue;
                window.Add(new SKRectI(vx + (int)r.X0, windowHeight - (vy + (int)r.Y1), vx + (int)r.X1, windowHeight - (vy + (int)r.Y0)));
            }
        }
        if (window.Whole)
        {
            g.BlitFramebuffer(0, 0, fullWidth, fullHeight, vx, vy, vx + fullWidth, vy + fullHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            return;
        }
        for (var i = 0; i < window.Rects.Count; i++)
        {
            var c = window.Rects[i];
            // Window rows from the top to the picture's from the bottom, within the picture.
            var x0 = Math.Clamp(c.Left - vx, 0, fullWidth);
            var x1 = Math.Clamp(c.Right - vx, 0, fullWidth);
            var y0 = Math.Clamp(windowHeight - c.Bottom - vy, 0, fullHeight);
            var y1 = Math.Clamp(windowHeight - c.Top - vy, 0, fullHeight);
            if (x1 <= x0 || y1 <= y0) continue;
            g.BlitFramebuffer(x0, y0, x1, y1, vx + x0, vy + y0, vx + x1, vy + y1, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        }
    }
}
