using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

/// <summary>
/// The creature model: a body ball about 0.55 across in radius, two stubby hands, a tail on a pivot at the back,
/// two eyes, and parents for the floating balls and the hair. Sizes follow the renderer's radius rule (world
/// scale × 0.005 + size term × 0.1).
/// </summary>
public static class TolvoModel
{
    public static TolvoCustomizationController Build(Node root)
    {
        Ball Body(string name, Vector3 at, float scaleX, bool still)
        {
            var b = new Ball { IsStatic = still, RRangeOffsetMin = 0.2f, RRangeOffsetMax = 0.9f, RSpeedOffsetMin = 0.6f, RSpeedOffsetMax = 1.2f };
            root.Add(new Node(name) { LocalPosition = at, LocalScale = new Vector3(scaleX, 0, 0) }.With(b));
            return b;
        }
        var main = Body("MainBall", Vector3.Zero, 100, true);
        var lHand = Body("LHand", new Vector3(-0.56f, -0.14f, -0.05f), 30, false);
        var rHand = Body("RHand", new Vector3(0.56f, -0.14f, -0.05f), 30, false);
        // The tail's pivot points back and down; exercise moves the tail along it and shrinks it.
        var tailPivot = new Node("TailPivot") { LocalPosition = new Vector3(0, -0.32f, 0.42f), LocalScale = new Vector3(12), LocalEuler = new Vector3(60, 0, 0) };
        var tail = new Ball { IsStatic = true };
        tailPivot.Add(new Node("Tail").With(tail));
        root.Add(tailPivot);
        var lEye = new Node("LEye") { LocalScale = Vector3.One };
        var rEye = new Node("REye") { LocalScale = Vector3.One };
        var floating = new Node("FloatingBalls");
        var hair = new Node("Hair");
        var box = new BoundingBoxRenderer();
        var controller = new TolvoCustomizationController
        {
            mainBall = main, lHandBall = lHand, rHandBall = rHand, tailBall = tail, lEye = lEye, rEye = rEye,
            addBallsParent = floating, hairBallsParent = hair, ballPrefab = FloatingTemplate, hairBallsRecorderPrefab = HairModels.Build,
            box = box,
        };
        box.Material = controller.metaBallsMat;
        box.ShadowProxy = Primitives.Sphere(0.5f);
        root.Add(lEye, rEye, floating, hair);
        root.With(box).With(controller).With(new TolvoBlink { lEye = lEye, rEye = rEye });
        controller.Initialize();
        return controller;
    }

    /// <summary>
    /// One floating ball: it circles close about the body, so that on the near side of its orbit it melts into the
    /// body's surface as the hands do, and drifts free on the far side.
    /// </summary>
    public static Ball FloatingTemplate()
    {
        var b = new Ball
        {
            MinSize = 4, MaxSize = 18, MinOrbitRadius = 0.6f,
            E1RangeOffsetMin = 0.62f, E1RangeOffsetMax = 0.95f, E1SpeedOffsetMin = 0.2f, E1SpeedOffsetMax = 0.6f,
            E2RangeOffsetMin = 0.62f, E2RangeOffsetMax = 0.95f, E2SpeedOffsetMin = 0.2f, E2SpeedOffsetMax = 0.6f,
            E2Frequency = 2, E2Amplitude = 0.2f,
            ORangeOffsetMin = 0.7f, ORangeOffsetMax = 1.1f, OSpeedOffsetMin = 0.2f, OSpeedOffsetMax = 0.5f,
            LRangeOffsetMin = 0.75f, LRangeOffsetMax = 1.15f, LSpeedOffsetMin = 0.3f, LSpeedOffsetMax = 0.8f,
        };
        new Node("FloatingBall").With(b);
        return b;
    }

    /// <summary>The first look of a new creature: sky-blue jelly, pink tufts, lilac hands, dark glossy eyes.</summary>
    public static TolvoCharacterConfiguration FirstLook() => new()
    {
        hairType = HairType.BearEar,
        hairColor = ColorUtil.hex("F7A8C8"),
        hairShapeType = BallShapeType.Sphere,
        hairScale = 0.9f,
        hairBlendIntensity = 0.9f,
        mainBodyTexture = MainBodyTexture.Normal,
        bodyColor = ColorUtil.hex("9FD8F2"),
        bodyShapeType = BallShapeType.Sphere,
        bodyScale = 0.5f,
        handColor = ColorUtil.hex("B9B2F0"),
        handShapeType = BallShapeType.Sphere,
        handScale = 1,
        handBlendIntensity = 1,
        eyesBackgroundTexType = EyesBackgroundTexType.Normal,
        eyesGradientType = EyesGradientType.Natural,
        eyesGradientTopCol = ColorUtil.hex("1E1B4B"),
        eyesGradientBottomCol = ColorUtil.hex("6D5BD0"),
        eyesSize = 0.5f,
        eyesDistance = 0.9f,
        facePaintType = FacePaintType.FacePaint1,
        tailColor = ColorUtil.hex("B9B2F0"),
        tailShapeType = BallShapeType.Sphere,
        floatingBallsColor = ColorUtil.hex("F2C75C"),
        floatingBallsCount = 3,
        floatingBallsMotionType = BallMotionType.Ellipse2,
        floatingBallsShapeType = BallShapeType.Sphere,
        floatingBallsColorDelta = 0,
        floatingBallsScale = 0.4f,
    };
}

/// <summary>The six hair models, as balls on the top and back of the head.</summary>
public static class HairModels
{
    static readonly (Vector3 at, float size)[][] models =
    [
        [(new(0, 0.52f, -0.12f), 16), (new(0, 0.58f, 0.1f), 18), (new(0, 0.5f, 0.32f), 14)],                 // Mohawk
        [(new(-0.3f, 0.46f, -0.08f), 18), (new(-0.45f, 0.3f, -0.02f), 13)],                                       // OneSide
        [(new(-0.3f, 0.44f, -0.05f), 14), (new(0, 0.54f, -0.02f), 15), (new(0.3f, 0.44f, -0.05f), 14)],          // PlaneHair
        [(new(0, 0.4f, 0.38f), 15), (new(0, 0.18f, 0.58f), 12), (new(0, -0.02f, 0.7f), 9)],                      // WolfTail
        [(new(-0.33f, 0.46f, 0.02f), 16), (new(0.33f, 0.46f, 0.02f), 16)],                                        // BearEar
        [(new(0, 0.5f, 0.3f), 14), (new(0, 0.36f, 0.56f), 12), (new(0, 0.12f, 0.68f), 10), (new(0, -0.1f, 0.7f), 8)], // HorseTail
    ];

    public static int BallCount(HairType type) => models[(int)type].Length;

    public static Node Build(HairType type)
    {
        var node = new Node(type.ToString());
        foreach (var (at, size) in models[(int)type])
            node.Add(new Node("HairBall") { LocalPosition = at, LocalScale = new Vector3(size, 0, 0) }.With(new Ball { IsStatic = true }));
        return node;
    }
}

/// <summary>Blinks both eyes every few seconds by squeezing their depth scale, which the shader reads as openness.</summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoBlink : Component
{
    public Node? lEye, rEye;
    float wait = 2.5f, phase = -1;

    protected override void Update()
    {
        var dt = Frame.DeltaTime;
        float open = 1;
        if (phase < 0)
        {
            wait -= dt;
            if (wait <= 0) phase = 0;
        }
        else
        {
            phase += dt / 0.18f;
            open = phase >= 1 ? 1 : 0.08f + 0.92f * MathF.Abs(phase * 2 - 1);
            if (phase >= 1) { phase = -1; wait = Rng.Range(2.2f, 5f); }
        }
        foreach (var eye in (ReadOnlySpan<Node?>)[lEye, rEye])
            if (eye != null) eye.LocalScale = eye.LocalScale with { Z = open };
    }
}
#pragma warning restore CA1051, IDE1006
