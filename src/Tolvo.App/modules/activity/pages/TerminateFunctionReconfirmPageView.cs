using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The question asked when an activity that is still too short is ended: go on, or end it. Each activity gives its
/// own words and colour; the running page answers through the two callbacks.
/// </summary>
public abstract class TerminateFunctionReconfirmPageView : Component, IPageLayout
{
    public Action? onConfirmTerminateFunction;
    public Action? onCancelTerminateFunction;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    protected abstract SKColor Colour { get; }
    protected abstract string Title { get; }
    protected abstract string Message { get; }
    protected abstract string GoOn { get; }
    protected abstract string EndIt { get; }

    public UIElement Layout() => Dialog(Colour, Title, Message,
        cancelButton = SecondaryButton(GoOn, () => onCancelTerminateFunction?.Invoke()),
        okButton = PrimaryButton(EndIt, () => onConfirmTerminateFunction?.Invoke(), colour: Colour));
}

/// <summary>Asked when a focus younger than ten minutes is ended: it can only be dropped.</summary>
public sealed class FocusTerminateFunctionReconfirmPageView : TerminateFunctionReconfirmPageView
{
    protected override SKColor Colour => Theme.Focus;
    protected override string Title => "专注不足10分钟";
    protected override string Message => "现在结束不会保存这次专注，也没有奖励。";
    protected override string GoOn => "继续专注";
    protected override string EndIt => "放弃本次";
}

/// <summary>Asked when an exercise shorter than ten minutes is ended: it can only be dropped.</summary>
public sealed class ExerciseTerminateFunctionReconfirmPageView : TerminateFunctionReconfirmPageView
{
    protected override SKColor Colour => Theme.Exercise;
    protected override string Title => "运动不足10分钟";
    protected override string Message => "现在结束不会保存这次运动，也没有奖励。";
    protected override string GoOn => "继续运动";
    protected override string EndIt => "放弃本次";
}

/// <summary>Asked when a sleep shorter than twenty minutes is ended.</summary>
public sealed class SleepTerminateFunctionReconfirmPageView : TerminateFunctionReconfirmPageView
{
    protected override SKColor Colour => Theme.Sleep;
    protected override string Title => "睡眠不足20分钟";
    protected override string Message => "这次睡得很短，确定现在结束吗？";
    protected override string GoOn => "继续睡眠";
    protected override string EndIt => "结束睡眠";
}
