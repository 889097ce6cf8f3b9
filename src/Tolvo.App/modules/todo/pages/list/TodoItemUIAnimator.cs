using System.Numerics;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// Swipe to delete: the row's card follows the finger to the left and snaps closed, half open (its delete panel
/// showing) or away, which deletes. Only a swipe that began on this card, with nothing drawn over it, moves it, and
/// only a mostly sideways one: an upward or downward drag is left to the list.
/// </summary>
public sealed class TodoItemUIAnimator : Component
{
    public UIElement moveObj = null!;
    public UIElement deletePlane = null!;
    public UIElement raycastUI = null!;

    public float showDeletePlaneRange = 0.25f;
    public float moveMinVal = 0.1f;
    public float delMinVal = 0.05f;
    public float directlyDeleteRange = 0.75f;
    public float moveDuration = 0.35f;
    public float deleteDuration = 0.1f;
    public float deleteX = -1500;

    public Action? OnDelete;
    /// <summary>When set the row cannot be deleted; a swipe calls this instead.</summary>
    public Action? cannotDelete;

    bool isSelect, decided, sideways, deleting;
    ScrollView? list;

    public float showDeletePlaneMinRange => showDeletePlaneRange - moveMinVal;

    float uiWidth => MathF.Max(1, raycastUI.ActualSize.X);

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
            if (list != null) list.Scrollable = false;
        }
        var x = Math.Clamp(X + f.Delta.X, -directlyDeleteRange * uiWidth, 0);
        moveObj.Translation = new Vector2(x, 0);
    }

    void OnFingerUp(Finger f)
    {
        if (!isSelect) return;
        isSelect = false;
        if (list != null) list.Scrollable = true;
        if (!sideways) return;
        var fraction = MathF.Abs(X) / uiWidth;
        if (cannotDelete != null && fraction >= showDeletePlaneMinRange)
        {
            cannotDelete();
            MoveTo(0, moveDuration);
        }
        else if (fraction >= directlyDeleteRange * (1 - delMinVal))
        {
            deleting = true;
            moveObj.KillTweens();
            moveObj.TranslateTo(new Vector2(deleteX, 0), deleteDuration).OnComplete(() => OnDelete?.Invoke());
        }
        else MoveTo(fraction > showDeletePlaneMinRange ? -showDeletePlaneRange * uiWidth : 0, moveDuration);
    }

    /// <summary>The delete panel shows only as far as the card has moved aside.</summary>
    protected override void Update()
    {
        var shown = Math.Clamp(-X / (showDeletePlaneRange * uiWidth), 0, 1);
        deletePlane.Alpha = shown;
        deletePlane.BlocksHits = shown > 0.5f;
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

    void MoveTo(float x, float seconds)
    {
        moveObj.KillTweens();
        moveObj.TranslateTo(new Vector2(x, 0), seconds);
    }
}
