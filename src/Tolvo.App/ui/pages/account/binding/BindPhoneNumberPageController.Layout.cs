/*
 * Builds the phone binding page's element tree and stores in fields the parts that the page's
 * logic later reads, relabels or listens to. One tree serves both steps, so the texts given here
 * are only starting values that SetUI replaces for the current step. Install uses baseComponent
 * right after adding the page, so Layout has to have run by then.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class BindPhoneNumberPageController
{
    public RoundButton closeButton = null!;
    public PillButton okButton = null!;
    public InputPanel phoneNumberPanel = null!;
    public TextField phoneNumberInput = null!;
    public InputPanel verifyCodeInputPanel = null!;
    public Label titleText = null!, phoneNumberPlaceHolder = null!, stepHint = null!;
    public Column baseComponent = null!;

    public UIElement Layout()
    {
        phoneNumberPanel = WidgetKit.PhoneInput("请输入新号码");
        phoneNumberInput = phoneNumberPanel.inputField;
        phoneNumberInput.MaxLength = 11;
        // Drops everything but 0 to 9, so "+86 138" becomes "86138"; char.IsAsciiDigit also
        // refuses full-width digits. NewNumberAcceptable relies on this, as it tests only the
        // length.
        phoneNumberInput.Filter = text => new string(text.Where(char.IsAsciiDigit).ToArray());
        verifyCodeInputPanel = WidgetKit.CodeInput();
        verifyCodeInputPanel.inputField.Filter = text => new string(text.Where(char.IsAsciiDigit).ToArray());
        // The field's own placeholder is the hint; the label names it for the page's readers.
        phoneNumberPlaceHolder = Text("请输入新号码", Style.Caption.WithColor(Theme.TextSecondary));
        phoneNumberPlaceHolder.Name = "PhoneHint";
        // Stays empty until SetUI writes the sentence for the current step.
        stepHint = Text("", Style.Body.WithColor(Theme.TextSecondary));
        stepHint.Literal = true;
        stepHint.AlignSelf = Align.Center;
        var phone = new Box(Glyph(Icon.Phone, Theme.IconSizeLarge, Theme.Accent))
        {
            Name = "PhoneBadge", Width = 200, Height = 200, Corners = Corners.Pill, Fill = Theme.Accent.WithAlpha(40),
            AlignSelf = Align.Center, Layout = new StackLayout(Axis.Vertical) { Justify = Justify.Center, CrossAlign = Align.Center },
        };
        // Holds what fades between the two steps. The header is added to the page beside it, so
        // the title and the close button stay visible during the change.
        baseComponent = Stack(
            Spacer(Theme.GapLarge),
            phone,
            stepHint,
            Spacer(Theme.GapSmall),
            phoneNumberPlaceHolder,
            phoneNumberPanel,
            verifyCodeInputPanel,
            Spacer(Theme.GapSmall),
            okButton = PrimaryButton("确定"));
        baseComponent.Name = "BindSteps";
        return Page(Theme.Accent,
            Header(titleText = Text("绑定手机号", Style.Heading), left: closeButton = BackButton()),
            baseComponent,
            Spacer());
    }
}
