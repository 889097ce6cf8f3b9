/*
 * Builds the view tree of the guide and keeps the references through which the rest of the class
 * drives it. The panels of periods 1, 2 and 7 share one page below the creature and start
 * inactive, and each period brings in its own. Create has to call Layout before anything else,
 * because it attaches the fade controllers to the panels and buttons made here. Listeners and
 * typed lines are added later, by the period methods.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;

public sealed partial class NewUsersGuideController
{
    public UIElement root = null!;
    public Box userInputButton = null!;
    public UIElement falseBackground = null!;
    public Label p1_descriptionText = null!, p7_descriptionText = null!, userNameCountText = null!;
    public UIElement p1_Panel = null!, p2_Panel = null!, p7_Panel = null!;
    public PillButton p1_continueButton = null!, p2_continueButton = null!, p7_continueButton = null!;
    public FieldView inputField = null!;
    Box creature = null!;

    /// <summary>The whole guide: the creature in the sky, and under it the panel of the period that runs.</summary>
    public UIElement Layout()
    {
        // Switched on only while ShowPeriod1 fades the whole view in, then off again. It ignores
        // layout, so it takes no room among the other elements.
        falseBackground = new Box { Name = "FalseBackground", Anchor = Anchors.Fill, Fill = Theme.PageMiddle, IgnoreLayout = true, BlocksHits = false };
        creature = new Box
        {
            Name = "GuideCreature", Material = LoginPictures.CreatureBall(), Width = 520, Height = 520, AlignSelf = Align.Center, BlocksHits = false,
        };
        var eyes = creature.AddComponent<LoginPageTolvoBallEyeController>();
        eyes.eyeImage = creature;
        eyes.timeInterval = 2.6f;

        p1_Panel = Speech(p1_descriptionText = Typed(), p1_continueButton = PrimaryButton("好呀，我们开始吧"));
        p1_Panel.Name = "Period1";
        inputField = Field("给自己取个昵称");
        inputField.Name = "NickNameField";
        // The 12 is written out here, in OnNameChanged and in the caption below, so a change of
        // NameLimit has to reach them too. The count is a width, not a number of characters: the
        // fallback name "托沃" shows as 4/12.
        userNameCountText = Text("0/12", Style.Caption.WithColor(Theme.TextSecondary));
        userNameCountText.Literal = true;
        userNameCountText.AlignSelf = Align.End;
        p2_Panel = Card(
            Text("你希望我怎么称呼你？", Style.Heading),
            Text("可用汉字、字母和数字，最多6个汉字或12个字母", Style.Caption.WithColor(Theme.TextSecondary)),
            inputField,
            userNameCountText,
            p2_continueButton = PrimaryButton("就叫这个"));
        p2_Panel.Name = "Period2";
        p7_Panel = Speech(p7_descriptionText = Typed(), p7_continueButton = PrimaryButton("出发吧"));
        p7_Panel.Name = "Period7";

        // Taps anywhere but on a panel's button move the typing on; it lies under the panels.
        userInputButton = new Box { Name = "UserInput", Anchor = Anchors.Fill, IgnoreLayout = true, Hittable = true, Cursor = Tolvo.Engine.Graphics.CursorShape.Hand };
        var page = Page(Theme.Accent,
            userInputButton,
            Spacer(Theme.GapLarge * 4),
            creature,
            Spacer(Theme.GapLarge),
            p1_Panel, p2_Panel, p7_Panel,
            Spacer());
        root = new UIElement(page, falseBackground) { Name = "NewUsersGuide", Anchor = Anchors.Fill };
        foreach (var p in new[] { p1_Panel, p2_Panel, p7_Panel }) p.SetActive(false);
        // Hidden separately from their panels, since these two appear only after the last line has
        // been typed and tapped on. Period 2 types nothing, so its button comes in with the panel.
        p1_continueButton.SetActive(false);
        p7_continueButton.SetActive(false);
        return root;
    }

    static Label Typed()
    {
        var label = Text("", Style.Body);
        label.Name = "Typed";
        label.Literal = true;
        // Reserves a height of 240, so the card does not grow with each typed character while the
        // text fits in it. Top alignment keeps the first line in place as more follow.
        label.MinHeight = 4 * 60;
        label.VerticalAlign = Tolvo.Engine.UI.Text.VerticalAlign.Top;
        return label;
    }

    /// <summary>A speech card of the creature: the typed lines, the tap hint, and the period's continue button.</summary>
    static CardView Speech(Label typed, PillButton next)
    {
        var hint = Text("轻点屏幕继续", Style.Caption.WithColor(Theme.TextSecondary));
        // The period code finds the hint by this name and skips it when nothing is found, so a
        // rename would make the hint stay invisible without an error.
        hint.Name = "TapHint";
        hint.Alpha = 0;
        hint.AlignSelf = Align.End;
        var card = Card(typed, hint, next);
        // Lets taps on the card through to the tap layer beneath it; otherwise tapping the speech
        // itself would not move the guide on.
        card.Hittable = false;
        return card;
    }
}
