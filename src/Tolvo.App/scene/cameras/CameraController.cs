using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Utils;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Cameras;

public enum SelectDirection { normal = 0, left = -1, right = 1 }

/// <summary>
/// Moves a scene camera with the finger: a horizontal drag orbits it around <see cref="rotateCenter"/>, a vertical
/// drag lifts (or tilts) it, the wheel or a pinch zooms. Each is bounded by a range from the start pose whose ends
/// are soft: steps slow down within the border and never pass the end. The orbit follows with a lag and coasts
/// briefly after the finger lifts. For a perspective camera the zoom range is its field of view in degrees.
/// </summary>
public sealed class CameraController : Component
{
    public Camera? targetCamera;
    public Node? rotateCenter;
    public bool useRotateXRange = true;
    public float rotateSpeedX = 0.01f;
    public float minDeltaAngleX = -30, maxDeltaAngleX = 30, rotateBorderX = 10;
    public bool useHeightRange = true;
    public float liftSpeed = 0.01f;
    public float minDeltaHeight = -10, maxDeltaHeight = 10, liftBorder = 1;
    public bool useYRotateInsteadOfHeight;
    public bool useRotateYRange = true;
    public float rotateSpeedY = 0.01f;
    public float minDeltaAngleY = -30, maxDeltaAngleY = 30, rotateBorderY = 10;
    public bool useFocalLenRange = true;
    public float zoomSpeed = 1;
    public float minFocalLen = 50, maxFocalLen = 100, zoomBorder = 10;
    public float speedLerp = 0.09f;
    public bool isSelect;
    public float selectEdgeRate = 0.1f;
    public float acceleration;
    /// <summary>Pinch scale change per wheel notch.</summary>
    public float wheelPinch = 0.6f;

    public float currentDeltaAngleX, currentDeltaAngleY, currentDeltaHeight, realAngle;
    public bool isEdge;
    public float currentEdgeRate;
    public SelectDirection selectDir = SelectDirection.normal;

    /// <summary>The drag and pinch of this frame, as the gesture input reports them; tests and the wheel feed it too.</summary>
    public Vector2 pendingDelta;
    public float pendingPinch = 1;

    Vector3? startPosition;
    Quaternion startRotation;
    float startZoom;
    bool started;

    protected override void Start()
    {
        if (targetCamera == null) return;
        if (!useRotateXRange) (minDeltaAngleX, maxDeltaAngleX) = (float.NegativeInfinity, float.PositiveInfinity);
        if (!useRotateYRange) (minDeltaAngleY, maxDeltaAngleY) = (float.NegativeInfinity, float.PositiveInfinity);
        if (!useHeightRange) (minDeltaHeight, maxDeltaHeight) = (float.NegativeInfinity, float.PositiveInfinity);
        if (!useFocalLenRange) (minFocalLen, maxFocalLen) = (0.1f, float.PositiveInfinity);
        RememberStartPose();
        started = true;
    }

    protected override void OnEnable()
    {
        Fingers.Moved += OnFingerUpdate;
        Fingers.Lifted += OnFingerUp;
        UIInput.WheelOutsideUI += OnWheel;
        // Coming back (from a portrait, say) the camera returns to its start pose with the offsets at 0, so the
        // limits stay measured from where they began.
        if (started) ResetToStartPose();
    }

    protected override void OnDisable()
    {
        Fingers.Moved -= OnFingerUpdate;
        Fingers.Lifted -= OnFingerUp;
        UIInput.WheelOutsideUI -= OnWheel;
    }

    void RememberStartPose()
    {
        var n = targetCamera!.Node;
        startPosition = n.Position;
        startRotation = n.Rotation;
        startZoom = Zoom;
    }

    /// <summary>Puts the camera back where the scene set it and forgets every offset.</summary>
    public void ResetToStartPose()
    {
        if (targetCamera == null || startPosition == null) return;
        targetCamera.Node.Position = startPosition.Value;
        targetCamera.Node.Rotation = startRotation;
        Zoom = startZoom;
        currentDeltaAngleX = currentDeltaAngleY = currentDeltaHeight = realAngle = 0;
        pendingDelta = Vector2.Zero;
        pendingPinch = 1;
    }

    float Zoom
    {
        get => targetCamera!.Orthographic ? targetCamera.OrthographicSize : targetCamera.FieldOfView;
        set { if (targetCamera!.Orthographic) targetCamera.OrthographicSize = value; else targetCamera.FieldOfView = value; }
    }

    void OnWheel(float notches) => pendingPinch *= 1 - notches * wheelPinch * 0.1f;

    void OnFingerUpdate(Finger f)
    {
        if (f.StartedOverUI) return;
        if (!isSelect) { currentEdgeRate = 0; pendingDelta += f.Delta; return; }
        selectDir = f.Position.X < f.StartPosition.X ? SelectDirection.left : SelectDirection.right;
        var p = Math.Clamp(f.Position.X, 0, Screen.Width) / Screen.Width;
        float depth;
        if (p < selectEdgeRate) { isEdge = true; depth = (selectEdgeRate - p) / selectEdgeRate; }
        else if (p > 1 - selectEdgeRate) { isEdge = true; depth = (p - (1 - selectEdgeRate)) / selectEdgeRate; }
        else { isEdge = false; depth = 0; }
        var target = depth * acceleration;
        currentEdgeRate += (target - currentEdgeRate) * 0.01f;
    }

    void OnFingerUp(Finger f) => selectDir = SelectDirection.normal;

    protected override void Update()
    {
        if (targetCamera == null || !targetCamera.Node.ActiveInHierarchy || rotateCenter == null) return;
        var (dx, dy) = (pendingDelta.X, pendingDelta.Y);
        var pinch = pendingPinch;
        pendingDelta = Vector2.Zero;
        pendingPinch = 1;
        Step(dx, dy, pinch);
    }

    /// <summary>One frame of camera motion for a drag of (dx, dy) units and a pinch scale (1: none).</summary>
    public void Step(float dx, float dy, float pinch)
    {
        float orbit, lift = 0, tilt = 0, zoom = 0;
        if (!isSelect)
        {
            orbit = SoftRange.Dx(currentDeltaAngleX, dx * rotateSpeedX, minDeltaAngleX, maxDeltaAngleX, rotateBorderX);
            lift = SoftRange.Dx(currentDeltaHeight, -dy * liftSpeed, minDeltaHeight, maxDeltaHeight, liftBorder);
            tilt = SoftRange.Dx(currentDeltaAngleY, dy * rotateSpeedY, minDeltaAngleY, maxDeltaAngleY, rotateBorderY);
            zoom = targetCamera!.Orthographic
                ? SoftRange.Dx(Zoom, -(pinch - 1) * zoomSpeed, minFocalLen, maxFocalLen, zoomBorder)
                // A field of view narrows as the fingers spread: both zoom in.
                : SoftRange.Dx(Zoom, -(pinch - 1) * zoomSpeed * 10, minFocalLen, maxFocalLen, zoomBorder);
        }
        else
        {
            var blocked = (currentDeltaAngleX < minDeltaAngleX && selectDir == SelectDirection.left)
                || (currentDeltaAngleX > maxDeltaAngleX && selectDir == SelectDirection.right);
            orbit = !isEdge || blocked ? 0 : currentEdgeRate * rotateSpeedX * (int)selectDir;
        }
        var node = targetCamera!.Node;
        var center = rotateCenter!.Position;
        if (useYRotateInsteadOfHeight) Orbit(node, center, node.Right, -tilt);
        else node.Position += node.Up * lift;
        if (isSelect) Orbit(node, center, Vector3.UnitY, orbit);
        else
        {
            realAngle = MathF.Round(realAngle + orbit, 3, MidpointRounding.ToEven);
            var turn = MathF.Round(Math.Clamp(MathF.Abs(realAngle) * speedLerp, 0, 1), 3, MidpointRounding.ToEven) * MathF.Sign(realAngle);
            realAngle -= turn;
            Orbit(node, center, Vector3.UnitY, turn);
        }
        Zoom += zoom;
        currentDeltaAngleX += orbit;
        if (useYRotateInsteadOfHeight) currentDeltaAngleY += tilt;
        else currentDeltaHeight += lift;
    }

    static void Orbit(Node node, Vector3 center, Vector3 axis, float degrees)
    {
        if (degrees == 0) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        node.Position = center + Vector3.Transform(node.Position - center, q);
        node.Rotation = q * node.Rotation;
    }
}
