using System.Numerics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A floating main button that fans out a row of further buttons when pressed and held for
/// <see cref="expandPressTime"/>; a tap on it folds them away or, when folded, closes all open pages. A tap on any
/// fanned-out button folds the row too. Switched off (<see cref="useful"/> false) it ignores everything.
/// </summary>
public sealed class TolvoTabBar : Widget
{
    public const string AppearState = "Appear", HideState = "Hide";

    public bool useful = true;
    public bool isExpand;
    public bool canExpand;
    public float mousePressTime;
    public Vector2 originalPos;
    public List<Vector2> expandedPosition = [];
    public UIElement mainButton;
    public List<UIElement> expandedButtons;
    public readonly WidgetAnimator? backgroundAnimitor;
    public UIElement shrinkedButtonPosition;
    public float expandPressTime = 0.7f;
    public float transitionTime = 0.12f;
    public float rootObjMoveDistanceOnExpand = 200;
    public UIElement? originalIcons;
    // The hold of the finger now down has fanned the buttons out: it does so once, or each further frame of the hold
    // would start the move again and the buttons would rise only after the lift.
    bool heldOut;

    /// <summary>What a tap on the folded main button does: closes the open pages of the current stack.</summary>
    public Action closeAllPages = () => UIManager.Current?.CloseAllPages();

    public TolvoTabBar(UIElement mainButton, UIElement? background, params UIElement[] buttons)
    {
        Name = nameof(TolvoTabBar);
        this.mainButton = mainButton;
        expandedButtons = [.. buttons];
        originalIcons = mainButton.Children.OfType<UIElement>().FirstOrDefault();
        shrinkedButtonPosition = new UIElement { Name = "ShrinkSpot", Anchor = Anchors.Center, Size = Vector2.Zero };
        if (background != null)
        {
            var bg = background;
            backgroundAnimitor = new WidgetAnimator()
                .State(HideState, new Clip(transitionTime, t => bg.Alpha = 1 - t))
                .State(AppearState, new Clip(transitionTime, t => bg.Alpha = t));
            Add(bg);
        }
        Add(buttons);
        Add(shrinkedButtonPosition, mainButton);
        Size = new Vector2(float.NaN);
        OnFinger(FingerPhase.Update, OnFingerUpdate);
        OnFinger(FingerPhase.Up, OnFingerUp);
    }

    public void SetExpandable(bool value) => canExpand = value;

    public void SetUseful(bool value) => useful = value;

    public void SwitchFunction(bool recover)
    {
        originalIcons?.SetActive(recover);
        useful = recover;
    }

    protected override void Start()
    {
        mainButton.Clicked += OnMainClicked;
        UILayout.Run();
        expandedPosition = expandedButtons.Select(b => b.WorldPosition).ToList();
        originalPos = WorldPosition;
        backgroundAnimitor?.Play(HideState, 0.99f);
        foreach (var b in expandedButtons)
        {
            b.WorldPosition = shrinkedButtonPosition.WorldPosition;
            b.SetActive(false);
            b.Alpha = 0;
            b.Clicked += _ => Shrink();
        }
    }

    void OnMainClicked(PointerEvent e)
    {
        e.Handled = true;
        if (!useful || !mainButton.Interactable) return;
        if (isExpand) Shrink();
        else closeAllPages();
    }

    void OnFingerUpdate(Finger f)
    {
        if (!useful || !canExpand || isExpand || heldOut || !mainButton.ContainsWorldPoint(f.Position)) return;
        mousePressTime += Frame.DeltaTime;
        if (mousePressTime <= expandPressTime) return;
        heldOut = true;
        Expand();
        // The lift that follows is no click.
        mainButton.Interactable = false;
    }

    void OnFingerUp(Finger f)
    {
        mousePressTime = 0;
        heldOut = false;
        // After the routed click of this lift, which a fanned-out bar must not take.
        Tween.Call(0, () => mainButton.Interactable = true).SetTarget(this);
    }

    protected override void Update() => backgroundAnimitor?.Update(Frame.DeltaTime);

    public void Expand()
    {
        if (!useful || isExpand) return;
        backgroundAnimitor?.Play(AppearState, 0);
        var target = originalPos + new Vector2(rootObjMoveDistanceOnExpand, 0);
        for (var i = 0; i < expandedButtons.Count; i++)
        {
            var b = expandedButtons[i];
            b.KillTweens();
            b.SetActive(true);
            b.MoveWorldTo(expandedPosition[i] + (target - originalPos), transitionTime).SetEase(Ease.OutCubic);
            b.FadeTo(1, transitionTime).SetEase(Ease.OutCubic);
        }
        this.KillTweens();
        this.MoveWorldTo(target, transitionTime).OnComplete(() => isExpand = true);
    }

    public void Shrink()
    {
        if (!useful || !isExpand) return;
        backgroundAnimitor?.Play(HideState, 0);
        foreach (var b in expandedButtons)
        {
            b.KillTweens();
            b.MoveWorldTo(shrinkedButtonPosition.WorldPosition - (WorldPosition - originalPos), transitionTime).SetEase(Ease.OutCubic);
            b.FadeTo(0, transitionTime).SetEase(Ease.OutCubic);
            Tween.Call(transitionTime, () => b.SetActive(false)).SetTarget(b);
        }
        this.KillTweens();
        this.MoveWorldTo(originalPos, transitionTime).OnComplete(() => isExpand = false);
    }
}
