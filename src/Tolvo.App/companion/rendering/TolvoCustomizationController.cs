using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

public enum PerformanceType { High = 0, Middle = 1, Low = 2 }

/// <summary>
/// Turns an appearance record into the creature's metaballs and, each frame, packs them for the shader with the
/// eyes, today's personality and a quality chosen from the setting and the camera's distance.
/// </summary>
#pragma warning disable CA1051, IDE1006 // the creature model wires these like a template's fields
public sealed class TolvoCustomizationController : Component
{
    public const int MaxSphereCount = 20;
    public const string EyeBackGroundPath = "Customization/Textures/EyeBackground/";
    public const string FaceShapePath = "Customization/Textures/FaceShapeTex/";
    public const string FacePaintPath = "Customization/Textures/FacePaintTex/";
    public const string MainBodyPath = "Customization/Textures/MainBodyTexture/";

    /// <summary>Where the quality setting comes from; the scene settings by default.</summary>
    public static Func<QualityLevel?> qualitySource = () => Settings.Instance.qualityLevel;

    /// <summary>Blended, so the silhouette's last pixel fades out instead of stepping.</summary>
    public Material metaBallsMat = new("TolvoMetaballs", MetaballShader.Shared) { Blend = BlendMode.Alpha };
    public Ball? mainBall, lHandBall, rHandBall, tailBall;
    public Node? lEye, rEye;
    public Func<Ball>? ballPrefab;
    public Node? addBallsParent, hairBallsParent;
    public Func<HairType, Node>? hairBallsRecorderPrefab;
    public BoundingBoxRenderer? box;

    public float sleepIndex, exerciseIndex, focusIndex, entertainmentIndex;
    public readonly List<Ball> bodyBallsList = [];
    public readonly List<Ball> floatingBallsList = [];
    public readonly List<Ball> hairBallsList = [];
    public Vector4 eyesType, lEyeTransform, rEyeTransform;
    public float cameraDistance;
    public QualityLevel currentQuality = QualityLevel.Middle;
    public TolvoCharacterConfiguration? conf;
    public bool showHair = true;
    public bool isInitialized;

    readonly Vector4[] spheres = new Vector4[MaxSphereCount];
    readonly Vector4[] Colors = new Vector4[MaxSphereCount];
    readonly Vector4[] shapeBlend = new Vector4[MaxSphereCount];
    readonly List<Ball> packed = new(MaxSphereCount);
    readonly BallLayout layout = new();
    bool qualityChosen, warnedNoPersonality;

    /// <summary>Takes the body balls under the creature as they stand now.</summary>
    public void Initialize()
    {
        bodyBallsList.Clear();
        foreach (var n in Node.Descendants())
            if (n.ActiveInHierarchy && n.GetComponent<Ball>() is { } b) bodyBallsList.Add(b);
        isInitialized = true;
    }

    public void UpdateConf(TolvoCharacterConfiguration? newConf)
    {
        isInitialized = true;
        if (newConf == null) { Log.Error("TolvoCharacterConfiguration is null!"); return; }
        UpdateFloatingBalls(newConf);
        RebuildHair(newConf);
        UpdateBody(newConf);
        conf = newConf;
    }

    public void SetShowHair(bool show)
    {
        if (show == showHair) return;
        showHair = show;
        if (conf != null) RebuildHair(conf);
    }

    /// <summary>How many floating balls fit beside the body and the hair within the shader's twenty.</summary>
    int FloatingRoom(TolvoCharacterConfiguration c, int hairBalls) =>
        Math.Clamp(c.floatingBallsCount, 0, Math.Max(0, MaxSphereCount - bodyBallsList.Count - hairBalls));

    void UpdateFloatingBalls(TolvoCharacterConfiguration c)
    {
        var records = FloatingBalls.Layout(c, FloatingRoom(c, HairBallCount(c)));
        while (floatingBallsList.Count > records.Length)
        {
            var last = floatingBallsList[^1];
            floatingBallsList.RemoveAt(floatingBallsList.Count - 1);
            last.Node.Destroy();
        }
        while (floatingBallsList.Count < records.Length && ballPrefab != null)
        {
            var ball = ballPrefab();
            addBallsParent?.Add(ball.Node);
            floatingBallsList.Add(ball);
        }
        for (var i = 0; i < floatingBallsList.Count; i++)
        {
            var b = floatingBallsList[i];
            b.SetFloatingBallConf(records[i]);
            b.ShapeType = c.floatingBallsShapeType;
            b.BlendIntensity = c.floatingBallsBlendIntensity;
            b.scale = c.floatingBallsScale;
        }
    }

    int HairBallCount(TolvoCharacterConfiguration c) =>
        c.hairType == HairType.None || !showHair || hairBallsRecorderPrefab == null ? 0 : HairModels.BallCount(c.hairType);

    void RebuildHair(TolvoCharacterConfiguration c)
    {
        hairBallsList.Clear();
        hairBallsParent?.DestroyChildren();
        if (c.hairType == HairType.None || !showHair || hairBallsRecorderPrefab == null || hairBallsParent == null) return;
        var model = hairBallsRecorderPrefab(c.hairType);
        hairBallsParent.Add(model);
        foreach (var n in model.Descendants())
            if (n.GetComponent<Ball>() is { } b)
            {
                b.bodyPart = Ball.BodyPart.Hair;
                b.ShapeType = c.hairShapeType;
                b.BlendIntensity = c.hairBlendIntensity;
                b.Color = c.hairColor;
                b.scale = c.hairScale;
                hairBallsList.Add(b);
            }
    }

    void UpdateBody(TolvoCharacterConfiguration c)
    {
        if (mainBall != null) mainBall.bodyPart = Ball.BodyPart.Body;
        if (lHandBall != null) lHandBall.bodyPart = Ball.BodyPart.LHand;
        if (rHandBall != null) rHandBall.bodyPart = Ball.BodyPart.RHand;
        if (tailBall != null) tailBall.bodyPart = Ball.BodyPart.Tail;
        var m = metaBallsMat;
        m.SetColor("_GradientColorTop", ToVector(c.eyesGradientTopCol));
        m.SetColor("_GradientColorBottom", ToVector(c.eyesGradientBottomCol));
        m.SetFloat("_EyesSize", c.eyesSize);
        m.SetFloat("_EyesDistance", c.eyesDistance);
        m.SetFloat("_EyesGradientDirection", c.eyesGradientDirection == EyesGradientDirection.BottomToTop ? 1 : 0);
        (float, float)? preset = c.eyesGradientType switch
        {
            EyesGradientType.Natural => (0.2f, 0f),
            EyesGradientType.TopEyeShadow => (0.2f, 0.8f),
            EyesGradientType.DownEyeShadow => (0.9f, 0.8f),
            EyesGradientType.HalfSplit => (0.5f, 1f),
            _ => null,
        };
        if (preset is var (offset, power))
        {
            m.SetFloat("_GradientOffset", offset);
            m.SetFloat("_GradientPower", power);
        }
        SetTexture("_EyesBackgroundTex", EyeBackGroundPath, c.eyesBackgroundTexType);
        SetTexture("_FaceShapeTex", FaceShapePath, c.faceShapeType);
        SetTexture("_RefractTex", MainBodyPath, c.mainBodyTexture);
        SetTexture("_FacePaintTex", FacePaintPath, c.facePaintType);
        m.SetFloat("_FaceShapeIntensity", 0.1f);
        foreach (var b in bodyBallsList)
            switch (b.bodyPart)
            {
                case Ball.BodyPart.LHand or Ball.BodyPart.RHand:
                    (b.ShapeType, b.BlendIntensity, b.Color, b.scale) = (c.handShapeType, c.handBlendIntensity, c.handColor, c.handScale);
                    break;
                case Ball.BodyPart.Body:
                    (b.ShapeType, b.Color, b.scale) = (c.bodyShapeType, c.bodyColor, c.bodyScale);
                    break;
                case Ball.BodyPart.Tail:
                    (b.ShapeType, b.BlendIntensity, b.Color, b.scale) = (c.tailShapeType, c.tailBlendIntensity, c.tailColor, c.tailScale);
                    break;
            }
    }

    /// <summary>
    /// The texture that a look's member names, from the package (which keeps it once decoded, so choosing it again
    /// reads no file); 0 sets none. A member whose file the package lacks fails the update with the package's error.
    /// </summary>
    void SetTexture<T>(string slot, string folder, T member) where T : struct, Enum
    {
        var value = Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture);
        // An editor choice rebuilds the whole look; a slot whose member stayed keeps its texture without asking the
        // package, whose look-up checks the file's whole path each time.
        if (shownTextures.TryGetValue(slot, out var shown) && shown == value && (value == 0) == (metaBallsMat.GetTexture(slot) == null)) return;
        var texture = value == 0 ? null : Assets.DynamicAssets.Load<Texture2D>(folder + member);
        metaBallsMat.SetTexture(slot, texture);
        metaBallsMat.SetKeyword(MetaballShader.TextureKeyword(slot), texture != null);
        shownTextures[slot] = value;
    }

    readonly Dictionary<string, int> shownTextures = new(StringComparer.Ordinal);

    static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);

    protected override void LateUpdate()
    {
        if (!isInitialized || (SceneCameraGetter.mainCamera ?? Camera.Main) is not { } camera) return;
        ApplyPersonality();
        PackBalls(camera);
        EvaluateQuality(Vector3.Distance(camera.Node.Position, Node.Position));
    }

    static float Index(float score) => MathF.Log2(Math.Clamp(score / 100f, 0, 1) + 1);

    /// <summary>
    /// How much of its saturation and lightness a ball keeps at a play index: all of it at 1, and at 0 still enough
    /// that the creature is plainly itself, only paler and duller. Multiplied by the index alone, the backend's
    /// lowest score (30) would leave it nearly black.
    /// </summary>
    internal static float PlayTint(float playIndex) => 0.6f + 0.4f * Math.Clamp(playIndex, 0, 1);

    internal void ApplyPersonality()
    {
        var p = Personality.current;
        if (p == null)
        {
            if (!warnedNoPersonality) Log.Warning("personality is null, use default");
            warnedNoPersonality = true;
            p = Personality.Default;
        }
        else warnedNoPersonality = false;
        sleepIndex = Index(p.dimSleep);
        exerciseIndex = Index(p.dimExercise);
        focusIndex = Index(p.dimFocus);
        entertainmentIndex = Index(p.dimPlay);
        metaBallsMat.SetFloat("_InnerPower", focusIndex);
        metaBallsMat.SetFloat("_SleepIndex", sleepIndex);
        if (tailBall != null)
        {
            tailBall.Node.LocalPosition = new Vector3(0, exerciseIndex * 0.003f + 0.001f, 0);
            tailBall.Node.LocalScale = new Vector3((1 - exerciseIndex) * 2.5f + 1, 0, 0);
        }
    }

    /// <summary>
    /// One list for the shader, at most twenty: the body balls, then the floating balls, then the hair. All are
    /// marched together in the creature's box, so a floating ball that passes the body melts into it as a hand does.
    /// </summary>
    internal int PackBalls(Camera? camera = null)
    {
        packed.Clear();
        foreach (var list in (ReadOnlySpan<List<Ball>>)[bodyBallsList, floatingBallsList, hairBallsList])
            foreach (var b in list)
                if (packed.Count < MaxSphereCount && !b.IsDestroyed) packed.Add(b);
        var count = packed.Count;
        var m = Node.WorldMatrix;
        var size = new Vector3(m.M11, m.M12, m.M13).Length();
        metaBallsMat.SetFloat("_CreatureScale", size);
        for (var n = 4; n <= 11; n++) metaBallsMat.SetKeyword(SphereCountKeywords[n - 4], n == count);
        layout.Apply(metaBallsMat, packed);
        SetFrame(m, camera);
        var (min, max) = Pack(packed, size, spheres, Colors, shapeBlend);
        metaBallsMat.SetVectorArray("_Spheres", spheres);
        metaBallsMat.SetVectorArray("_Colors", Colors);
        metaBallsMat.SetVectorArray("_ShapeandBlend", shapeBlend);
        metaBallsMat.SetInt("_BallCount", count);
        if (mainBall != null) metaBallsMat.SetVector("_BodyCenter", new Vector4(mainBall.Node.Position, mainBall.GetRadius()));
        if (lEye != null) lEyeTransform = EyeVector(lEye);
        if (rEye != null) rEyeTransform = EyeVector(rEye);
        eyesType = new Vector4(lEye?.LocalScale.Z ?? 1, rEye?.LocalScale.Z ?? 1, 0, 0);
        metaBallsMat.SetVector("_EyesType", eyesType);
        metaBallsMat.SetVector("_LeftEyeTransform", lEyeTransform);
        metaBallsMat.SetVector("_RightEyeTransform", rEyeTransform);
        if (box != null)
        {
            if (count == 0) { box.Size = Vector3.Zero; }
            else { box.Center = (min + max) / 2; box.Size = max - min; }
        }
        return count;
    }

    /// <summary>
    /// The creature's axes, which place its face and turn its balls' shapes, and where the eye rays start: the
    /// camera, or for a flat projection the camera's viewing direction.
    /// </summary>
    void SetFrame(Matrix4x4 world, Camera? camera)
    {
        static Vector4 Axis(float x, float y, float z) => new(Vector3.Normalize(new Vector3(x, y, z) + new Vector3(1e-12f)), 0);
        metaBallsMat.SetVector("_FrameRight", Axis(world.M11, world.M12, world.M13));
        metaBallsMat.SetVector("_FrameUp", Axis(world.M21, world.M22, world.M23));
        metaBallsMat.SetVector("_FrameForward", Axis(world.M31, world.M32, world.M33));
        camera ??= SceneCameraGetter.mainCamera ?? Camera.Main;
        if (camera != null)
            metaBallsMat.SetVector("_Eye", camera.Orthographic ? new Vector4(camera.Node.Forward, 1) : new Vector4(camera.Node.Position, 0));
    }

    (Vector3 min, Vector3 max) Pack(List<Ball> balls, float size, Vector4[] s, Vector4[] c, Vector4[] sb)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (var i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            b.sizeScale = size;
            var r = b.GetRadius();
            var pos = b.Node.Position;
            s[i] = new Vector4(pos, r);
            var tint = PlayTint(entertainmentIndex);
            var tinted = b.Color.ChangeSaturationAndBrightness(tint, tint);
            c[i] = new Vector4(tinted.r, tinted.g, tinted.b, 1);
            sb[i] = new Vector4((int)b.ShapeType, b.BlendIntensity * 0.1f, 0, 0);
            var local = Node.InverseTransformPoint(pos);
            var pad = (r * 1.25f + (b.BlendIntensity * 0.3f + 0.02f) * size) / MathF.Max(size, 1e-4f);
            min = Vector3.Min(min, local - new Vector3(pad));
            max = Vector3.Max(max, local + new Vector3(pad));
        }
        return (min, max);
    }

    static readonly string[] SphereCountKeywords = [.. Enumerable.Range(4, 8).Select(n => "_SPHERECOUNT_" + n)];
    static readonly string[] PerformanceKeywords = ["_PERFORMANCE_HIGH", "_PERFORMANCE_MIDDLE", "_PERFORMANCE_LOW"];

    static Vector4 EyeVector(Node eye) =>
        new(eye.LocalScale.X, eye.LocalEuler.Z, eye.LocalPosition.X, eye.LocalPosition.Y);

    /// <summary>
    /// Re-chosen when the camera moves more than 5 from where it was last chosen, and always the first time, so a
    /// camera that starts near the creature gets a quality too.
    /// </summary>
    internal void EvaluateQuality(float distance)
    {
        if (qualityChosen && MathF.Abs(distance - cameraDistance) <= 5) return;
        qualityChosen = true;
        cameraDistance = distance;
        if (qualitySource() is { } level) currentQuality = level;
        var chosen = currentQuality switch
        {
            QualityLevel.Low => PerformanceType.Low,
            QualityLevel.Middle => distance < 15 ? PerformanceType.Middle : PerformanceType.Low,
            _ => distance < 15 ? PerformanceType.High : PerformanceType.Middle,
        };
        metaBallsMat.SetKeyword(PerformanceKeywords[0], chosen == PerformanceType.High);
        metaBallsMat.SetKeyword(PerformanceKeywords[1], chosen == PerformanceType.Middle);
        metaBallsMat.SetKeyword(PerformanceKeywords[2], chosen == PerformanceType.Low);
    }
}
#pragma warning restore CA1051, IDE1006

/// <summary>
/// The ball count and shapes a material's program is compiled for, switched only where they changed: a switch
/// picks the program again, so one flipped every frame would cost a look-up each frame.
/// </summary>
sealed class BallLayout
{
    static readonly string[] Counts = [.. Enumerable.Range(0, MetaballShader.MaxBalls + 1).Select(n => n == 0 ? "" : MetaballShader.CountKeyword(n))];
    static readonly string[,] Shapes = BuildShapes();
    int count;
    readonly int[] shapes = new int[MetaballShader.MaxBalls];

    static string[,] BuildShapes()
    {
        var names = new string[MetaballShader.MaxBalls, 4];
        for (var i = 0; i < MetaballShader.MaxBalls; i++)
            for (var s = 1; s <= 3; s++) names[i, s] = MetaballShader.ShapeKeyword(i, s);
        return names;
    }

    public void Apply(Material m, List<Ball> balls)
    {
        var n = Math.Min(balls.Count, MetaballShader.MaxBalls);
        if (n != count)
        {
            if (count > 0 && !Counts[count].StartsWith("_SPHERECOUNT_", StringComparison.Ordinal)) m.DisableKeyword(Counts[count]);
            if (n > 0 && !Counts[n].StartsWith("_SPHERECOUNT_", StringComparison.Ordinal)) m.EnableKeyword(Counts[n]);
        }
        for (var i = 0; i < MetaballShader.MaxBalls; i++)
        {
            var shape = i < n ? Math.Clamp((int)balls[i].ShapeType, 0, 3) : 0;
            if (shape == shapes[i]) continue;
            if (shapes[i] != 0) m.DisableKeyword(Shapes[i, shapes[i]]);
            if (shape != 0) m.EnableKeyword(Shapes[i, shape]);
            shapes[i] = shape;
        }
        count = n;
    }
}
