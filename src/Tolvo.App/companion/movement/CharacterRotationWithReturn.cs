/*
 * Turns the node by finger drag and, once the finger is lifted, eases it back to the pivot after a
 * pause. A press casts a ray from the camera and sets touching, moves rotate the node only while
 * touching holds, and a lift starts the delayed return. All the turning tweens carry the node as
 * their target, so killing tweens on that node clears the way for whichever rotation comes next.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Physics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>Lets a finger spin the creature in the portrait views; after a pause it turns back to <see cref="pivot"/>.</summary>
public sealed class CharacterRotationWithReturn : Component
{
    public bool touching;
    public float lastTouchTime;
    public Finger? finger;
    public float rotationSpeed = 100, returnSpeed = 50, idleTimeBeforeReturn = 2;
    public Node? pivot;
    public bool shouldFlipBack = true;
    public CancellationTokenSource? fingerUpTaskCancellationTokenSource;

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
    }

    void OnFingerDown(Finger f)
    {
        finger = f;
        var camera = SceneCameraGetter.mainCamera ?? Tolvo.Engine.Rendering.Camera.Main;
        // A press that hits no collider, or comes when there is no camera, leaves touching false,
        // so its moves are ignored.
        touching = camera != null && PhysicsWorld.Raycast(camera.ScreenPointToRay(f.Position), out _);
    }

    void OnFingerUpdate(Finger f)
    {
        if (!touching) return;
        finger ??= f;
        if (finger != f) return;
        Tween.Kill(Node);
        // A drag of 10 on a screen 1080 wide gives 10 * -360 / 1080 = -3.33; times speed 100 and a
        // frame of 1/60 s, that is about -5.6 degrees.
        var degrees = (float)Frame.DeltaTime * rotationSpeed * (f.Delta.X * -360 / Screen.Width);
        Node.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180), Node.LocalRotation);
        lastTouchTime = (float)Frame.Time;
    }

    void OnFingerUp(Finger f) => ReturnLater(f).Forget("[CharacterRotationWithReturn] return");

    async Task ReturnLater(Finger f)
    {
        touching = false;
        if (finger != f) return;
        finger = null;
        // Cancelling does not cut the delay short: the older call wakes up, sees its own source
        // cancelled and returns.
        fingerUpTaskCancellationTokenSource?.Cancel();
        var source = fingerUpTaskCancellationTokenSource = new CancellationTokenSource();
        try
        {
            await Frame.Delay(idleTimeBeforeReturn);
            if (source.IsCancellationRequested || !shouldFlipBack || pivot == null || IsDestroyed) return;
            var (from, to) = (Node.Rotation, pivot.Rotation);
            _ = Tween.Value(0, 1, 1, t => Node.Rotation = Quaternion.Slerp(from, to, t)).SetEase(Ease.InOutCubic).SetTarget(Node);
        }
        finally
        {
            // A later lift may have stored a newer source by now, and that one must stay
            // cancellable.
            if (fingerUpTaskCancellationTokenSource == source) fingerUpTaskCancellationTokenSource = null;
        }
    }

    /// <summary>Turns to the world rotation (0, 180 − angle, 0) in 0.5 s.</summary>
    public void RotateTo(float angle)
    {
        Tween.Kill(Node);
        var (from, to) = (Node.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180 - angle) * MathF.PI / 180));
        Tween.Value(0, 1, 0.5f, t => Node.Rotation = Quaternion.Slerp(from, to, t)).SetEase(Ease.InOutCubic).SetTarget(Node);
    }

    /// <summary>
    /// Drops a waiting return and stops a running turn; the node keeps the rotation it has reached.
    /// </summary>
    public void ResetState()
    {
        fingerUpTaskCancellationTokenSource?.Cancel();
        fingerUpTaskCancellationTokenSource = null;
        Tween.Kill(Node);
    }
}
