using System.Numerics;
using Tolvo.Engine.Motion;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>
/// The opening fly-in: the camera sweeps in from high and wide, curving round the island, and settles on its
/// resting pose. It reports when it stops, like a director.
/// </summary>
public sealed class OpeningMovie : Component
{
    public Node? cameraNode;
    public Node? lookAt;
    public float Duration = 3;
    /// <summary>Where the flight begins, relative to the resting pose: farther, higher and turned.</summary>
    public float StartDistanceScale = 2.2f, StartHeight = 6, StartTurnDegrees = -55;

    public bool IsPlaying { get; private set; }
    public event Action? Stopped;

    Vector3 restPosition;
    Quaternion restRotation;
    float t;

    public void Play()
    {
        if (cameraNode == null || lookAt == null) { Stop(); return; }
        restPosition = cameraNode.Position;
        restRotation = cameraNode.Rotation;
        t = 0;
        IsPlaying = true;
        Apply(0);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        t += Frame.DeltaTime;
        var u = Math.Clamp(t / Duration, 0, 1);
        Apply(u);
        if (u >= 1) Stop();
    }

    void Apply(float u)
    {
        var e = Easing.Evaluate(Ease.InOutCubic, u);
        var center = lookAt!.Position;
        var offset = restPosition - center;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (1 - e) * StartTurnDegrees * MathUtil.Deg2Rad);
        var pos = center + Vector3.Transform(offset * (1 + (StartDistanceScale - 1) * (1 - e)), turn) + Vector3.UnitY * StartHeight * (1 - e) * (1 - e);
        cameraNode!.Position = pos;
        // Look at the island on the way, blending into the resting orientation at the end.
        var look = LookRotation(center + Vector3.UnitY * 0.6f - pos);
        cameraNode.Rotation = Quaternion.Slerp(look, restRotation, Easing.Evaluate(Ease.InQuad, e));
    }

    static Quaternion LookRotation(Vector3 dir)
    {
        dir = Vector3.Normalize(dir);
        var pitch = MathF.Asin(Math.Clamp(-dir.Y, -1, 1));
        var yaw = MathF.Atan2(dir.X, dir.Z);
        return MathUtil.FromEuler(new Vector3(pitch * MathUtil.Rad2Deg, yaw * MathUtil.Rad2Deg, 0));
    }

    public void Stop()
    {
        var was = IsPlaying;
        IsPlaying = false;
        if (cameraNode != null && was) { cameraNode.Position = restPosition; cameraNode.Rotation = restRotation; }
        try { Stopped?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "[OpeningMovie] stop handler failed"); }
    }
}
