/*
 * Builds the widgets of the account page and of its popups, and holds the option choosers that
 * some of its rows open. Layout fills the page's fields and returns the scrolling page; AddPopups
 * then builds the sheets and puts them on the stack, so it needs the choosers that Layout made.
 * The event handlers are attached later, in Start, and the texts set here stand until LoadUserData
 * and Update replace them. A ProfileOptionChooser reads the profile through one delegate and
 * writes it through another: Open copies the stored values, Toggle changes that copy, and Confirm
 * writes it back and redraws the summary rows.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

public sealed partial class PersonalAccountMainPageControllerNew
{
    /// <summary>
    /// Used for the picture and for the pressable around it, so that the two circles cover each
    /// other exactly.
    /// </summary>
    public const float AvatarSize = 216;
    public const float AvatarTileSize = 150;

    /// <summary>
    /// The fields down to the tab bar are assigned in Layout. The null! merely quiets the compiler:
    /// reading one before Layout has run gives null.
    /// </summary>
    public ScrollView baseScrollRect = null!;
    public RoundButton closeButton = null!, shareButton = null!;
    public Label userNameText = null!, levelText = null!, expText = null!, idText = null!, mobileText = null!, birthdayText = null!, completionRateText = null!;
    public ProgressScrollBar energyProgressScrollBar = null!, completionRateScrollBar = null!;
    public ProgressScrollBarColorComponent energyColours = null!;
    public Image avatorImage = null!;
    public Pressable openAvatarButton = null!, openRenameButton = null!;
    public ListRowView openBirthdayButton = null!, openBindPhoneButton = null!;
    public FieldView personalSignatureInputField = null!, luckyColorInputField = null!;
    public TabBar genderTabbar = null!;

    /// <summary>
    /// These sheets and the controls on them come from AddPopups, not from Layout, so they stay
    /// null for longer than the page's own widgets.
    /// </summary>
    public ScrimView renamePage = null!, choseAvatorPage = null!, choseBirthdayPage = null!;
    public Label renamePageOriNameText = null!, trueNewNameText = null!, renamePageNameLimitText = null!;
    public FieldView renamePageNewNameText = null!;
    public PillButton renameConfirmButton = null!, renameCancelButton = null!, avatarConfirmButton = null!, avatarCancelButton = null!,
        birthdayConfirmButton = null!, birthdayCancelButton = null!;
    public Grid avatorsContent = null!;
    public Spinner yearSpinner = null!, monthSpinner = null!, daySpinner = null!;
    public ProfileOptionChooser mbtiChooser = null!, lifeStageChooser = null!, raiseTargetChooser = null!;

    /// <summary>The rows of the other sign-in platforms, under the phone number, each with its state on the right.</summary>
    public readonly Dictionary<LoginPlatform, (ListRowView row, Label state, Glyph chevron)> platformBindingRows = [];
    public ScrimView platformBindingPage = null!;
    public Label platformBindingTitle = null!;
    public PillButton unbindButton = null!, revokeButton = null!, platformBindingCancelButton = null!;

    /// <summary>
    /// The loops that add the popups, bind the buttons and rebuild the summaries go through this
    /// list. A new chooser has to be named here as well as built and placed in Layout. The fields
    /// are read at each call, so calling it before Layout yields nulls.
    /// </summary>
    IEnumerable<ProfileOptionChooser> Choosers() => [mbtiChooser, lifeStageChooser, raiseTargetChooser];

    public UIElement Layout()
    {
        // The picture does not take hits itself, and neither does the pen badge, so a tap on
        // either goes to the pressable that holds them.
        avatorImage = new Image { Name = "Avatar", Width = AvatarSize, Height = AvatarSize, Corners = Corners.Pill, ClipRounded = Corners.Pill, Fill = Theme.Card, BlocksHits = false };
        // Left out of the layout and anchored to the corner, the badge lies over the picture
        // instead of taking room beside it.
        var pen = new Box(Glyph(Icon.Edit, Theme.IconSizeSmall, Theme.TextOnColour))
        { Name = "AvatarEdit", IgnoreLayout = true, Anchor = Anchors.BottomRight, Width = 72, Height = 72, Corners = Corners.Pill, Fill = Theme.Accent, BlocksHits = false };
        openAvatarButton = new Pressable(avatorImage, pen) { Name = "AvatarButton", Corners = Corners.Pill, Colour = Theme.Card, Width = AvatarSize, Height = AvatarSize };
        userNameText = UserText("未命名", Style.Title);
        userNameText.MaxLines = 1;
        userNameText.Name = "UserName";
        openRenameButton = new Pressable(new Row(userNameText, Glyph(Icon.Edit, Theme.IconSizeSmall, Theme.TextSecondary)) { Gap = 12, CrossAlign = Align.Center })
        { Name = "RenameButton", Corners = Corners.Pill, Colour = SkiaSharp.SKColors.Transparent, Padding = new Thickness(8, 4), AlignSelf = Align.Start };
        idText = Text("ID：", Style.Body.WithColor(Theme.TextSecondary));
        idText.Name = "UserId";
        var who = new Column(openRenameButton, idText) { Gap = 8, Flex = 1 };
        var identity = new Row(openAvatarButton, who) { Name = "Identity", Gap = Theme.GapLarge, CrossAlign = Align.Center };

        levelText = Text("当前等级：", Style.Label);
        levelText.Name = "Level";
        expText = Text("0/0", Style.Figure.WithColor(Theme.Accent));
        expText.Name = "Exp";
        energyProgressScrollBar = WidgetKit.ProgressBar(Theme.Accent, 900);
        // The creature's energy comes from sleep, focus and exercise alike: its bar is filled in the three colours.
        energyColours = new ProgressScrollBarColorComponent(energyProgressScrollBar.progressImage)
        { color1Percent = 1, color2Percent = 1, color3Percent = 1 };
        energyColours.SetTestParams();
        // The percentage is a first text; Update overwrites it with the computed one as soon as
        // user data is loaded.
        completionRateText = Text("完善度 25%", Style.Label);
        completionRateText.Name = "CompletionRate";
        completionRateScrollBar = WidgetKit.ProgressBar(Theme.Done, 900);
        var standing = Card(
            new Row(Glyph(Icon.Star, Theme.IconSize, Theme.Accent), levelText, Spacer(), expText) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            energyProgressScrollBar,
            Spacer(Theme.GapSmall),
            new Row(Glyph(Icon.User, Theme.IconSize, Theme.Done), completionRateText) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            completionRateScrollBar);
        standing.Name = "Standing";

        personalSignatureInputField = Field(DefaultIntroduction);
        personalSignatureInputField.Name = "Signature";
        // SendText checks no length of its own, so the limits set on the two fields here are what
        // bounds the signature and the lucky colour.
        personalSignatureInputField.MaxLength = 40;
        luckyColorInputField = Field(DefaultLuckyColor);
        luckyColorInputField.Name = "LuckyColor";
        luckyColorInputField.MaxLength = 12;
        birthdayText = Text("请选择", Style.Body.WithColor(Theme.TextSecondary));
        birthdayText.Name = "Birthday";
        openBirthdayButton = ListRow("生日", trailing: new Row(birthdayText, Chevron()) { Gap = 8, CrossAlign = Align.Center });
        // The order matters: Start takes index 0 as male and any other as female, and LoadUserData
        // sets the index by the same rule.
        var genders = TabBar.Strip("男", "女");
        genderTabbar = genders.Bar;
        // On a card of its own like the rows around it, the strip inset at its end as their chevrons are.
        var genderRow = new Row(Text("性别", Style.Body), Spacer(), genders)
        {
            Name = "Gender", CrossAlign = Align.Center, Fill = Theme.Card, MinHeight = Theme.RowHeight,
            Padding = new Thickness(Theme.CardPadding, Theme.GapSmall, Theme.GapSmall, Theme.GapSmall),
        };
        genderRow.CardEdge(Theme.CardRadius);
        // A single-choice field is a plain string, so the reader wraps it in a list of one, or
        // gives an empty list when it is null or "". The writer can take v[0] because Confirm
        // refuses an empty choice. It sets both copies: the profile, which the page reads back,
        // and the pending edits, which are applied again if the game data is fetched anew.
        mbtiChooser = new ProfileOptionChooser(this, "MBTI", ProfileOptions.Mbti, 1, p => p.mbti is { Length: > 0 } v ? [v] : [],
            (page, v) => { page.pending.mbti = v[0]; page.Profile.mbti = v[0]; });
        lifeStageChooser = new ProfileOptionChooser(this, "人生阶段", ProfileOptions.LifeStages, 1, p => p.lifeStage is { Length: > 0 } v ? [v] : [],
            (page, v) => { page.pending.lifeStage = v[0]; page.Profile.lifeStage = v[0]; });
        // The two copies made here keep the pending edits and the profile from sharing one list,
        // so a change to one does not show in the other.
        raiseTargetChooser = new ProfileOptionChooser(this, "目标", ProfileOptions.Targets, 3, p => p.target ?? [],
            (page, v) => { page.pending.target = [.. v]; page.Profile.target = [.. v]; });

        mobileText = Text("未绑定", Style.Body.WithColor(Theme.TextSecondary));
        mobileText.Name = "Mobile";
        openBindPhoneButton = ListRow("手机号", trailing: new Row(mobileText, Chevron()) { Gap = 8, CrossAlign = Align.Center });
        // One row for each bindable platform. The scroll view below picks the rows by platform, so
        // a platform added to BindablePlatforms must be placed there too, and one taken out would
        // make that lookup throw.
        foreach (var (platform, name) in BindablePlatforms)
        {
            var state = Text("未绑定", Style.Body.WithColor(Theme.TextSecondary));
            state.Name = "BindingState";
            var chevron = Chevron();
            var row = ListRow(name, trailing: new Row(state, chevron) { Gap = 8, CrossAlign = Align.Center });
            row.Name = "Bind" + platform;
            // The state label and the chevron are kept with the row because
            // RefreshPlatformBindings changes them each time the bindings are read again.
            platformBindingRows[platform] = (row, state, chevron);
        }

        baseScrollRect = Scroll(
            identity,
            standing,
            SectionTitle("个性签名"),
            personalSignatureInputField,
            SectionTitle("关于我"),
            openBirthdayButton,
            genderRow,
            mbtiChooser.Summary,
            lifeStageChooser.Summary,
            SectionTitle("幸运色"),
            luckyColorInputField,
            SectionTitle("我的目标"),
            raiseTargetChooser.Summary,
            SectionTitle("账号"),
            openBindPhoneButton,
            platformBindingRows[LoginPlatform.wechat].row,
            platformBindingRows[LoginPlatform.qq].row,
            platformBindingRows[LoginPlatform.apple].row,
            Spacer(Theme.GapLarge));
        return Page(Theme.Accent,
            Header("个人账户", left: closeButton = BackButton(), right: shareButton = IconButton(Icon.Share)),
            baseScrollRect);
    }

    /// <summary>The popups of the page, pushed with <c>Popup</c> on the same stack.</summary>
    void AddPopups(UIManager stack)
    {
        renamePageOriNameText = UserText("", Style.Body.WithColor(Theme.TextSecondary));
        renamePageOriNameText.Name = "OldName";
        renamePageNewNameText = Field("请输入新昵称");
        renamePageNewNameText.Name = "NewName";
        trueNewNameText = UserText("", Style.Caption.WithColor(Theme.TextSecondary));
        trueNewNameText.Name = "NamePreview";
        // A first text only; CheckNameLimit writes the width reached when the sheet opens and
        // after each change of the name.
        renamePageNameLimitText = Text("0/12", Style.Caption.WithColor(Theme.TextSecondary));
        renamePageNameLimitText.Name = "NameLimit";
        var hint = Text("仅支持中文、字母和数字，中文占两个字符", Style.Caption.WithColor(Theme.TextSecondary));
        hint.MaxLines = 2;
        renamePage = Sheet(Theme.Accent,
            Header("修改昵称"),
            new Row(Text("当前昵称", Style.Caption.WithColor(Theme.TextSecondary)), renamePageOriNameText) { Gap = Theme.GapSmall },
            renamePageNewNameText,
            new Row(hint, Spacer(), renamePageNameLimitText) { Gap = Theme.GapSmall },
            ButtonRow(renameCancelButton = SecondaryButton("取消"), renameConfirmButton = PrimaryButton("确定")));
        // Adding a sheet only makes it known to the stack; it comes up when a handler passes it to
        // PopupOver.
        stack.AddPage(renamePage, "RenamePage");

        // Left empty here: LoadAvators puts in a tile for each unlocked avatar and replaces them
        // at every load.
        avatorsContent = Tiles(4);
        avatorsContent.Name = "Avatars";
        choseAvatorPage = Sheet(Theme.Accent,
            Header("选择头像"),
            avatorsContent,
            ButtonRow(avatarCancelButton = SecondaryButton("取消"), avatarConfirmButton = PrimaryButton("确定")));
        stack.AddPage(choseAvatorPage, "ChoseAvatarPage");

        // OnOpenBirthdayPage sets the years again at each opening, so an app left running over New
        // Year offers the new year too.
        yearSpinner = WidgetKit.TextWheel(Years(DateTimeUtil.Today().Year), 260);
        yearSpinner.Name = "Year";
        // Two digits, "01" to "12", because OnOpenBirthdayPage looks for the month by its "MM"
        // text; a plain "3" would not match "03".
        monthSpinner = WidgetKit.TextWheel(Enumerable.Range(1, 12).Select(m => m.ToString("D2", System.Globalization.CultureInfo.InvariantCulture)), 200);
        monthSpinner.Name = "Month";
        // Holds the 31 days of January 2000 until the sheet is opened, which sets the days of the
        // month it opens on.
        daySpinner = WidgetKit.TextWheel(Days(2000, 1), 200);
        daySpinner.Name = "Day";
        Label Unit(string text) => Text(text, Style.Body.WithColor(Theme.TextSecondary));
        choseBirthdayPage = Sheet(Theme.Accent,
            Header("选择生日"),
            new Row(yearSpinner, Unit("年"), monthSpinner, Unit("月"), daySpinner, Unit("日")) { Name = "Wheels", Gap = 8, CrossAlign = Align.Center, Justify = Justify.Center },
            ButtonRow(birthdayCancelButton = SecondaryButton("取消"), birthdayConfirmButton = PrimaryButton("确定")));
        stack.AddPage(choseBirthdayPage, "ChoseBirthdayPage");

        // Each chooser built its own popup in its constructor, during Layout, so the loop only has
        // to hand them over.
        foreach (var chooser in Choosers()) stack.AddPage(chooser.Popup);

        // Empty until OnPlatformBindingRow writes the platform's name into it, since one sheet
        // serves all the platforms.
        platformBindingTitle = Text("", Style.Heading);
        var note = Text("解除绑定后，将不能再用这个平台登录本账号。", Style.Body.WithColor(Theme.TextSecondary));
        note.MaxLines = 2;
        // Shown only where the sign-in manager can revoke a credential; OnPlatformBindingRow
        // decides that each time it opens the sheet.
        revokeButton = SecondaryButton("模拟平台撤销授权");
        revokeButton.Name = "RevokeButton";
        platformBindingPage = Sheet(Theme.Alert,
            Header(platformBindingTitle),
            note,
            revokeButton,
            ButtonRow(platformBindingCancelButton = SecondaryButton("取消"), unbindButton = PrimaryButton("解除绑定", colour: Theme.Alert)));
        platformBindingPage.Name = "PlatformBinding";
        stack.AddPage(platformBindingPage);
    }
}

/// <summary>The options of the profile's choosers.</summary>
public static class ProfileOptions
{
    /// <summary>
    /// The option text is itself the stored value. If an option is reworded, a profile holding the
    /// old text still shows it in the summary, but the chooser opens with nothing marked for it.
    /// The same goes for the two lists below.
    /// </summary>
    public static readonly string[] Mbti =
    [
        "INTJ", "INTP", "ENTJ", "ENTP", "INFJ", "INFP", "ENFJ", "ENFP",
        "ISTJ", "ISFJ", "ESTJ", "ESFJ", "ISTP", "ISFP", "ESTP", "ESFP",
    ];

    public static readonly string[] LifeStages = ["中学生", "大学生", "考研考公中", "职场新人", "职场老手", "自由职业", "全职爸妈", "享受退休"];

    public static readonly string[] Targets = ["早睡早起", "专注学习", "坚持运动", "规律作息", "告别拖延", "提升效率", "保持好心情", "养成好习惯"];
}

/// <summary>
/// One chooser of the profile: the summary rows on the page that open it, and the popup of options. Options keep
/// the order in which they were chosen; those chosen at opening come first, in the options' order.
/// </summary>
public sealed class ProfileOptionChooser
{
    readonly string title;
    readonly string[] options;
    /// <summary>
    /// With 1, a tap on another option replaces the choice; with more, a tap beyond the limit is
    /// refused with a message.
    /// </summary>
    readonly int maxChosen;
    /// <summary>
    /// Must return an empty list, not null, when nothing is stored, since Open and RebuildSummary
    /// use the result unchecked. It may hand out the profile's own list, so callers must not change
    /// what they get.
    /// </summary>
    readonly Func<Modules.User.UserProfile, List<string>> read;
    readonly Action<PersonalAccountMainPageControllerNew, List<string>> write;
    /// <summary>
    /// Keyed by the option text, so options must be distinct: of two equal ones only the later chip
    /// would be recoloured.
    /// </summary>
    readonly Dictionary<string, ChipView> chips = [];
    /// <summary>
    /// The working choice while the popup is up. It reaches the profile through Confirm alone, and
    /// Open starts it afresh, so cancelling needs no undo.
    /// </summary>
    public readonly List<string> chosen = [];
    readonly PersonalAccountMainPageControllerNew page;

    public Column Summary { get; }
    public ScrimView Popup { get; }
    public PillButton confirmButton, closeButton;

    /// <summary>
    /// Builds widgets and keeps the delegates, but calls neither of them and attaches only the
    /// chips' clicks. The profile need not be loaded yet, and the summary stays empty until
    /// RebuildSummary runs.
    /// </summary>
    public ProfileOptionChooser(PersonalAccountMainPageControllerNew owner, string title, string[] options, int maxChosen, Func<Modules.User.UserProfile, List<string>> read,
        Action<PersonalAccountMainPageControllerNew, List<string>> write)
    {
        page = owner;
        this.title = title;
        this.options = options;
        this.maxChosen = maxChosen;
        this.read = read;
        this.write = write;
        Summary = new Column { Name = title, Gap = Theme.GapSmall };
        // Four chips a row hold the four letters of a type; Chinese options of up to five characters need three.
        var columns = options.All(o => o.Length <= 4 && o.All(char.IsAscii)) ? 4 : 3;
        var grid = new Grid(columns) { Name = "Options", Gap = Theme.GapSmall };
        foreach (var option in options)
        {
            var chip = Chip(option, onClick: () => Toggle(option));
            chip.Colour = Theme.Control;
            chips[option] = chip;
            grid.Add(chip);
        }
        // A single choice needs no hint about a limit.
        var hint = maxChosen > 1 ? Text("最多选择" + maxChosen + "项", Style.Caption.WithColor(Theme.TextSecondary)) : null;
        Popup = Sheet(Theme.Accent,
            Header(title),
            hint,
            grid,
            ButtonRow(closeButton = SecondaryButton("取消"), confirmButton = PrimaryButton("确定")));
        Popup.Name = title + "Chooser";
    }

    /// <summary>
    /// Called once, from the page's Start; a second call would attach the handlers twice, so that
    /// one click would confirm or go back twice.
    /// </summary>
    public void Bind()
    {
        confirmButton.Pro().onClick += Confirm;
        closeButton.Pro().onClick += () => page.uiManager.Back();
        Popup.Pro().onClick += () => page.uiManager.Back();
    }

    public void Open()
    {
        chosen.Clear();
        var stored = read(page.Profile);
        // Going through the options rather than the stored values sets the order and drops stored
        // values that are no longer options. For example, stored "坚持运动", "早睡早起" opens as "早睡早起",
        // "坚持运动".
        chosen.AddRange(options.Where(stored.Contains));
        Redraw();
        page.uiManager.PopupOver(Popup);
    }

    void Toggle(string option)
    {
        // Remove does the test and the deselection in one: it returns false when the option was
        // not chosen, and only then is there something to add. With a limit of 3 and three chosen,
        // a fourth tap shows the message and changes nothing, while a tap on one of the three
        // frees a place.
        if (!chosen.Remove(option))
        {
            if (maxChosen == 1) chosen.Clear();
            else if (chosen.Count >= maxChosen)
            {
                ToastController.Instance.Show("最多选择" + maxChosen + "项", 1.5f);
                return;
            }
            chosen.Add(option);
        }
        Redraw();
    }

    /// <summary>
    /// Repaints every chip, not just the one tapped, because a single choice also takes the mark
    /// off another chip and Open may change them all.
    /// </summary>
    void Redraw()
    {
        foreach (var (option, chip) in chips)
        {
            var on = chosen.Contains(option);
            chip.Colour = on ? Theme.Accent : Theme.Control;
            chip.Label.Style = Style.Body.WithColor(on ? Theme.TextOnColour : Theme.Text);
        }
    }

    void Confirm()
    {
        // Nothing is written for an empty choice, and the popup stays up. The single-choice
        // writers rely on this when they take the first element.
        if (chosen.Count == 0)
        {
            ToastController.Instance.Show("请进行选择", 1.5f);
            return;
        }
        // Hands over a copy, since the next Open clears the chosen list. The summary is rebuilt
        // after the write because it reads the profile, not this list.
        write(page, [.. chosen]);
        RebuildSummary();
        page.uiManager.Back();
    }

    /// <summary>One row per stored value, or one "请选择" row; each opens the chooser.</summary>
    public void RebuildSummary()
    {
        Summary.DestroyChildren();
        var values = read(page.Profile);
        // Replaces the local variable instead of adding to the list, which may be the profile's
        // own; adding would store the prompt as a target.
        if (values.Count == 0) values = ["请选择"];
        var first = true;
        foreach (var value in values)
        {
            var label = UserText(value, Style.Body.WithColor(Theme.TextSecondary));
            // The title stands on the first row only: three targets give one titled row and two
            // without a title, all opening the same popup.
            var row = ListRow(first ? title : "", trailing: new Row(label, Chevron()) { Gap = 8, CrossAlign = Align.Center });
            row.Name = title + "Row";
            row.OnClick = Open;
            Summary.Add(row);
            first = false;
        }
    }
}
