/*
 * Builds the challenge page, the sheet for choosing the month's direction, and the rows that show
 * single challenges. The page's Layout creates the empty daily and monthly columns and their tabs.
 * Each ChallengeMissionItem is made by Create, takes its record through Initialize, and gets its
 * completion state from a delegate supplied from outside. That state alone decides which of the
 * row's buttons, progress or done mark is visible.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Challenges;

public sealed partial class ChallengePageView
{
    public ScrollView basePanelScrollRect = null!;
    /// <summary>The monthly tab's own scroll view, beside the daily one.</summary>
    public ScrollView monthlyPanelScrollRect = null!;
    /// <summary>The strip of the two tabs, daily and monthly.</summary>
    public TabBar periodTabBar = null!;
    /// <summary>Slides the daily and the monthly page as the strip changes.</summary>
    public TabManager periodPages = null!;
    public RoundButton closeButton = null!, preferenceChooseButton = null!;
    public Label dailyGoldMaxText = null!, dailyTimeText = null!, monthlyTimeText = null!, refreshCountText = null!;
    public Column dailyChallengeMissionContent = null!, monthlyChallengeMissionContent = null!;
    public ChipView refreshButton = null!;

    /// <summary>
    /// Creates the controls and stores them in the fields. The times and the coin limit are
    /// starting texts, and both challenge columns begin empty.
    /// </summary>
    public UIElement Layout()
    {
        dailyTimeText = Text("00时00分", Style.Caption.WithColor(Theme.TextSecondary));
        dailyTimeText.Name = "DailyTime";
        monthlyTimeText = Text("00日00时00分", Style.Caption.WithColor(Theme.TextSecondary));
        monthlyTimeText.Name = "MonthlyTime";
        dailyGoldMaxText = Text("每日最高可获得120金币", Style.Caption.WithColor(Theme.Coin));
        dailyGoldMaxText.Name = "DailyGoldMax";
        // No gap is needed between the rows, because each ChallengeRow brings its own vertical
        // padding.
        dailyChallengeMissionContent = new Column { Name = "DailyChallenges", Gap = 0 };
        monthlyChallengeMissionContent = new Column { Name = "MonthlyChallenges", Gap = 0 };
        var daily = Card(
            new Row(Glyph(Icon.Sun, Theme.IconSize, Theme.Coin), Text("每日挑战", Style.Heading), Spacer(), Glyph(Icon.Clock, Theme.IconSizeSmall, Theme.TextSecondary), dailyTimeText)
            { Gap = 12, CrossAlign = Align.Center },
            dailyGoldMaxText,
            dailyChallengeMissionContent);
        var monthly = Card(
            new Row(Glyph(Icon.Moon, Theme.IconSize, Theme.Accent), Text("每月挑战", Style.Heading), Spacer(), Glyph(Icon.Clock, Theme.IconSizeSmall, Theme.TextSecondary), monthlyTimeText)
            { Gap = 12, CrossAlign = Align.Center },
            monthlyChallengeMissionContent);
        var points = Stack();
        // The day's challenges on one page, the month's with the points they earn on the other.
        basePanelScrollRect = Scroll(daily, Spacer(Theme.GapLarge));
        basePanelScrollRect.Name = "DailyPage";
        monthlyPanelScrollRect = Scroll(monthly, SectionTitle("挑战点奖励"), points, Spacer(Theme.GapLarge));
        monthlyPanelScrollRect.Name = "MonthlyPage";
        // Needs both the points stack and the monthly scroll view, so it has to follow the line
        // that creates that view.
        awardTrack = MonthlyChallengeAwardTrack.Create(points, monthlyPanelScrollRect);
        var strip = TabBar.Strip("每日", "每月");
        strip.AlignSelf = Align.Center;
        periodTabBar = strip.Bar;
        // The pages are passed in the order of the strip's labels, daily before monthly.
        // Reordering one without the other would put the wrong page under a tab.
        periodPages = new TabManager(periodTabBar, basePanelScrollRect, monthlyPanelScrollRect) { Flex = 1 };
        return Page(Theme.Accent,
            Header("挑战", left: closeButton = BackButton(), right: preferenceChooseButton = IconButton(Icon.Filter)),
            strip,
            periodPages);
    }

    /// <summary>
    /// Appends a new button at the end of the daily column, so it belongs after the challenge rows
    /// have been added. Each call creates another button and repoints the fields to it.
    /// </summary>
    void AddRefreshButton()
    {
        refreshButton = Chip("刷新", Icon.Refresh, () => RefreshMissions().Forget("[Challenge] refreshing the daily challenges failed"), Theme.Accent);
        refreshButton.Name = "RefreshButton";
        refreshButton.AlignSelf = Align.Center;
        refreshButton.Margin = new Thickness(0, Theme.GapSmall, 0, 0);
        // The count has no label of its own: this is the button's label, so writing to it replaces
        // the "刷新" caption.
        refreshCountText = refreshButton.Label;
        dailyChallengeMissionContent.Add(refreshButton);
    }

    static Label EmptyLine(string text)
    {
        var line = Text(text, Style.Body.WithColor(Theme.TextSecondary));
        line.Margin = new Thickness(0, Theme.Gap);
        line.AlignSelf = Align.Center;
        return line;
    }
}

public sealed partial class ChallengePreferenceChoosePageView
{
    public ScrimView outsideArea = null!;
    public PillButton okButton = null!, cancelButton = null!;
    public TabBar tabBar = null!;
    public Label descriptionText = null!;

    /// <summary>
    /// Indexed by the numeric value of currentType and kept in the order of the tabs built in
    /// Layout: balanced, sleep, focus, exercise. A new direction needs an entry at the same
    /// position in both.
    /// </summary>
    static readonly string[] Descriptions =
    [
        "睡眠、专注和运动各有挑战，适合想全面进步的你。",
        "以规律睡眠为主，帮你养成早睡早起的好习惯。",
        "以专注时长为主，帮你沉下心来做好一件事。",
        "以运动打卡为主，让身体每天都动起来。",
    ];

    public UIElement Layout()
    {
        var strip = TabBar.Strip("均衡", "睡眠", "专注", "运动");
        tabBar = strip.Bar;
        descriptionText = Text("", Style.Body.WithColor(Theme.TextSecondary));
        descriptionText.Name = "SuiteDescription";
        descriptionText.MaxLines = 3;
        // The sheet returned here is both the root of the layout and the outsideArea field.
        outsideArea = Sheet(Theme.Accent,
            Header("本月挑战方向"),
            strip,
            descriptionText,
            ButtonRow(cancelButton = SecondaryButton("取消"), okButton = PrimaryButton("确定")));
        return outsideArea;
    }

    /// <summary>
    /// Clamping keeps an out-of-range type from throwing: with four texts, -1 shows the first and 7
    /// shows the last.
    /// </summary>
    void ShowDescription() => descriptionText.Text = Descriptions[Math.Clamp((int)currentType, 0, Descriptions.Length - 1)];
}

/// <summary>One challenge: its icon, title, reward and progress, with its way there, its collect button or its done mark.</summary>
public sealed class ChallengeMissionItem : Component
{
    /// <summary>
    /// The three delegates carry the row's behaviour and are set by its creator. checkFunc has to
    /// be in place before Initialize, which calls CheckState; the other two are read only on a tap.
    /// A missing one is logged and the action skipped.
    /// </summary>
    public Func<UserChallengeRecord, Task<bool>>? gainFunc;
    public Func<UserChallengeRecord, Task<CompleteState>>? checkFunc;
    public Func<UserChallengeRecord, Task>? approachFunc;
    public UserChallengeRecord data = null!;
    public Box iconImage = null!;
    public Glyph iconGlyph = null!;
    public Image iconPicture = null!;
    public Label titleText = null!, awardDescriptionText = null!, progressText = null!, accomplishmentText = null!;
    public ProgressScrollBar progressScrollBar = null!;
    public ChipView approachButton = null!, gainButton = null!;
    public UIElement bottomLine = null!;
    public UIElement progressRow = null!;
    public CompleteState state;

    /// <summary>The line icon and tint of each challenge's icon key.</summary>
    public static (Icon icon, SKColor colour) IconOf(string key) => key switch
    {
        "answerbook" => (Icon.Book, Theme.Sleep),
        "todo" => (Icon.List, Theme.Done),
        "drawcard" => (Icon.Star, Theme.RaritySR),
        "share" => (Icon.Share, Theme.Play),
        "decorate" => (Icon.Sofa, Theme.Exercise),
        "habit" => (Icon.Target, Theme.Done),
        "sleep" => (Icon.Moon, Theme.Sleep),
        "focus" => (Icon.FocusRing, Theme.Focus),
        "exercise" => (Icon.Run, Theme.Exercise),
        "checkin" => (Icon.Calendar, Theme.Coin),
        _ => (Icon.Flag, Theme.Accent),
    };

    /// <summary>
    /// Returns null when there is no picture, and Initialize then shows the line icon. An empty key
    /// returns quietly, while an ArgumentException from the lookup is logged as a warning. Other
    /// exceptions pass through to Initialize's caller.
    /// </summary>
    static Sprite? PictureOf(string key)
    {
        if (key.Length == 0) return null;
        try
        {
            return AddressableSpriteGetter.GetChallengeSprite(key);
        }
        catch (ArgumentException e)
        {
            Log.Warning("[Challenge] no picture for " + key + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Builds the row, adds it to the parent and wires the fields. No record is attached yet, and
    /// the visibility of the buttons, progress and done mark isn't decided until SetUIState runs.
    /// </summary>
    public static ChallengeMissionItem Create(UIElement parent)
    {
        var glyph = Glyph(Icon.Flag, Theme.IconSize, Theme.Accent);
        glyph.Anchor = Anchors.Center;
        var picture = new Image { Name = "Picture", Width = 84, Height = 84, Anchor = Anchors.Center, BlocksHits = false };
        // Glyph and picture lie on top of each other in the same circle; Initialize makes exactly
        // one of them visible.
        var icon = new Box(glyph, picture) { Name = "Icon", Width = 112, Height = 112, Corners = Corners.Pill, Fill = Theme.Control };
        var title = Text("", Style.Label);
        title.Name = "Title";
        title.MaxLines = 2;
        var award = Text("", Style.Caption.WithColor(Theme.Coin));
        award.Name = "Award";
        var bar = WidgetKit.ProgressBar(Theme.Accent, 300);
        var progress = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        progress.Name = "Progress";
        var progressRow = new Row(bar, progress) { Gap = 12, CrossAlign = Align.Center };
        var texts = new Column(title, award, progressRow) { Gap = 6, Flex = 1 };
        // Both chips are created without a click handler, so they are made interactable and
        // hit-blocking explicitly here; Start attaches the handlers.
        var approach = Chip("前往", onClick: null);
        approach.Name = "Approach";
        approach.Interactable = true;
        approach.BlocksHits = true;
        approach.Colour = Theme.Control;
        var gain = Chip("领取", Icon.Gift, null, Theme.TextOnColour);
        gain.Name = "Gain";
        gain.Interactable = true;
        gain.BlocksHits = true;
        gain.Colour = Theme.Coin;
        gain.Label.Style = Style.Label.WithColor(Theme.TextOnColour);
        var done = Text("已完成", Style.Label.WithColor(Theme.Done));
        done.Name = "Done";
        // Left out of the row's layout and anchored to its bottom edge, so the divider takes no
        // width from the other children.
        var line = new Box { Name = "BottomLine", Height = Theme.Hairline, Fill = Theme.CardOutline, IgnoreLayout = true, Anchor = Anchors.BottomStretch };
        var row = new Row(icon, texts, approach, gain, done, line)
        { Name = "ChallengeRow", Gap = Theme.Gap, CrossAlign = Align.Center, Padding = new Thickness(0, Theme.Gap) };
        parent.Add(row);
        var item = row.AddComponent<ChallengeMissionItem>();
        item.iconImage = icon;
        item.iconGlyph = glyph;
        item.iconPicture = picture;
        item.titleText = title;
        item.awardDescriptionText = award;
        item.progressScrollBar = bar;
        item.progressText = progress;
        item.progressRow = progressRow;
        item.approachButton = approach;
        item.gainButton = gain;
        item.accomplishmentText = done;
        item.bottomLine = line;
        return item;
    }

    /// <summary>
    /// The handlers read data when tapped, not when attached, so initializing the row again with
    /// another record needs no new subscription.
    /// </summary>
    protected override void Start()
    {
        approachButton.Pro().onClick += () => OnApproach().Forget("[Challenge] going to the challenge failed");
        gainButton.Pro().AddAsyncListener(OnGain);
    }

    /// <summary>
    /// Fills the row from the record. The texts, icon and progress are set at once, but the
    /// completion state arrives later from the check that CheckState starts.
    /// </summary>
    public void Initialize(UserChallengeRecord record, bool theLastOne)
    {
        data = record;
        bottomLine.SetActive(!theLastOne);
        // The key is cut out of the challenge id and selects both the picture and the fallback
        // icon with its tint. An unknown key falls back to the flag in the accent colour.
        var key = ChallengePageView.ExtractContentBetweenUnderscores(record.challengeId);
        var (icon, colour) = IconOf(key);
        // The challenge's own picture; its line icon stands in when the package has none for the key.
        var picture = PictureOf(key);
        iconPicture.Sprite = picture;
        iconPicture.SetActive(picture != null);
        iconGlyph.SetActive(picture == null);
        iconGlyph.Icon = icon;
        iconGlyph.Colour = colour;
        // 0x30 is 48 of 255, so the circle carries the icon's colour at roughly a fifth of full
        // opacity.
        iconImage.Fill = colour.WithAlpha(0x30);
        titleText.Text = record.challenge?.name ?? "";
        // Coins are shown at twice the effect's figure, as in the sign-in cells: a coin value of
        // 10 reads "获得20金币". Other effects use their own description, and a missing challenge or
        // reward leaves the line empty.
        awardDescriptionText.Text = record.challenge?.rewardEffect switch
        {
            AddCoinEffect coin => string.Format(CultureInfo.InvariantCulture, "获得{0}金币", coin.coin * 2),
            { } other => other.GetInfo().description,
            null => "",
        };
        CheckState();
        progressScrollBar.Initialize();
        // A confirmed record, or one without a criterion, skips this block and leaves the progress
        // text as it was, which is empty on a new row.
        if (!record.confirmed && record.challenge?.criterion is { } criterion)
        {
            // Only a counter has a real target; any other criterion counts as a single step and
            // reads "0/1" or "1/1".
            var target = criterion is CounterCriterion counter ? counter.TargetValue : 1;
            progressScrollBar.rangeMax = target;
            progressScrollBar.Progress = Math.Clamp(criterion.Progress, 0, 1);
            // The criterion gives a fraction, which is turned back into a count for the text. With
            // a target of 5, a progress of 0.4 reads "2/5", and 1.4 is clamped to 1 and reads
            // "5/5". An exact half rounds to the even number, so 0.5 gives 2.5 and also reads
            // "2/5".
            progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MathF.Round(Math.Clamp(criterion.Progress, 0, 1) * target), target);
        }
    }

    /// <summary>
    /// Starts the check without waiting for it. Until the answer arrives, and also when no
    /// checkFunc is set, the row keeps the state it was showing.
    /// </summary>
    public void CheckState()
    {
        if (checkFunc == null)
        {
            Log.Error("Check function is not set.");
            return;
        }
        Check().Forget("[Challenge] checking a challenge failed");
    }

    /// <summary>
    /// CheckState has already ruled out a null checkFunc. If the check fails, SetUIState isn't
    /// reached and the display stays unchanged.
    /// </summary>
    async Task Check() => SetUIState(await checkFunc!(data));

    public async Task OnApproach()
    {
        if (approachFunc == null)
        {
            Log.Error("Approach function is not set.");
            return;
        }
        await approachFunc(data);
    }

    public async Task OnGain()
    {
        if (gainFunc == null)
        {
            Log.Error("Gain function is not set.");
            return;
        }
        // The row turns to done only when gainFunc returns true. On false or an exception the
        // collect button stays, so the user can try again.
        if (await gainFunc(data)) SetUIState(CompleteState.Completed);
    }

    /// <summary>
    /// Incomplete shows the progress and the way there, Completable the progress and the collect
    /// button, and Completed only the done mark.
    /// </summary>
    public void SetUIState(CompleteState newState)
    {
        // Any other value is ignored, so both the stored state and the display keep their last
        // valid setting.
        if (newState is not (CompleteState.Incomplete or CompleteState.Completable or CompleteState.Completed)) return;
        state = newState;
        progressRow.SetActive(newState != CompleteState.Completed);
        approachButton.SetActive(newState == CompleteState.Incomplete);
        gainButton.SetActive(newState == CompleteState.Completable);
        accomplishmentText.SetActive(newState == CompleteState.Completed);
    }
}
