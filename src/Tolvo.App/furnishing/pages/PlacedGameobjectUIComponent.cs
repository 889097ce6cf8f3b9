/*
 * Shows one of three button rows over a piece and hands the taps to delegates that the owner sets.
 * Show picks the row and fades the whole box in; HideBaseUI fades it out and then deactivates it.
 * Both tweens carry this box as their target, so whichever starts last kills the other. Confirm
 * and store wait for an asynchronous answer before the panel goes, while cancel hides it at once.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The panel over a placed piece: while it is placed, confirm, turn, store away, info and cancel; while it is only
/// chosen, its info; when it can level up, the way to its info. It starts hidden.
/// </summary>
public sealed class PlacedGameobjectUIComponent : Box
{
    /// <summary>
    /// The result decides what happens to the panel: true from onLoad hides it, true from onUnLoad
    /// destroys it. With false, or with no delegate set, it stays as it is.
    /// </summary>
    public Func<Task<bool>>? onLoad, onUnLoad;
    public Action? onMove, onCancel, onOpenItemInfoPage;
    public Action<int>? onRotate;

    public readonly UIElement baseUIPanel, placementUIPanel, chooseUIPanel, levelUpUIPanel;
    public readonly RoundButton loadButton, cancelButton, unLoadButton, infoButton, rotate15Button, chooseInfoButton, levelUpInfoButton;

    public PlacedGameobjectUIComponent()
    {
        Anchor = Anchors.Center;
        IgnoreLayout = true;
        baseUIPanel = this;
        loadButton = Small(Icon.Check, Theme.Done, "Confirm", OnLoad);
        rotate15Button = Small(Icon.Refresh, null, "Rotate", () => onRotate?.Invoke(15));
        unLoadButton = Small(Icon.Bag, null, "Store", OnUnLoad);
        infoButton = Small(Icon.Info, null, "Info", () => onOpenItemInfoPage?.Invoke());
        cancelButton = Small(Icon.Close, null, "Cancel", OnCancel);
        chooseInfoButton = Small(Icon.Info, null, "ChooseInfo", () => onOpenItemInfoPage?.Invoke());
        levelUpInfoButton = Small(Icon.Sparkles, Theme.Coin, "LevelUpInfo", () => onOpenItemInfoPage?.Invoke());
        placementUIPanel = new Row(cancelButton, rotate15Button, unLoadButton, infoButton, loadButton) { Name = "Placing", Gap = 14, CrossAlign = Align.Center };
        chooseUIPanel = new Row(chooseInfoButton) { Name = "Choosing" };
        levelUpUIPanel = new Row(levelUpInfoButton) { Name = "LevelUp" };
        Fill = Theme.ChipOver3D;
        Corners = Corners.Pill;
        Padding = new Thickness(14);
        OutlineColor = Theme.ControlOutline;
        OutlineWidth = Theme.Hairline;
        Add(placementUIPanel, chooseUIPanel, levelUpUIPanel);
        // The placing row needs no call here, because the box itself goes inactive below and Show
        // sets all three rows before anything is seen.
        chooseUIPanel.SetActive(false);
        levelUpUIPanel.SetActive(false);
        SetActive(false);
    }

    static RoundButton Small(Icon icon, SkiaSharp.SKColor? fill, string name, Action onClick) => Make(icon, name, onClick, fill != null, fill);

    /// <summary>
    /// A null fill reaches this as filled = false and gives the plain control colour with normal
    /// text; a given fill switches the icon to the text colour meant for coloured grounds.
    /// </summary>
    static RoundButton Make(Icon icon, string name, Action onClick, bool filled, SkiaSharp.SKColor? fill = null)
    {
        var b = new RoundButton(icon, 104, filled ? fill : Theme.Control, filled ? Theme.TextOnColour : Theme.Text, onClick) { Name = name };
        return b;
    }

    void OnLoad() => Run().Forget("[PlacedGameobjectUIComponent] confirm");

    async Task Run()
    {
        if (onLoad != null && await onLoad()) HideBaseUI();
    }

    void OnUnLoad() => RunUnload().Forget("[PlacedGameobjectUIComponent] store away");

    async Task RunUnload()
    {
        if (onUnLoad != null && await onUnLoad()) Destroy();
    }

    void OnCancel()
    {
        onCancel?.Invoke();
        HideBaseUI();
    }

    public void ShowPlacingUI(bool canRotate)
    {
        // Set before Show, whose early return would otherwise keep an old rotate state when the
        // row is already up.
        rotate15Button.SetActive(canRotate);
        Show(placementUIPanel);
    }

    public void ShowChoosingUI() => Show(chooseUIPanel);

    public void ShowLevelUpUI() => Show(levelUpUIPanel);

    void Show(UIElement target)
    {
        // Nothing restarts when this row is already fully visible. During a fade-out Alpha is
        // below 1, so the call goes on and kills the running hide.
        if (Alpha >= 1 && ActiveSelf && target.ActiveSelf) return;
        Tween.Kill(this);
        Alpha = 0;
        SetActive(true);
        SetAsLastSibling();
        foreach (var p in new[] { placementUIPanel, chooseUIPanel, levelUpUIPanel }) p.SetActive(p == target);
        target.Alpha = 1;
        Tween.To(() => Alpha, v => Alpha = v, 1, 0.15f).SetTarget(this);
    }

    public void HideBaseUI()
    {
        if (IsDestroyed) return;
        Tween.Kill(this);
        Tween.To(() => Alpha, v => Alpha = v, 0, 0.15f).SetTarget(this).OnComplete(() =>
        {
            // The panel can be destroyed during the 0.15 fade, so the check is made again at its
            // end.
            if (IsDestroyed) return;
            SetActive(false);
            placementUIPanel.SetActive(false);
            chooseUIPanel.SetActive(false);
            levelUpUIPanel.SetActive(false);
        });
    }
}
