/*
 * Puts three question cards on one page and enables the continue button while all of them are
 * answered. Open builds the view, attaches the page to it as a component and adds it to a layer.
 * Each card carries a panel component that reports changes through onCompleted and onUnCompleted;
 * these update one shared set, and Refresh derives the button's state from its size. Both the back
 * and the continue button destroy the view and the page with it. A small scene at the end hosts
 * the page and reopens it whenever it is gone.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;

/// <summary>
/// The onboarding's question panels on one page: the birth year and date, the stage of life (one answer) and the
/// habits wanted (several). The guide does not ask them; <see cref="Open"/> shows them on their own, and the
/// continue button lights up once every panel is answered.
/// </summary>
public sealed class UserGuideQuestionPage : Component
{
    public UIElement view = null!;
    public UserGuideSpinnerQuestionPanel birthPanel = null!;
    public UserGuideButtonQuestionPanel stagePanel = null!, habitPanel = null!;
    public PillButton continueButton = null!;
    public RoundButton closeButton = null!;
    /// <summary>
    /// A set, so a panel that reports completion again, as it may after a new activation, still
    /// counts once.
    /// </summary>
    readonly HashSet<UserGuideQuestionPanelBase> complete = [];

    /// <summary>
    /// The id becomes the chip's name and the entry in chosenAnswers. It has to be unique within a
    /// panel, since a tap toggles every button whose id matches.
    /// </summary>
    public static readonly (string id, string text)[] Stages = [("student", "学生"), ("worker", "上班族"), ("freelance", "自由职业"), ("other", "其他")];
    public static readonly (string id, string text)[] Habits = [("sleep", "早睡早起"), ("sport", "规律运动"), ("study", "专注学习"), ("read", "每天阅读")];

    /// <summary>Opens the panels over a layer, all callbacks set; closing the page destroys it.</summary>
    public static UserGuideQuestionPage Open(UIElement layer)
    {
        var page = new UserGuideQuestionPage();
        // Build creates the view that the next lines need, and sets the callbacks before the view
        // joins the layer, because panels check themselves on activation.
        page.Build();
        page.view.AddComponent(page);
        layer.Add(page.view);
        return page;
    }

    void Build()
    {
        var birth = BirthPanel(out birthPanel);
        var stage = ButtonPanel("你现在处在哪个阶段？", "选一个", Stages, multiple: false, out stagePanel);
        var habit = ButtonPanel("你最想养成哪些习惯？", "可以多选", Habits, multiple: true, out habitPanel);
        // The argument is the panel's own chosenAnswers list. A second tap on the chosen stage
        // empties it, so the count falls to 0 and the panel is incomplete again.
        stagePanel.onCheck = chosen => ((List<string>)chosen).Count == 1;
        habitPanel.onCheck = chosen => ((List<string>)chosen).Count > 0;
        // Each pass has its own panel variable, so every callback adds or removes its own panel.
        // The birth panel gets no onCheck, as its Check reads its labels instead.
        foreach (var panel in new UserGuideQuestionPanelBase[] { birthPanel, stagePanel, habitPanel })
        {
            panel.onCompleted = () => { complete.Add(panel); Refresh(); return Task.CompletedTask; };
            panel.onUnCompleted = () => { complete.Remove(panel); Refresh(); return Task.CompletedTask; };
        }
        continueButton = PrimaryButton("继续");
        view = Page(Theme.Accent,
            Header("认识一下你", left: closeButton = BackButton(() => view.Destroy())),
            Scroll(birth, stage, habit, Spacer(Theme.GapLarge)),
            continueButton,
            Spacer(Theme.GapLarge));
        continueButton.OnClick = () => view.Destroy();
        // No panel has reported yet, so this first call leaves the button disabled.
        Refresh();
    }

    void Refresh()
    {
        // The 3 is the number of panels in Build's loop; another panel needs both places changed.
        continueButton.Disabled = complete.Count != 3;
    }

    static CardView BirthPanel(out UserGuideSpinnerQuestionPanel panel)
    {
        // The step of -1 puts the latest year first. The panel's Start replaces the upper year
        // with the current one, and the day wheel's 31 is replaced by the real length of the month
        // when the date picker opens.
        var year = WidgetKit.NumberWheel(2026, UserGuideSpinnerQuestionPanel.EarliestYear, -1);
        var month = WidgetKit.NumberWheel(1, 12);
        var day = WidgetKit.NumberWheel(1, 31);
        var yearLabel = Text("", Style.Label);
        yearLabel.Literal = true;
        var dateLabel = Text("", Style.Label);
        dateLabel.Literal = true;
        var yearPopup = Popup("出生年份", year, out var yearDone);
        var datePopup = Popup("生日", new Row(month, Text("月", Style.Body), day, Text("日", Style.Body)) { Gap = Theme.GapSmall, CrossAlign = Align.Center, AlignSelf = Align.Center }, out var dateDone);
        var yearRow = ListRow("出生年份", null, Glyph(Icon.Calendar, colour: Theme.Accent), new Row(yearLabel, Chevron()) { Gap = 10, CrossAlign = Align.Center });
        var dateRow = ListRow("生日", null, Glyph(Icon.Gift, colour: Theme.Play), new Row(dateLabel, Chevron()) { Gap = 10, CrossAlign = Align.Center });
        // The pop-ups sit in the card below the rows; Controller hides them until their row is
        // tapped.
        var card = Card(Text("你是什么时候出生的？", Style.Heading), yearRow, dateRow, yearPopup, datePopup);
        card.Name = "BirthPanel";
        // The panel's Start uses the wheels and both controllers, so all of them have to be
        // assigned here, before the card goes live.
        panel = card.AddComponent<UserGuideSpinnerQuestionPanel>();
        panel.basePanelAlphaController = card.AddComponent<AlphaController>();
        (panel.yearSpinner, panel.monthSpinner, panel.daySpinner, panel.yearLabel, panel.dateLabel) = (year, month, day, yearLabel, dateLabel);
        panel.yearController = Controller(yearPopup, yearRow, yearDone);
        panel.dateController = Controller(datePopup, dateRow, dateDone);
        return card;
    }

    static UserGuideQuestionSpinnerController Controller(UIElement popup, UIElement open, UIElement close)
    {
        // On the row that opens it: the pop-up itself is inactive until then, and would never start.
        var c = open.AddComponent<UserGuideQuestionSpinnerController>();
        c.spinnerPanelAlphaController = popup.AddComponent<AlphaController>();
        c.openPanelButton = open;
        c.closePanelButton = close;
        // Hidden along with the pop-up, to match hasOpen being false; opening activates the button
        // again by itself.
        close.SetActive(false);
        popup.SetActive(false);
        return c;
    }

    /// <summary>The pop-up of a picker, inside the card: the wheels and the button that closes it.</summary>
    static Column Popup(string title, UIElement wheels, out UIElement done)
    {
        var button = SecondaryButton("完成");
        done = button;
        var box = new Column(Text(title, Style.Section), wheels, button) { Name = title + "Picker", Gap = Theme.GapSmall, Fill = Theme.Card, Padding = new Thickness(Theme.Gap), Corners = new Corners(Theme.CardRadius) };
        button.AlignSelf = Align.Center;
        return box;
    }

    static CardView ButtonPanel(string question, string hint, (string id, string text)[] answers, bool multiple, out UserGuideButtonQuestionPanel panel)
    {
        // ToArray matters: the sequence is used twice below, and a lazy one would create the chips
        // twice, so the panel would listen to chips other than those on the card.
        var buttons = answers.Select(a => AnswerButton(a.id, a.text)).ToArray();
        var card = Card(Text(question, Style.Heading), Text(hint, Style.Caption.WithColor(Theme.TextSecondary)),
            Tiles(2, [.. buttons.Select(b => b.Node)]));
        panel = card.AddComponent<UserGuideButtonQuestionPanel>();
        panel.basePanelAlphaController = card.AddComponent<AlphaController>();
        panel.multipleChoice = multiple;
        panel.answerButtons = buttons;
        return card;
    }

    static UserGuideQuestionButtonController AnswerButton(string id, string text)
    {
        // The chip gets an action of its own so that it takes taps; the controller answers them.
        var chip = Chip(text, onClick: () => { });
        chip.Name = id;
        chip.MinHeight = Theme.MinTouch;
        var controller = chip.AddComponent<UserGuideQuestionButtonController>();
        controller.id = id;
        // Both states run the same blend in opposite directions over 0.15 seconds. Halfway through
        // either, Look receives 0.5.
        controller.animator
            .State(UserGuideQuestionButtonController.DeChooseState, new Clip(0.15f, t => Look(chip, 1 - t)))
            .State(UserGuideQuestionButtonController.Choose, new Clip(0.15f, t => Look(chip, t)));
        return controller;
    }

    /// <summary>
    /// Blends from the plain look at 0 to the chosen look at 1. The scale grows by up to 4 percent,
    /// so 0.5 gives 1.02 in both directions.
    /// </summary>
    static void Look(ChipView chip, float chosen)
    {
        chip.Colour = Tolvo.Engine.Motion.Tween.LerpColor(Theme.Control, Theme.Accent, chosen);
        chip.Scale = new Vector2(1 + 0.04f * chosen);
        chip.Label.Style = Style.Body.WithColor(Tolvo.Engine.Motion.Tween.LerpColor(Theme.Text, Theme.TextOnColour, chosen));
    }
}

/// <summary>The developer scene of the question panels: they open at once, and open again when closed.</summary>
public sealed class OnboardingQuestionsScene : Scene
{
    // Registered by the developer start only.
    internal OnboardingQuestionsScene() { }

    protected override void Build(Node root) => root.AddComponent<Host>();

    sealed class Host : Component
    {
        UserGuideQuestionPage? page;

        protected override void Update()
        {
            // Destroying the view destroys the page component on it, so a closed page is replaced
            // at the next update.
            if (page == null || page.IsDestroyed) page = UserGuideQuestionPage.Open(UILayers.Pages);
        }

        /// <summary>
        /// The page hangs on the shared pages layer and not below this host, so it has to be
        /// destroyed explicitly when the scene goes.
        /// </summary>
        protected override void OnDestroy() => page?.view.Destroy();
    }
}
