/*
 * Drives a camera rig from finger and wheel events that one subscription switch turns on and off.
 * A press that hits scene geometry arms dragging; moves then shift target values, and the rig
 * eases towards them by a share that depends on frame time. The lift of the tracked finger starts
 * a polling wait that ends in a glide back to the pose recorded at start. Both mode switches use
 * the same glide, whose tweens are tied to the node so that a drag can cancel them together.
 */
using System.Numerics;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Cameras;

/// <summary>
/// Looking around inside a cabin: a drag that starts on the scene turns the rig about the vertical axis within a
/// narrow cone and slides it up and down, the wheel (a pinch) zooms, and a while after the finger lifts the rig
/// glides back. The furnishing page switches it to a fixed overview with touch off, and back.
/// </summary>
public sealed class InteriorCamera : Component
{
    public bool uiMode, touching;
    public float lastTouchTime;
    public float rotationSpeed = 10, maxRotationAngle = 15, moveSpeed = 1, returnSpeed = 2, zoomSpeed = 0.5f;
    public float minZoom = 2, maxZoom = 15;
    public float initialXRotation, initialYRotation, currentYRotation, targetYRotation;
    public Vector3 initialPosition, targetPosition;
    public Camera? mainCamera;
    public Finger? finger;

    /// <summary>
    /// Whether the four handlers are subscribed; Listen compares against it, so repeated calls
    /// never subscribe twice.
    /// </summary>
    bool listening;

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    protected override void Start()
    {
        mainCamera = SceneCameraGetter.mainCamera ?? Node.GetComponentInChildren<Camera>() ?? Node.GetComponent<Camera>();
        var euler = MathUtil.ToEuler(Node.Rotation);
        (initialXRotation, initialYRotation) = (euler.X, euler.Y);
        currentYRotation = targetYRotation = initialYRotation;
        initialPosition = targetPosition = Node.Position;
    }

    void Listen(bool on)
    {
        if (on == listening) return;
        listening = on;
        if (on)
        {
            Fingers.Pressed += OnFingerDown;
            Fingers.Moved += OnFingerUpdate;
            Fingers.Lifted += OnFingerUp;
            UIInput.WheelOutsideUI += OnWheel;
        }
        else
        {
            Fingers.Pressed -= OnFingerDown;
            Fingers.Moved -= OnFingerUpdate;
            Fingers.Lifted -= OnFingerUp;
            UIInput.WheelOutsideUI -= OnWheel;
        }
    }

    void OnFingerDown(Finger f)
    {
        if (f.StartedOverUI)
        {
            touching = false;
            return;
        }
        finger = f;
        var camera = SceneCameraGetter.mainCamera ?? mainCamera;
        // Any hit outside the UI layer arms the drag, at whatever distance; a press on empty
        // background leaves the rig still.
        touching = camera != null && PhysicsWorld.RaycastAll(camera.ScreenPointToRay(f.Position), float.PositiveInfinity, ~Layers.Mask("UI")).Count > 0;
    }

    void OnFingerUpdate(Finger f)
    {
        if (!touching) return;
        finger ??= f;
        if (finger != f) return;
        Drag(f.Delta, (float)Frame.DeltaTime);
    }

    void OnWheel(float notches) => Pinch(1 + notches * 0.1f, (float)Frame.DeltaTime);

    /// <summary>One frame of drag by a screen movement in pixels of the virtual screen.</summary>
    public void Drag(Vector2 delta, float dt)
    {
        // A glide still running would write the same rotation and position, so it is stopped
        // first.
        Tween.Kill(Node);
        // With the default speed, a drag across a tenth of the width in a 0.02 s frame turns the
        // target by 360 * 0.1 * 10 * 0.02 = 7.2 degrees, held within 15 degrees of the starting
        // yaw.
        targetYRotation = Math.Clamp(targetYRotation - 360 * delta.X / Screen.Width * rotationSpeed * dt,
            initialYRotation - maxRotationAngle, initialYRotation + maxRotationAngle);
        // Closes a share of the gap per call: at 0.02 s and speed 10 it is a fifth, so 7.2 degrees
        // away moves 1.44. The clamp keeps a long frame from overshooting.
        currentYRotation += (targetYRotation - currentYRotation) * Math.Clamp(dt * rotationSpeed, 0, 1);
        var euler = MathUtil.ToEuler(Node.Rotation);
        Node.Rotation = MathUtil.FromEuler(new Vector3(euler.X, currentYRotation, euler.Z));
        targetPosition.Y -= delta.Y / Screen.Height * moveSpeed;
        Node.Position = Vector3.Lerp(Node.Position, targetPosition, Math.Clamp(dt * moveSpeed, 0, 1));
        lastTouchTime = (float)Frame.Time;
    }

    /// <summary>One frame of zoom by a pinch scale (spread now over spread last frame).</summary>
    public void Pinch(float scale, float dt)
    {
        // The scale is a divisor below, so zero and negative values are turned away.
        if (mainCamera == null || scale <= 0) return;
        var current = mainCamera.Orthographic ? mainCamera.OrthographicSize : mainCamera.FieldOfView;
        var target = Math.Clamp(current / scale, minZoom, maxZoom);
        var next = current + (target - current) * Math.Clamp(dt * zoomSpeed, 0, 1);
        if (mainCamera.Orthographic) mainCamera.OrthographicSize = next;
        else mainCamera.FieldOfView = next;
    }

    void OnFingerUp(Finger f) => ReturnWhenIdle(f).Forget("[InteriorCamera] return");

    async Task ReturnWhenIdle(Finger f)
    {
        touching = false;
        if (finger != f) return;
        finger = null;
        var idle = 0f;
        while (true)
        {
            // Despite its name, returnSpeed is the idle time in seconds before the glide back,
            // counted in steps of 0.1.
            if (idle >= returnSpeed)
            {
                ResetCameraData();
                return;
            }
            await Frame.Delay(0.1);
            idle += 0.1f;
            // Checked after each delay because the state can change during it; a new touch ends
            // this wait, and its own lift starts another.
            if (uiMode || touching || IsDestroyed) return;
        }
    }

    public void SwitchToUIMode()
    {
        uiMode = true;
        Listen(false);
        if (mainCamera == null) return;
        var z = MathUtil.ToEuler(Node.Rotation).Z;
        Glide(new Vector3(37, initialYRotation, z), 70, null);
    }

    public void SwitchToNormalMode()
    {
        uiMode = false;
        // Input comes back only when the turn completes, so a drag cannot cut this glide short.
        ResetCameraData(() => Listen(true));
    }

    void ResetCameraData(Action? onComplete = null)
    {
        if (mainCamera != null)
        {
            var z = MathUtil.ToEuler(Node.Rotation).Z;
            Glide(new Vector3(initialXRotation, initialYRotation, z), 50, onComplete);
        }
        // Reset at once rather than at the glide's end, so the next drag does not pull towards the
        // old targets.
        currentYRotation = targetYRotation = initialYRotation;
        targetPosition = initialPosition;
    }

    /// <summary>
    /// Callers must have checked that mainCamera is set. The position always returns to
    /// initialPosition, in either mode.
    /// </summary>
    void Glide(Vector3 euler, float fieldOfView, Action? onComplete)
    {
        var camera = mainCamera!;
        var from = Node.Rotation;
        var to = MathUtil.FromEuler(euler);
        var turn = Tween.Value(0, 1, 0.3f, t => Node.Rotation = Quaternion.Slerp(from, to, t)).SetEase(Ease.InOutSine).SetTarget(Node);
        if (onComplete != null) turn.OnComplete(onComplete);
        Tween.To(() => Node.Position, p => Node.Position = p, initialPosition, 0.3f).SetEase(Ease.InOutSine).SetTarget(Node);
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, fieldOfView, 0.3f).SetEase(Ease.InOutSine).SetTarget(Node);
    }
}
