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
public abstract class TerminateFunctionReconfirmPageView(SKColor colour, string title, string message, string goOn, string endIt)
    : Component, IPageLayout
{
    public Action? onConfirmTerminateFunction;
    public Action? onCancelTerminateFunction;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout() => Dialog(colour, title, message,
        cancelButton = SecondaryButton(goOn, () => onCancelTerminateFunction?.Invoke()),
        okButton = PrimaryButton(endIt, () => onConfirmTerminateFunction?.Invoke(), colour: colour));
}

/// <summary>Asked when a focus younger than ten minutes is ended: it can only be dropped.</summary>
public sealed class FocusTerminateFunctionReconfirmPageView()
    : TerminateFunctionReconfirmPageView(Theme.Focus, "专注不足10分钟", "现在结束不会保存这次专注，也没有奖励。", "继续专注", "放弃本次");

/// <summary>Asked when an exercise shorter than ten minutes is ended: it can only be dropped.</summary>
public sealed class ExerciseTerminateFunctionReconfirmPageView()
    : TerminateFunctionReconfirmPageView(Theme.Exercise, "运动不足10分钟", "现在结束不会保存这次运动，也没有奖励。", "继续运动", "放弃本次");

/// <summary>Asked when a sleep shorter than twenty minutes is ended.</summary>
public sealed class SleepTerminateFunctionReconfirmPageView()
    : TerminateFunctionReconfirmPageView(Theme.Sleep, "睡眠不足20分钟", "这次睡得很短，确定现在结束吗？", "继续睡眠", "结束睡眠");
