using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// Swipe to delete: the row's card follows the finger to the left and snaps closed, half open (its delete panel
/// showing) or away, which deletes. Dragged past the delete threshold the panel's icon jumps to the card's edge with
/// a light tap: the row is armed, and released at the stop it goes. Only a swipe that began on this card, with
/// nothing drawn over it, moves it, and only a mostly sideways one: an upward or downward drag is left to the list.
/// </summary>
public sealed class TodoItemUIAnimator : Component
{
    public UIElement moveObj = null!;
    /// <summary>The delete icon's panel behind the card; it moves between its resting and armed places.</summary>
    public UIElement deletePlane = null!;
    /// <summary>The red ground under the card, shown as far as the card has moved aside.</summary>
    public UIElement? deleteBackground;
    public UIElement raycastUI = null!;

    /// <summary>The panel's resting place.</summary>
    public Vector2 delRightPoint;
    /// <summary>The panel's armed place; by default as far left of its rest as the stop lies beyond the open row.</summary>
    public Vector2? delLeftPoint;

    public float showDeletePlaneRange = 0.25f;
    public float moveMinVal = 0.1f;
    public float delMinVal = 0.05f;
    public float directlyDeleteRange = 0.75f;
    public float moveDuration = 0.35f;
    public float deleteDuration = 0.1f;
    public float deleteX = -1500;
    public float deleteUpdateMoveDuration = 0.2f;

    public Action? OnDelete;
    /// <summary>When set the row cannot be deleted; a swipe calls this instead.</summary>
    public Action? cannotDelete;

    bool isSelect, decided, sideways, deleting;

    /// <summary>Where the card stood when the swipe was recognised; it then keeps the finger's offset from there.</summary>
    float grabX;
    ScrollView? list;

    /// <summary>A body tween, a panel tween is running.</summary>
    public bool isMovePlane { get; private set; }
    public bool isMovingIcon { get; private set; }
    /// <summary>The delete panel is at its resting place: the swipe is not armed.</summary>
    public bool isRight { get; private set; } = true;

    /// <summary>A finger that went down on this row is held.</summary>
    public bool IsSelect => isSelect;

    public float showDeletePlaneMinRange => showDeletePlaneRange - moveMinVal;

    /// <summary>How far the card must be dragged to arm the delete: 71.25 % of the row by default.</summary>
    public float DeleteThreshold => uiWidth * directlyDeleteRange * (1 - delMinVal);

    float uiWidth => MathF.Max(1, raycastUI.ActualSize.X);

    Vector2 ArmedPoint => delLeftPoint ?? new Vector2(-(directlyDeleteRange - showDeletePlaneRange) * uiWidth, delRightPoint.Y);

    /// <summary>The panel's place at <paramref name="x"/>, at its own height.</summary>
    public Vector2 GetDelPlaneV3(float x) => new(x, deletePlane.Translation.Y);

    float X => moveObj.Translation.X;

    /// <summary>Half open, with the delete panel showing.</summary>
    public bool IsOpen => X < -1 && !deleting;

    protected override void OnEnable()
    {
        raycastUI.FingerDown += OnFingerDown;
        raycastUI.FingerUpdate += OnFingerUpdate;
        raycastUI.FingerUp += OnFingerUp;
        list ??= FindList();
    }

    protected override void OnDisable()
    {
        raycastUI.FingerDown -= OnFingerDown;
        raycastUI.FingerUpdate -= OnFingerUpdate;
        raycastUI.FingerUp -= OnFingerUp;
        if (isSelect && list != null) list.Scrollable = true;
        isSelect = false;
    }

    ScrollView? FindList()
    {
        for (var e = raycastUI.ParentElement; e != null; e = e.ParentElement)
            if (e is ScrollView s) return s;
        return null;
    }

    /// <summary>Whether the press began on this card itself: the topmost thing under the finger is the card or inside it.</summary>
    bool StartedHere(Finger f)
    {
        for (Node? n = f.StartTarget; n != null; n = n.Parent)
            if (n == raycastUI) return true;
        return false;
    }

    void OnFingerDown(Finger f)
    {
        isSelect = !deleting && StartedHere(f);
        decided = sideways = false;
        if (isSelect) isRight = true;
    }

    void OnFingerUpdate(Finger f)
    {
        if (!isSelect) return;
        if (!decided)
        {
            // A long press lifts the row for reordering; it is no swipe.
            if (f.LongPressed) { isSelect = false; return; }
            var moved = f.Position - f.StartPosition;
            if (moved.Length() < UIInput.DragThreshold) return;
            decided = true;
            sideways = MathF.Abs(moved.X) > MathF.Abs(moved.Y);
            if (!sideways) { isSelect = false; return; }
            moveObj.KillTweens();
            isMovePlane = false;
            if (list != null) list.Scrollable = false;
            grabX = X;
        }
        // The card follows the finger from where it went down, the way to the swipe's recognition included.
        var x = Math.Clamp(grabX + f.Position.X - f.StartPosition.X, -directlyDeleteRange * uiWidth, 0);
        moveObj.Translation = new Vector2(x, 0);
    }

    void OnFingerUp(Finger f)
    {
        if (!isSelect) return;
        isSelect = false;
        if (list != null) list.Scrollable = true;
        if (!sideways) return;
        var distance = MathF.Abs(X);
        var fraction = distance / uiWidth;
        if (cannotDelete != null && fraction >= showDeletePlaneMinRange)
        {
            cannotDelete();
            MoveTo(0, moveDuration);
        }
        // Only a card held at the stop goes; the drag cannot take it further, so this is the stop itself.
        else if (distance >= directlyDeleteRange * uiWidth)
        {
            deleting = true;
            MovePlaneX(deleteX, deleteDuration, () => OnDelete?.Invoke());
            MoveDelPlaneX(deleteX, deleteDuration);
            return;
        }
        else MoveTo(fraction > showDeletePlaneMinRange ? -showDeletePlaneRange * uiWidth : 0, moveDuration);
        isRight = true;
    }

    /// <summary>
    /// While the card is held aside: crossing the delete threshold arms the row (a light tap, the panel to its armed
    /// place), coming back below it disarms it. The delete panel shows only as far as the card has moved aside.
    /// </summary>
    protected override void Update()
    {
        if (isSelect && sideways && X < 0)
        {
            var armed = -X >= DeleteThreshold;
            if (armed && isRight)
            {
                isRight = false;
                Haptics.Light();
                MoveDelPlaneX(ArmedPoint.X, deleteUpdateMoveDuration);
            }
            else if (!armed && !isRight)
            {
                isRight = true;
                MoveDelPlaneX(delRightPoint.X, deleteUpdateMoveDuration);
            }
        }
        var shown = Math.Clamp(-X / (showDeletePlaneRange * uiWidth), 0, 1);
        var ground = deleteBackground ?? deletePlane;
        ground.Alpha = shown;
        ground.BlocksHits = shown > 0.5f;
        if (deleteBackground != null)
        {
            deletePlane.Alpha = shown;
            // The ground begins at the card's edge, so the card (drawn see-through) never shows red through it.
            deleteBackground.Translation = new Vector2(deleting ? 0 : uiWidth + X - Theme.CardRadius, 0);
        }
        // A card at rest lies within its rounded frame: only a card moved aside needs the clip, which every row of a
        // long list would otherwise pay for in every frame.
        if (moveObj.ParentElement is { } frame) frame.ClipChildren = X != 0 || deleting;
    }

    /// <summary>Closes a half-open row.</summary>
    public void Close() => MoveTo(0, moveDuration);

    /// <summary>Brings a row back whose deletion did not go through.</summary>
    public void Restore()
    {
        deleting = false;
        MoveTo(0, moveDuration);
    }

    /// <summary>The card snaps to <paramref name="x"/>, and the panel back to its rest with it.</summary>
    void MoveTo(float x, float seconds)
    {
        MovePlaneX(x, seconds);
        MoveDelPlaneX(delRightPoint.X, seconds);
    }

    // A new tween takes over from a running one: a panel left at its armed place on a row that snapped open would
    // show the wrong state until the next swipe.
    void MovePlaneX(float x, float seconds, Action? done = null)
    {
        moveObj.KillTweens();
        isMovePlane = true;
        moveObj.TranslateTo(new Vector2(x, moveObj.Translation.Y), seconds).OnComplete(() =>
        {
            isMovePlane = false;
            done?.Invoke();
        });
    }

    void MoveDelPlaneX(float x, float seconds)
    {
        deletePlane.KillTweens();
        isMovingIcon = true;
        deletePlane.TranslateTo(GetDelPlaneV3(x), seconds).OnComplete(() => isMovingIcon = false);
    }
}
