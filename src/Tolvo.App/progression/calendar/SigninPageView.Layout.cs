/*
 * Builds the sign-in page's controls and supplies the helpers that empty and refill its grid. The
 * texts and colours set here are only starting values: RefreshSummary overwrites them once the
 * month is known. Start subscribes to the two buttons, so Layout has to run first.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;

public sealed partial class SigninPageView
{
    public RoundButton closeButton = null!;
    public PillButton checkInButton = null!;
    public Label totalSigninDaysCountText = null!;
    public Grid signinAwardItemContent = null!;
    public SKColor canCheckInColor = Theme.Coin, cannotCheckInColor = Theme.Control;

    public UIElement Layout()
    {
        totalSigninDaysCountText = Text("— 已累计签到 0 天 —", Style.Heading.WithColor(Theme.Coin));
        totalSigninDaysCountText.AlignSelf = Align.Center;
        signinAwardItemContent = Tiles(SigninAwardItemController.Columns);
        signinAwardItemContent.Name = "Days";
        checkInButton = PrimaryButton("点击签到", icon: Icon.Calendar, colour: canCheckInColor);
        var buttons = ButtonRow(checkInButton);
        buttons.Margin = new Thickness(0, Theme.GapSmall, 0, Theme.GapLarge);
        return Page(Theme.Coin,
            Header("每月签到", left: closeButton = BackButton()),
            totalSigninDaysCountText,
            Scroll(signinAwardItemContent),
            buttons);
    }

    void ClearCells()
    {
        // Iterates over a copy, so that destroying a cell can't disturb the enumeration of the
        // grid's children.
        foreach (var cell in signinAwardItemContent.Children.ToArray()) cell.Destroy();
    }

    /// <summary>
    /// The new cell is still blank; RebuildCells calls Initialize on it at once.
    /// </summary>
    SigninAwardItemController AddCell() => SigninAwardItemController.Create(signinAwardItemContent);
}
