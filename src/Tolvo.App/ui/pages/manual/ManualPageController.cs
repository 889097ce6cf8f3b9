/*
 * Shows the manual as a list of topics and answers a tap with a text page, a permission request or
 * a replay of the home screen's tour. Install puts both pages on the stack and gives the list its
 * details page. Layout records each row under its topic, and Start wires the taps from that
 * record, so Layout has to run first. A tap ends in OpenPage, which deals with the action topics
 * before it touches the page. The tour is reached through a static field that the home scene's
 * mount sets and its teardown clears.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Manual;

/// <summary>The manual's list of topics, above the settings page.</summary>
public sealed class ManualPageController : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public ManualDetailsPageController manualDetailsPage = null!;
    public RoundButton returnButton = null!;
    /// <summary>
    /// Filled by Layout and read by Start. The topic is the key, so laying out the same topic twice
    /// would leave the earlier row without a tap handler.
    /// </summary>
    public readonly Dictionary<ManualType, ListRowView> topicButtons = [];

    public static ManualPageController Install(UIManager stack)
    {
        var list = stack.AddPage(new ManualPageController { uiManager = stack });
        // Linked before the list is handed out, because a tap on a topic uses this reference
        // without a null check.
        list.manualDetailsPage = stack.AddPage(new ManualDetailsPageController { uiManager = stack });
        return list;
    }

    public UIElement Layout()
    {
        ListRowView Row(ManualType topic, Icon icon, SkiaSharp.SKColor colour)
        {
            var hint = ManualTopics.Hint(topic);
            var row = ListRow(ManualTopics.Title(topic), hint.Length == 0 ? null : hint, Glyph(icon, colour: colour), Chevron(), Theme.TextSecondary);
            // The name follows the enum member, as in "CarbinsButton", so renaming a member also
            // renames its row.
            row.Name = topic + "Button";
            topicButtons[topic] = row;
            return row;
        }
        return Page(Theme.Accent,
            Header("使用手册", left: returnButton = BackButton()),
            Scroll(
                SectionTitle("上手"),
                Row(ManualType.NewUserGuide, Icon.Sparkles, Theme.Accent),
                Row(ManualType.TodoQuestions, Icon.List, Theme.Done),
                Row(ManualType.HabitQuestions, Icon.Target, Theme.Done),
                Row(ManualType.Carbins, Icon.Cabin, Theme.Exercise),
                Row(ManualType.FurniturePlacement, Icon.Sofa, Theme.Sleep),
                Row(ManualType.Reposity, Icon.Bag, Theme.Coin),
                Row(ManualType.AvatarAndNickName, Icon.User, Theme.Play),
                SectionTitle("设置与权限"),
                Row(ManualType.SoundAndRenderSettings, Icon.Volume, Theme.Accent),
                Row(ManualType.ExercisePermission, Icon.Location, Theme.Exercise),
                Row(ManualType.FocusPermission, Icon.Lock, Theme.Focus),
                Row(ManualType.FeedBack, Icon.Edit, Theme.Accent),
                Spacer(Home.ChooseCarbinsPageController.BarClearance)));
    }

    protected override void Start()
    {
        returnButton.Pro().onClick += () => uiManager.Back();
        // The loop variables are new in each round, so each handler keeps the topic of its own
        // row.
        foreach (var (topic, button) in topicButtons) button.Pro().onClick += () => OpenManualDetailsPage(topic);
    }

    public void Initialize() => uiManager.ForwardOver(this);

    /// <summary>
    /// The tap handler cannot await, so the task is let go here with a label for its failures.
    /// </summary>
    public void OpenManualDetailsPage(ManualType topic) => manualDetailsPage.OpenPage(topic).Forget("[Manual] topic failed");
}

/// <summary>One topic's text; the permission topics ask for permissions instead, and the guide topic replays the tour.</summary>
public sealed class ManualDetailsPageController : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public RoundButton returnButton = null!;
    public Label titleText = null!;
    public ScrollView scrollRect = null!;
    public Column contentObj = null!;

    /// <summary>The main screen's tour; the home screen sets it when it mounts the tour.</summary>
    public static OuteriorBasementStartUpTutorial? mainSceneTutorialItem;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>
    /// Null until a text topic has been shown. The permission topics and the guide leave it alone,
    /// so afterwards it still names the last text topic.
    /// </summary>
    public ManualType? shownTopic { get; private set; }

    public UIElement Layout()
    {
        contentObj = new Column { Name = "Content", Gap = Theme.GapSmall };
        return Page(Theme.Accent,
            Header(titleText = Text("", Style.Heading), left: returnButton = BackButton()),
            scrollRect = Scroll(Card(contentObj), Spacer(Home.ChooseCarbinsPageController.BarClearance)));
    }

    protected override void Start() => returnButton.Pro().onClick += () => uiManager.Back();

    public void Initialize(ManualType topic) => OpenPage(topic).Forget("[Manual] topic failed");

    /// <summary>
    /// Completes once a text topic has been scrolled into place, or once an action topic has done
    /// its part. Action topics return before the title and content change, so the text of the
    /// previous topic stays in the page.
    /// </summary>
    public async Task OpenPage(ManualType topic)
    {
        switch (topic)
        {
            case ManualType.NewUserGuide:
                // The first leaves the settings, whose exit stores them and closes every page; the second is harmless.
                Fire(UserStateEvent.Back);
                Fire(UserStateEvent.Back);
                // The first launch passes true here, the replay false. Without a mounted tour only
                // the two Back events happen.
                mainSceneTutorialItem?.Initialize(false);
                return;
            case ManualType.FocusPermission:
                await AskFocusPermission();
                return;
            case ManualType.ExercisePermission:
                await AskExercisePermissions();
                return;
        }
        titleText.Text = ManualTopics.Title(topic);
        // Loops over a copy, since destroying a child can change the collection being walked.
        foreach (var child in contentObj.Children.ToArray()) child.Destroy();
        foreach (var paragraph in ManualTopics.Paragraphs(topic))
        {
            // The mark decides the style and is then cut off: "#打卡" becomes the heading "打卡" in
            // the accent colour, while a paragraph without it is shown whole as body text.
            var heading = paragraph.StartsWith('#');
            contentObj.Add(heading
                ? Text(paragraph[1..], Style.Label.WithColor(Theme.Accent))
                : Text(paragraph, Style.Body.WithColor(Theme.TextSecondary)));
        }
        shownTopic = topic;
        uiManager.ForwardOver(this);
        // The order matters: the new paragraphs are laid out and a frame passes before the scroll
        // position is set, so that it applies to this topic's height and not to that of the text
        // shown before.
        contentObj.LayoutNow();
        await Frame.NextFrame();
        scrollRect.NormalizedPosition = 1;
    }

    /// <summary>
    /// The toast appears only if the permission was already held; a grant given in answer to the
    /// request is not announced. On Android both callbacks are empty and the method ends without
    /// waiting for the answer, while the other branch awaits it.
    /// </summary>
    static async Task AskFocusPermission()
    {
        if (AppHost.IsAndroid)
        {
            if (NativeSDKReal.HasPermission(NativePermission.AndroidOverlay)) Overlays.Current?.Toast("所有专注权限均已授权", 1.5f);
            else NativeSDKReal.RequestPermission(NativePermission.AndroidOverlay, () => { }, () => { });
            return;
        }
        if (NativeSDKReal.HasPermission(NativePermission.IOSFamilyControl)) Overlays.Current?.Toast("所有专注权限均已授权", 1.5f);
        else await NativeSDK.RequestPermissionAsync(NativePermission.IOSFamilyControl);
    }

    static async Task AskExercisePermissions()
    {
        // A flag stays true when its permission is already held and otherwise takes the answer to
        // the request. With location held and the pedometer refused, they are true and false, and
        // no toast appears. A refused location does not stop the second request.
        bool location = true, steps = true;
        if (!NativeSDKReal.HasPermission(NativePermission.Location)) location = await NativeSDK.RequestPermissionAsync(NativePermission.Location);
        if (!NativeSDKReal.HasPermission(NativePermission.Pedometer)) steps = await NativeSDK.RequestPermissionAsync(NativePermission.Pedometer);
        if (location && steps) Overlays.Current?.Toast("所有运动权限均已授权", 1.5f);
    }
}
