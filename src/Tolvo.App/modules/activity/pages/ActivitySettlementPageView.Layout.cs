/*
 * Builds the settlement sheet and keeps its parts in fields that the rest of the class fills.
 * Layout has to run before Start, Initialize or InitializeQuickly, since they use these fields
 * without a null check. Only details may stay null, when a subclass does not override Details.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

public abstract partial class ActivitySettlementPageView
{
    public Label timeText = null!;

    /// <summary>The totals under the time, for the activities that have more than time.</summary>
    public UIElement? details;
    /// <summary>
    /// Starts with the no-reward wording; LoadAwards swaps it for the reward heading or
    /// PendingText.
    /// </summary>
    public Label awardTip = null!;
    public Row awardContent = null!;
    /// <summary>
    /// Visible for InitializeQuickly, where 30 prints as x30; LoadAwards hides it.
    /// </summary>
    public Label countText = null!;
    public PillButton closeButton = null!;

    protected abstract string Title { get; }

    protected abstract SKColor Colour { get; }

    public UIElement Layout() => Sheet(Colour,
        Text(Title, Style.Title),
        timeText = Text("0<size=50%> 时 </size>0<size=50%> 分 </size>", Style.Clock).Named("timeText"),
        details = Details(),
        awardTip = Text("未获得奖励", Style.Body.WithColor(Theme.TextSecondary)).Named("awardTip"),
        awardContent = new Row { Name = "awardContent", Gap = Theme.Gap },
        countText = Text("x0", Style.Title.WithColor(Theme.Coin)).Named("countText"),
        ButtonRow(closeButton = PrimaryButton("确定", colour: Colour)));

    /// <summary>The activity's totals beside its time; none by default.</summary>
    protected virtual UIElement? Details() => null;
}
