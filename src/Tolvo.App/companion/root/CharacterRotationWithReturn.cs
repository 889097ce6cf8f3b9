using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>
/// Lets a finger spin the creature in the portrait views, and turns it back to rest two seconds after the finger
/// lifts unless <see cref="shouldFlipBack"/> is off. Rest is the model's own upright pose under its root.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class CharacterRotationWithReturn : Component
{
    public float rotationSpeed = 100;
    public float idleTimeBeforeReturn = 2;
    public bool shouldFlipBack = true;
    public bool touching;
    public float lastTouchTime;
    public Node? pivot;
    public Finger? finger;
    CancellationTokenSource? fingerUpTaskCancellationTokenSource;

    /// <summary>The node that turns: the creature model under the root.</summary>
    public Node? target;

    /// <summary>The creature's tap target: a press over the interface spins the creature only where it hits this.</summary>
    public Collider? body;

    /// <summary>
    /// Interface that lies over the creature and lets a press on it through to it, such as the creature menu's list
    /// with its empty top. A press on anything else (a dialog, a mask, the tour) never spins it.
    /// </summary>
    public readonly HashSet<UIElement> seeThrough = [];

    Node Turned => target ?? Node;

    protected override void OnEnable()
    {
        Fingers.Pressed += OnFingerDown;
        Fingers.Moved += OnFingerUpdate;
        Fingers.Lifted += OnFingerUp;
    }

    protected override void OnDisable()
    {
        Fingers.Pressed -= OnFingerDown;
        Fingers.Moved -= OnFingerUpdate;
        Fingers.Lifted -= OnFingerUp;
        ResetState();
        touching = false;
        finger = null;
    }

    void OnFingerDown(Finger f)
    {
        finger = f;
        // A press on the scene spins the creature, and so does one on interface that lets it through where it lies
        // over the creature (the menu's empty top); elsewhere buttons and rows keep their own drags.
        touching = !f.StartedOverUI || Through(f.StartTarget) && Hits(f.StartPosition);
    }

    /// <summary>
    /// Whether a press on <paramref name="target"/> at this point of the virtual screen spins the creature: it is
    /// enabled (a portrait shows), the target lets presses through, and the ray from the scene's camera through the
    /// point meets the creature's collider. A scroll view over the creature leaves such a press to it.
    /// </summary>
    public bool Turns(UIElement? target, Vector2 screenPoint) => Enabled && Node.ActiveInHierarchy && Through(target) && Hits(screenPoint);

    bool Through(UIElement? target)
    {
        for (var e = target; e != null; e = e.ParentElement)
            if (seeThrough.Contains(e)) return true;
        return false;
    }

    bool Hits(Vector2 screenPoint) =>
        body is { Enabled: true } b && b.Node.ActiveInHierarchy && (SceneCameraGetter.mainCamera ?? Camera.Main) is { } camera
        && b.Raycast(camera.ScreenPointToRay(screenPoint)) != null;

    void OnFingerUpdate(Finger f)
    {
        if (!touching) return;
        finger ??= f;
        if (f != finger) return;
        Tween.Kill(this);
        var degrees = Frame.DeltaTime * rotationSpeed * (f.Delta.X * -360f / Tolvo.Engine.Graphics.Screen.Width);
        Turned.LocalRotation = Quaternion.Concatenate(Turned.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180));
        lastTouchTime = (float)Frame.Time;
    }

    void OnFingerUp(Finger f)
    {
        touching = false;
        if (f != finger) return;
        finger = null;
        ReturnLater().Forget("[TolvoRotation] turning back failed");
    }

    async Task ReturnLater()
    {
        fingerUpTaskCancellationTokenSource?.Cancel();
        var source = fingerUpTaskCancellationTokenSource = new CancellationTokenSource();
        try
        {
            await Frame.Delay(idleTimeBeforeReturn, source.Token);
            if (shouldFlipBack && !source.IsCancellationRequested) TurnTo(Quaternion.Identity, 1);
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (fingerUpTaskCancellationTokenSource == source) fingerUpTaskCancellationTokenSource = null;
        }
    }

    /// <summary>Turns the creature by <paramref name="angle"/> degrees from rest, to show it from one side.</summary>
    public void RotateTo(float angle)
    {
        Tween.Kill(this);
        TurnTo(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle * MathF.PI / 180), 0.5f);
    }

    void TurnTo(Quaternion to, float seconds)
    {
        Tween.Kill(this);
        var from = Turned.LocalRotation;
        Tween.Value(0, 1, seconds, t => Turned.LocalRotation = Quaternion.Slerp(from, to, t)).SetEase(Ease.InOutCubic).SetTarget(this);
    }

    public void ResetState()
    {
        fingerUpTaskCancellationTokenSource?.Cancel();
        fingerUpTaskCancellationTokenSource = null;
        Tween.Kill(this);
    }
}
#pragma warning restore CA1051, IDE1006
