/*
 * Lays out a two-button dialog that hands the answer to its owner through two callbacks; it
 * neither checks the focus's length nor closes itself.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>Asked when a focus younger than ten minutes is ended: it can only be dropped.</summary>
public sealed class FocusTerminateFunctionReconfirmPageView : Component, IPageLayout
{
    public Action? onConfirmTerminateFunction;
    public Action? onCancelTerminateFunction;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    /// <summary>
    /// The lambdas read the callbacks at click time, so these may be assigned after the layout; a
    /// null one does nothing.
    /// </summary>
    public UIElement Layout() => Dialog(Theme.Focus, "专注不足10分钟",
        "现在结束不会保存这次专注，也没有奖励。",
        cancelButton = SecondaryButton("继续专注", () => onCancelTerminateFunction?.Invoke()),
        okButton = PrimaryButton("放弃本次", () => onConfirmTerminateFunction?.Invoke()));
}
