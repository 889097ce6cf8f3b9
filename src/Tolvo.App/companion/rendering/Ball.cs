/*
 * Animates one ball and holds the colour, shape and size settings it is drawn with. Each Update
 * first makes sure Begin has captured the parent, the hover centre and a random phase, then Step
 * advances the active pattern by the frame time. Random sways around the captured centre; the
 * other patterns advance angle, compute a point on their curve and hand it to Place, which applies
 * the minimum distance, the size scale and the orbit and parent rotations. SetMotion restarts
 * angle only when a parameter really differs, so a caller may repeat the same settings.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Utils;

namespace com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;

/// <summary>
/// One metaball of the creature: its look as the shader gets it, and the pattern it moves along. Patterns are
/// placed in the parent's space but measured in world units, so a ball orbits at the same distance whatever the
/// parent's scale.
/// </summary>
#pragma warning disable CA1051, IDE1006 // tuned per ball like a template's fields
public sealed class Ball : Component
{
    public enum BodyPart { Hair = 0, Body = 1, LHand = 2, RHand = 3, Tail = 4, Floating = 5 }

    public Color Color = Color.white;
    public bool IsStatic;
    public float speed = 1;
    public BallMotionType motionType = BallMotionType.Random;
    public float Range = 1;
    public Vector3 orbitRotation = Vector3.UnitY;
    public float MinSize, MaxSize;
    /// <summary>
    /// Ends of the ranges that speed and Range pick from, one set per pattern. Both inputs are
    /// clamped to 0..1 first, so with ends 0 and 1 a Range of 3 acts like 1.
    /// </summary>
    public float RSpeedOffsetMin, RSpeedOffsetMax = 1, RRangeOffsetMin, RRangeOffsetMax = 1;
    public bool UseLocalSpace = true;
    public float E1SpeedOffsetMin, E1SpeedOffsetMax = 1, E1RangeOffsetMin, E1RangeOffsetMax = 1;
    public float E2SpeedOffsetMin, E2SpeedOffsetMax = 1, E2RangeOffsetMin, E2RangeOffsetMax = 1;
    public float E2Frequency = 1, E2Amplitude = 1;
    public float angle;
    public float ellipseRotationAngle;
    public float OSpeedOffsetMin, OSpeedOffsetMax = 1, ORangeOffsetMin, ORangeOffsetMax = 1;
    public float LSpeedOffsetMin, LSpeedOffsetMax = 1, LRangeOffsetMin, LRangeOffsetMax = 1;
    public int petals = 5;
    public float motionRange = 5;
    public BallShapeType ShapeType = BallShapeType.Sphere;
    public float BlendIntensity = 0.5f;
    public float scale = 1;
    public BodyPart bodyPart = BodyPart.Hair;

    /// <summary>
    /// No orbit comes nearer its parent than this, so a floating ball that a rose or a lemniscate leads through the
    /// body's centre slides along its surface instead of sinking out of sight.
    /// </summary>
    public float MinOrbitRadius;

    Vector3 m_hoverCenter;
    float m_hoverPhase;
    Node? parentTransform;
    bool started;
    /// <summary>
    /// int.MinValue marks an id not yet given; after one assignment the setter logs an error and
    /// keeps the old id.
    /// </summary>
    int ballId = int.MinValue;

    public int BallId
    {
        get => ballId;
        set
        {
            if (ballId != int.MinValue || value == int.MinValue) { Log.Error("Not allowed to change shapeId."); return; }
            ballId = value;
        }
    }

    protected override void Start() => Begin();

    /// <summary>
    /// Called by both Start and Update; the flag lets only the first call capture, since a later
    /// one would take a moved position as the centre.
    /// </summary>
    void Begin()
    {
        if (started) return;
        started = true;
        parentTransform = Node.Parent;
        m_hoverCenter = UseLocalSpace ? Node.LocalPosition : Node.Position;
        m_hoverPhase = Rng.Range(0f, 1000f);
    }

    /// <summary>The radius the shader draws: a world-size term and the configured size term.</summary>
    public float GetRadius() => WorldScaleX(Node) * 0.005f + scale * 0.1f * sizeScale;

    /// <summary>The creature's own scale: the size term and the orbits grow with it (1 at full size).</summary>
    public float sizeScale = 1;

    /// <summary>
    /// Length of the matrix's first row, which is the X scale with the parents' included and is
    /// unaffected by rotation.
    /// </summary>
    static float WorldScaleX(Node node)
    {
        var m = node.WorldMatrix;
        return new Vector3(m.M11, m.M12, m.M13).Length();
    }

    public void SetColor(Color color) => Color = color;

    public void SetMotion(Vector3 orbitRotation, float radius, float speed, BallMotionType motionType)
    {
        IsStatic = false;
        // Keeps angle when nothing changed, so repeated calls do not jerk the ball back to the
        // start of its orbit.
        if (motionType == this.motionType && Vector3.DistanceSquared(orbitRotation, this.orbitRotation) < 1e-10f &&
            Approximately(radius, Range) && Approximately(speed, this.speed)) return;
        angle = 0;
        this.orbitRotation = orbitRotation;
        Range = radius;
        this.speed = speed;
        this.motionType = motionType;
    }

    /// <summary>
    /// Relative tolerance: near 100, values within about 0.0001 are equal, and the tiny floor lets
    /// 0 equal 0.
    /// </summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>
    /// Only X carries the size, and GetRadius reads only X. With MinSize 1 and MaxSize 3, a size of
    /// 0.5 gives 2.
    /// </summary>
    public void SetRelativeSize(float size) =>
        Node.LocalScale = new Vector3(Lerp(MinSize, MaxSize, Clamp01(size)), 0, 0);

    public void SetFloatingBallConf(FloatingBallConfiguration conf)
    {
        Color = conf.color;
        SetMotion(conf.orbitRotation, conf.radius, conf.speed, conf.motionType);
        SetRelativeSize(conf.size);
        bodyPart = BodyPart.Floating;
    }

    protected override void Update()
    {
        Begin();
        Step(Frame.DeltaTime, (float)Frame.Time);
    }

    /// <summary>Moves the ball by one frame of its pattern.</summary>
    internal void Step(float dt, float time)
    {
        switch (motionType)
        {
            case BallMotionType.Random:
                // The phase runs on while the ball is static, though its position is left alone.
                m_hoverPhase += dt * Lerp(RSpeedOffsetMin, RSpeedOffsetMax, Clamp01(speed));
                if (IsStatic) return;
                // The axes use different frequencies and phases, so the sway does not run back and
                // forth on one line.
                var offset = (Vector3.UnitX * 0.05f * MathF.Sin(1.37f * m_hoverPhase) +
                              Vector3.UnitZ * 0.05f * MathF.Sin(1.93f * m_hoverPhase + 1.234f) +
                              Vector3.UnitY * 0.04f * MathF.Sin(0.97f * m_hoverPhase + 4.321f)) *
                             Lerp(RRangeOffsetMin, RRangeOffsetMax, Clamp01(Range));
                if (UseLocalSpace) Node.LocalPosition = m_hoverCenter + offset;
                else Node.Position = m_hoverCenter + offset;
                return;
            case BallMotionType.Ellipse1:
                {
                    // The added 0.1 keeps a ball of zero speed turning. With ends 0 and 1 that is
                    // 10 degrees a second, and full speed is 100, a lap in 3.6 seconds.
                    angle = WrapDegrees(angle + dt * 100 * Lerp(E1SpeedOffsetMin, E1SpeedOffsetMax, Clamp01(speed + 0.1f)));
                    var r = Lerp(E1RangeOffsetMin, E1RangeOffsetMax, Clamp01(Range));
                    var a = angle * MathUtil.Deg2Rad;
                    Place(TurnZ(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0)));
                    return;
                }
            case BallMotionType.Ellipse2:
                {
                    angle = WrapDegrees(angle + dt * 100 * Lerp(E2SpeedOffsetMin, E2SpeedOffsetMax, Clamp01(speed + 0.1f)));
                    var r = Lerp(E2RangeOffsetMin, E2RangeOffsetMax, Clamp01(Range));
                    var a = angle * MathUtil.Deg2Rad;
                    var wave = MathF.Sin(a * E2Frequency) * E2Amplitude * Lerp(E1RangeOffsetMin, E1RangeOffsetMax, Clamp01(Range));
                    Place(TurnZ(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), wave)));
                    return;
                }
            case BallMotionType.Rose:
                {
                    var s = Lerp(OSpeedOffsetMin, OSpeedOffsetMax, Clamp01(speed));
                    angle += dt * (s + 0.1f);
                    if (angle > MathF.Tau) angle -= MathF.Tau;
                    // A negative k puts the point on the opposite side, which draws the petals.
                    // petals is whole, so taking a full turn off angle does not move the ball.
                    var k = MathF.Cos(petals * angle);
                    var r = Lerp(ORangeOffsetMin, ORangeOffsetMax, Clamp01(Range));
                    Place(new Vector3(k * r * MathF.Cos(angle), 0.5f * r * MathF.Sin(5 * time * s), k * r * MathF.Sin(angle)));
                    return;
                }
            case BallMotionType.LemniscateMotion:
                {
                    angle += dt * Lerp(LSpeedOffsetMin, LSpeedOffsetMax, Clamp01(speed));
                    var r = Lerp(LRangeOffsetMin, LRangeOffsetMax, Clamp01(Range)) + 0.1f;
                    float s = MathF.Sin(angle), c = MathF.Cos(angle);
                    // A figure of eight: angle 0 gives the tip (r, 0, 0), and a quarter turn gives
                    // the crossing at the centre.
                    Place(new Vector3(r * c / (s * s + 1), 0, r * s * c / (s * s + 1)));
                    return;
                }
        }
    }

    static float WrapDegrees(float a) => a > 360 ? a - 360 : a;

    Vector3 TurnZ(Vector3 p) =>
        ellipseRotationAngle == 0 ? p : Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ellipseRotationAngle * MathUtil.Deg2Rad));

    void Place(Vector3 p)
    {
        // The floor applies before sizeScale, so it grows with the creature: floor 0.5 and
        // sizeScale 2 keep the ball 1 unit away. A point at the centre has no direction to push
        // along, so X is used.
        if (MinOrbitRadius > 0 && p.LengthSquared() < MinOrbitRadius * MinOrbitRadius)
            p = p.LengthSquared() < 1e-12f ? new Vector3(MinOrbitRadius, 0, 0) : Vector3.Normalize(p) * MinOrbitRadius;
        var parent = parentTransform ?? Node.Parent;
        p *= sizeScale;
        var turned = Vector3.Transform(p, FromUp(orbitRotation));
        Node.Position = parent == null ? turned : parent.Position + Vector3.Transform(turned, parent.Rotation);
    }

    /// <summary>The rotation taking (0, 1, 0) to the axis; an axis of no length turns nothing.</summary>
    internal static Quaternion FromUp(Vector3 axis)
    {
        if (axis.Length() < 1e-5f) return Quaternion.Identity;
        var to = Vector3.Normalize(axis);
        var dot = Vector3.Dot(Vector3.UnitY, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product, which cannot be normalized, so a half turn
        // about X is used.
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, to)), MathF.Acos(dot)));
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Clamp01(float v) => Math.Clamp(v, 0, 1);
}
#pragma warning restore CA1051, IDE1006
