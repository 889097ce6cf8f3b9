/*
 * Fills the account page from the loaded profile, takes the user's edits and sends them to the
 * backend. Opening the page runs Initialize, which shows it and starts LoadUserData. Nickname,
 * signature and lucky colour go into the profile and are uploaded at once; avatar, birthday,
 * gender and the choosers' values go into both the profile and the pending edits, and wait for
 * OnClosePage. Each upload lays the pending edits over the profile first, and they are cleared
 * only after the upload on close succeeds. Binding and unbinding a sign-in platform go directly
 * through UserManager, after which the rows are read again.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Share;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.Assets;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

/// <summary>
/// The signed-in user's profile: avatar, nickname, signature, lucky colour, birthday, gender, MBTI, life stage and
/// targets, with the id, the phone number, the level and how complete the profile is. Nickname, signature and lucky
/// colour are sent as soon as they are edited; the rest on leaving the page. Edits still to be sent are kept apart
/// from the game data, so a re-fetch of it meanwhile does not lose them.
/// </summary>
public sealed partial class PersonalAccountMainPageControllerNew : Component, IPageLayout, IScreenPage
{
    /// <summary>
    /// Counted in width, not characters: twelve letters, or six Chinese characters. The counter and
    /// the hint on the rename sheet spell their numbers out, so a change here has to reach them
    /// too.
    /// </summary>
    public const int NameLimit = 12;
    /// <summary>
    /// Takes the place of a nickname the backend refuses as illegal; a profile without a name shows
    /// "未命名" instead.
    /// </summary>
    public const string DefaultName = "托沃";
    const string NetworkError = "网络错误";

    /// <summary>
    /// The pick in the avatar popup, confirmed or not. Being static, it is shared by all instances
    /// of the page; LoadAvators sets it back to the profile's avatar.
    /// </summary>
    public static string? chosenAvatorName;
    public static Sprite? chosenAvatorSprite;
    /// <summary>
    /// The last loaded or confirmed pick, which OnCancelAvator puts back.
    /// </summary>
    public string? oldChosenAvatorName;
    public Sprite? oldChosenSprite;
    public List<TagChoseButton> avatorButtons = [];
    /// <summary>
    /// The texts that the birthday wheels are placed on at opening, padded with zeros like the
    /// wheels' entries.
    /// </summary>
    public string birthdayYear = "", birthdayMonth = "", birthdayDay = "";
    public LocalDate birthdayTime;

    /// <summary>Edits of the fields sent on close; applied over the game data before every upload.</summary>
    public readonly PendingProfile pending = new();

    public UIManager uiManager = null!;
    public ShareMainPageView sharePage = null!;

    /// <summary>Opens phone binding with a callback for success; set by the binding page when it is installed.</summary>
    public Func<Action, Task>? bindPhoneNumberPage;

    public static PersonalAccountMainPageControllerNew Install(UIManager stack)
    {
        // The stack is set in the initializer, so the page already has it while AddPage runs. The
        // popups follow, as they need the choosers that Layout builds, and the state graph gets
        // the page last, when everything it can open exists.
        var page = stack.AddPage(new PersonalAccountMainPageControllerNew { uiManager = stack });
        page.sharePage = ShareMainPageView.Install(stack, PersonalAccountPageShareController.Create);
        page.AddPopups(stack);
        UserStateMachineManager.Instance.BindPage(StateGraph.PersonalAccountView, page);
        return page;
    }

    /// <summary>
    /// Attaches the handlers to widgets that Layout and AddPopups have built, so both must have run
    /// before.
    /// </summary>
    protected override void Start()
    {
        closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        shareButton.Pro().onClick += OnOpenSharePage;
        openAvatarButton.Pro().onClick += OnOpenAvatorPage;
        avatarConfirmButton.Pro().onClick += OnConfirmAvator;
        avatarCancelButton.Pro().onClick += OnCancelAvator;
        // A tap beside the avatar sheet has to restore the earlier pick as the cancel button does,
        // so it does not simply go back like the other sheets.
        choseAvatorPage.Pro().onClick += OnCancelAvator;
        openRenameButton.Pro().onClick += OnOpenRenamePage;
        renameConfirmButton.Pro().AddAsyncListener(OnConfirmRename);
        renameCancelButton.Pro().onClick += () => uiManager.Back();
        renamePage.Pro().onClick += () => uiManager.Back();
        renamePageNewNameText.TextChanged += _ => CheckNameLimit();
        openBirthdayButton.Pro().onClick += OnOpenBirthdayPage;
        birthdayConfirmButton.Pro().onClick += OnConfirmBirthday;
        birthdayCancelButton.Pro().onClick += () => uiManager.Back();
        choseBirthdayPage.Pro().onClick += () => uiManager.Back();
        yearSpinner.onValueChanged += OnYearOrMonthChanged;
        monthSpinner.onValueChanged += OnYearOrMonthChanged;
        genderTabbar.onTabChange += index => SetGender(index == 0 ? GenderType.male : GenderType.female);
        // Both text fields are saved on losing focus rather than on each keystroke; SendText drops
        // the call when nothing has changed.
        personalSignatureInputField.FocusChanged += focused => { if (!focused) OnEditPersonalSignature().Forget("[Account] saving the signature failed"); };
        luckyColorInputField.FocusChanged += focused => { if (!focused) OnEditLuckyColor().Forget("[Account] saving the lucky colour failed"); };
        openBindPhoneButton.Pro().onClick += OnOpenBindPhoneNumberPage;
        foreach (var (platform, (row, _, _)) in platformBindingRows)
            row.Pro().AddAsyncListener(() => OnPlatformBindingRow(platform));
        unbindButton.Pro().AddAsyncListener(OnConfirmUnbind);
        revokeButton.Pro().AddAsyncListener(OnRevoke);
        platformBindingCancelButton.Pro().onClick += () => uiManager.Back();
        platformBindingPage.Pro().onClick += () => uiManager.Back();
        foreach (var chooser in Choosers()) chooser.Bind();
    }

    protected override void OnDestroy()
    {
        // Asks for the instance first, because the state machine may already be gone when the page
        // is destroyed.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.PersonalAccountView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Account] opening the page failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage().Forget("[Account] closing the page failed");

    /// <summary>
    /// Does not wait for the profile: the page comes forward at once and fills when the data is
    /// there. A completed task therefore does not mean that the fields are filled.
    /// </summary>
    public Task Initialize()
    {
        baseScrollRect.ScrollTo(0, 0);
        uiManager.Forward(this);
        LoadUserData().Forget("[Account] loading the profile failed");
        return Task.CompletedTask;
    }

    /// <summary>Closes every page, then sends the profile; a failed send says "网络错误" and keeps the edits.</summary>
    public async Task OnClosePage()
    {
        // Closing comes before the upload, so the user does not wait on the network to leave.
        uiManager.CloseAllPages();
        try
        {
            await Upload();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Account] uploading the profile on close failed");
            ToastController.Instance.Show(NetworkError, 1.5f);
            // Returning before Clear is what keeps the edits: the next upload or the next opening
            // lays them over the profile again. A cancelled upload is not caught here, and leaves
            // the method before Clear as well.
            return;
        }
        pending.Clear();
        await UserActionManager.Instance.DispatchUserInfo();
    }

    /// <summary>Sends the whole game data with the pending edits applied.</summary>
    Task Upload()
    {
        // The profile may have been replaced by a fetch since the edits were made, so they are
        // laid over it again right before sending. An upload started by a nickname or a signature
        // thus carries the pending avatar or birthday with it.
        if (UserManager.userProfile is { } profile) pending.ApplyTo(profile);
        return UserManager.Instance.SetUserGameData();
    }

    /// <summary>
    /// Looked up at every use instead of being kept, so that a handler writes to the profile that
    /// is current. It throws when none is loaded; code that can run earlier has to check first, as
    /// SendText does.
    /// </summary>
    public UserProfile Profile => UserManager.userProfile ?? throw new InvalidOperationException("No profile is loaded");

    public async Task LoadUserData()
    {
        while (UserManager.userData == null) await Frame.NextFrame();
        // Must come before the fields are read: otherwise a freshly fetched profile would show the
        // old values in place of edits not yet sent.
        pending.ApplyTo(Profile);
        var p = Profile;
        userNameText.Text = string.IsNullOrEmpty(p.nickName) ? "未命名" : p.nickName;
        var system = AchievementSystem.Instance;
        // Does not wait for the level. Below 1, the bar and its texts simply keep what they
        // showed.
        if (system.currentLevel >= 1)
        {
            var score = system.currentLevelScore;
            var need = system.GetCurrentLevelUpNeedExp();
            energyProgressScrollBar.Initialize();
            // A need of zero or less counts as a full bar and avoids the division. Otherwise it is
            // the share reached: score 30 of 120 gives 0.25.
            energyProgressScrollBar.Progress = need <= 0 ? 1 : score / need;
            levelText.Text = "当前等级：" + system.GetCurrentLevelName();
            expText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", score, need);
        }
        var mobile = UserManager.user?.mobile;
        mobileText.Text = string.IsNullOrWhiteSpace(mobile) ? "未绑定" : mobile;
        RefreshPlatformBindings();
        personalSignatureInputField.Text = p.introduction ?? "";
        idText.Text = "ID：" + UserManager.user?.id;
        birthdayTime = p.birthday;
        // The earliest ISO date stands for "no birthday set", so it shows the prompt instead of a
        // date.
        birthdayText.Text = p.birthday == LocalDate.MinIsoValue ? "请选择" : string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd}", p.birthday);
        // Any other gender leaves the bar's index as it was.
        if (p.gender == GenderType.male) genderTabbar.currentIndex = 0;
        else if (p.gender == GenderType.female) genderTabbar.currentIndex = 1;
        genderTabbar.InitTab();
        luckyColorInputField.Text = p.luckyColor ?? "";
        foreach (var chooser in Choosers()) chooser.RebuildSummary();
        // Also resets the avatar pick to the profile's, so a pick not yet confirmed is dropped by
        // a reload.
        LoadAvators();
    }

    /// <summary>
    /// Computed every frame from the live data, so an edit moves the bar at once without a reload.
    /// The value is a share: 0.75 fills three quarters of the bar and reads "完善度 75%".
    /// </summary>
    protected override void Update()
    {
        if (UserManager.userData is not { } data) return;
        var progress = data.PersonalInformationProgress();
        completionRateScrollBar.Progress = progress;
        completionRateText.Text = string.Format(CultureInfo.InvariantCulture, "完善度 {0:F0}%", progress * 100);
    }

    // ---- nickname

    public void OnOpenRenamePage()
    {
        renamePageOriNameText.Text = Profile.nickName ?? "";
        renamePageNewNameText.Text = "";
        // Called directly so that the counter is right at opening even if emptying the field
        // raised no change.
        CheckNameLimit();
        uiManager.PopupOver(renamePage);
        renamePageNewNameText.Focus();
    }

    /// <summary>Keeps the new name to letters, digits and Chinese characters, at most 12 wide (a Chinese character is 2).</summary>
    public void CheckNameLimit()
    {
        var text = renamePageNewNameText.Text;
        // Both calls look at the same typed text, one for its width and one for what may stay of
        // it. For example, "托沃ab" is 2 + 2 + 1 + 1 wide and shows "6/12".
        var (width, _) = UITool.Check(text, NameLimit);
        var cleaned = UITool.CheckAndResetName(text, NameLimit);
        // Writes back only on a difference. This method handles the field's own change event, so
        // writing every time could set it off again and again.
        if (cleaned != text) renamePageNewNameText.Text = cleaned;
        trueNewNameText.Text = cleaned;
        renamePageNameLimitText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/12", width);
    }

    public async Task OnConfirmRename()
    {
        var name = renamePageNewNameText.Text;
        if (string.IsNullOrWhiteSpace(name))
        {
            ToastController.Instance.Show("昵称不能为空白", 1.5f);
            return;
        }
        // Set before the upload, because Upload sends the game data as it stands. The nickname is
        // not among the pending edits, since it does not wait for the page to close.
        Profile.nickName = name;
        try
        {
            await Upload();
            userNameText.Text = name;
            // Reached only after a successful upload; on a failure the sheet stays open, so the
            // user can try again.
            uiManager.Back();
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.IllegalInput)
        {
            // The default goes into the label, the input and the profile alike and is then
            // uploaded, so that the page and the backend agree on the name.
            userNameText.Text = DefaultName;
            renamePageNewNameText.Text = DefaultName;
            Profile.nickName = DefaultName;
            ToastController.Instance.Show("用户名包含非法词汇", 1.5f);
            await Upload();
            Log.Exception(e, "user rename error");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "user rename error");
        }
    }

    // ---- signature and lucky colour

    public const string DefaultIntroduction = "用户很酷，没有设置签名";
    /// <summary>
    /// Serves twice: as the prompt given to the field in Layout, and as the text that replaces a
    /// refused lucky colour.
    /// </summary>
    public const string DefaultLuckyColor = "请输入";

    /// <summary>
    /// Sends the signature. Refused as illegal, the default text takes its place in the field and in the profile and
    /// is sent instead, as a refused nickname is; any other failure says "网络错误".
    /// </summary>
    public Task OnEditPersonalSignature() => SendText(
        personalSignatureInputField, v => Profile.introduction = v, () => Profile.introduction, DefaultIntroduction, "个性签名包含非法词汇", "user change introduction error");

    public Task OnEditLuckyColor() => SendText(
        luckyColorInputField, v => Profile.luckyColor = v, () => Profile.luckyColor, DefaultLuckyColor, "幸运色包含非法词汇", "user set lucky color error");

    /// <summary>
    /// Shared by the signature and the lucky colour. The delegates look the profile up when they
    /// are called, so they reach the current one even after a fetch.
    /// </summary>
    async Task SendText(FieldView input, Action<string?> set, Func<string?> get, string fallback, string refused, string logLine)
    {
        // A field can lose focus before any data is loaded, and the delegates would then throw on
        // the missing profile.
        if (UserManager.userData == null) return;
        // A blank text is stored as null, meaning "not set". Trimming serves only this test; a
        // text with content keeps its spaces.
        var text = input.Text.Trim().Length == 0 ? null : input.Text;
        // Leaving the field untouched sends nothing: a blank field over a stored null compares
        // equal and ends here.
        if (text == get()) return;
        set(text);
        try
        {
            await Upload();
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.IllegalInput)
        {
            input.Text = fallback;
            set(fallback);
            ToastController.Instance.Show(refused, 1.5f);
            await Upload();
            Log.Exception(e, logLine);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, logLine);
            ToastController.Instance.Show(NetworkError, 1.5f);
        }
    }

    // ---- avatar

    public void LoadAvators()
    {
        // The button list and the tiles in the grid are emptied together, since the list would
        // otherwise keep buttons whose tiles are destroyed.
        avatorButtons.Clear();
        avatorsContent.DestroyChildren();
        chosenAvatorName = Profile.avatar;
        chosenAvatorSprite = null;
        foreach (var avatar in UserAvatarManager.avatarMap.Values)
        {
            if (!avatar.isUnlocked) continue;
            var button = new TagChoseButton(AvatarTileSize);
            avatorsContent.Add(button);
            var sprite = AddressableSpriteGetter.GetUserAvatorSprite(avatar.id);
            button.currentSprite.Sprite = sprite;
            var chosen = avatar.id == chosenAvatorName;
            // Each handler captures the sprite of its own tile, so a click passes on the picture
            // along with the id and needs no second lookup.
            button.Initialize(avatar.id, (_, id) => OnClickAvatorButton(sprite, id), chosen);
            button.tagText.Text = avatar.name;
            avatorButtons.Add(button);
            if (chosen) chosenAvatorSprite = sprite;
        }
        // No tile matched, for instance because the stored avatar is not unlocked; its picture is
        // then fetched by id, so the page still shows it. Without an id there is no picture.
        chosenAvatorSprite ??= chosenAvatorName is { Length: > 0 } id ? AddressableSpriteGetter.GetUserAvatorSprite(id) : null;
        avatorImage.Sprite = chosenAvatorSprite;
        // What was just loaded becomes the state that a cancel returns to.
        oldChosenAvatorName = chosenAvatorName;
        oldChosenSprite = chosenAvatorSprite;
    }

    public void OnOpenAvatorPage()
    {
        // Marks the tiles anew at each opening, because a cancelled visit restores the pick but
        // leaves the marks where the last click put them.
        foreach (var button in avatorButtons)
        {
            if (button.tagString == chosenAvatorName) button.OnTagChosen();
            else button.OnTagDeChosen();
        }
        uiManager.PopupOver(choseAvatorPage, OnCancelAvator);
    }

    /// <summary>
    /// Remembers the pick and takes the mark off the other tiles. The profile and the page's
    /// picture stay as they are until OnConfirmAvator.
    /// </summary>
    public void OnClickAvatorButton(Sprite? sprite, string id)
    {
        chosenAvatorName = id;
        chosenAvatorSprite = sprite;
        foreach (var button in avatorButtons)
            if (button.tagString != id) button.OnTagDeChosen();
    }

    public void OnConfirmAvator()
    {
        // The new pick becomes the one to return to, so a later cancel comes back to it and not to
        // the avatar before it.
        oldChosenAvatorName = chosenAvatorName;
        oldChosenSprite = chosenAvatorSprite;
        // Noted as pending as well as set in the profile: it is sent on leaving the page, and a
        // fetch before that may replace the profile.
        pending.avatar = chosenAvatorName;
        Profile.avatar = chosenAvatorName;
        avatorImage.Sprite = chosenAvatorSprite;
        uiManager.Back();
    }

    public void OnCancelAvator()
    {
        chosenAvatorName = oldChosenAvatorName;
        chosenAvatorSprite = oldChosenSprite;
        uiManager.Back();
    }

    // ---- birthday

    /// <summary>Opens the chooser on the stored birthday; placing the wheels raises no change, so the day stays.</summary>
    public void OnOpenBirthdayPage()
    {
        // Without a stored birthday the wheels start on 2000-01-01; nothing is stored unless the
        // user confirms.
        var birthday = Profile.birthday == LocalDate.MinIsoValue ? new LocalDate(2000, 1, 1) : Profile.birthday;
        // The wheels are focused by text, so the formats must match their entries: 1998-03-07
        // becomes "1998", "03" and "07".
        birthdayYear = string.Format(CultureInfo.InvariantCulture, "{0:yyyy}", birthday);
        birthdayMonth = string.Format(CultureInfo.InvariantCulture, "{0:MM}", birthday);
        birthdayDay = string.Format(CultureInfo.InvariantCulture, "{0:dd}", birthday);
        yearSpinner.selections = Years(DateTimeUtil.Today().Year);
        yearSpinner.ResetAll();
        yearSpinner.FocusOn(birthdayYear);
        monthSpinner.ResetAll();
        monthSpinner.FocusOn(birthdayMonth);
        // The days must suit the month before the wheel is focused: for February 2000 it gets "01"
        // to "29".
        daySpinner.selections = Days(birthday.Year, birthday.Month);
        daySpinner.ResetAll();
        daySpinner.FocusOn(birthdayDay);
        uiManager.PopupOver(choseBirthdayPage);
    }

    /// <summary>
    /// Both ends are included: for 2024 the count is 2024 - 1920 + 1 = 105, from "1920" to "2024".
    /// </summary>
    public static List<string> Years(int current) =>
        Enumerable.Range(FirstYear, current - FirstYear + 1).Select(y => y.ToString("D4", CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// Follows leap years: February gives 28 entries for 2023 and 29 for 2024.
    /// </summary>
    public static List<string> Days(int year, int month) =>
        Enumerable.Range(1, CalendarSystem.Iso.GetDaysInMonth(year, month)).Select(d => d.ToString("D2", CultureInfo.InvariantCulture)).ToList();

    public const int FirstYear = 1920;

    void OnYearOrMonthChanged()
    {
        var year = int.Parse(yearSpinner.currentSelection, CultureInfo.InvariantCulture);
        var month = int.Parse(monthSpinner.currentSelection, CultureInfo.InvariantCulture);
        daySpinner.selections = Days(year, month);
        daySpinner.ResetAll();
        // The 15th exists in every month, whereas the day chosen before may not, as when going
        // from 31 January to February. Turning the year or month wheel therefore always moves the
        // day.
        daySpinner.FocusOn("15");
    }

    public void OnConfirmBirthday()
    {
        var y = yearSpinner.currentSelection;
        var m = monthSpinner.currentSelection;
        var d = daySpinner.currentSelection;
        birthdayText.Text = y + "-" + m + "-" + d;
        // The day wheel holds only days of the chosen month, so the three parts form a real date;
        // LocalDate would throw on one such as 30 February.
        var date = new LocalDate(int.Parse(y, CultureInfo.InvariantCulture), int.Parse(m, CultureInfo.InvariantCulture), int.Parse(d, CultureInfo.InvariantCulture));
        birthdayTime = date;
        pending.birthday = date;
        Profile.birthday = date;
        uiManager.Back();
    }

    // ---- gender

    void SetGender(GenderType gender)
    {
        // Kept in both places like the other edits sent on close, so the completion bar follows at
        // once and a fetch does not undo the choice.
        pending.gender = gender;
        Profile.gender = gender;
    }

    // ---- phone and share

    public void OnOpenBindPhoneNumberPage()
    {
        // Without a binding page installed, a tap on the row does nothing.
        if (bindPhoneNumberPage == null) return;
        // Success reloads the whole page, which is how the new number gets into its row.
        bindPhoneNumberPage(() => LoadUserData().Forget("[Account] reloading after binding failed")).Forget("[Account] phone binding failed");
    }

    // ---- other sign-in platforms

    public static readonly (LoginPlatform platform, string name)[] BindablePlatforms =
        [(LoginPlatform.wechat, "微信"), (LoginPlatform.qq, "QQ"), (LoginPlatform.apple, "Apple")];

    public const string PlatformUnavailable = "本设备不可用";

    /// <summary>
    /// Throws for a platform outside BindablePlatforms; the rows are built from that same list, so
    /// their platforms are found.
    /// </summary>
    static string NameOf(LoginPlatform platform) => BindablePlatforms.First(p => p.platform == platform).name;

    /// <summary>
    /// The bindings are keyed by the name of the enum member, so renaming a member would make its
    /// bindings look absent. Without a signed-in user, nothing counts as bound.
    /// </summary>
    static bool IsBound(LoginPlatform platform) => UserManager.user?.bindings.ContainsKey(platform.ToString()) == true;

    /// <summary>The platform whose binding the sheet is about.</summary>
    public LoginPlatform? platformOnSheet;

    /// <summary>Each row's state; a platform this device cannot sign in with is a disabled row that says so.</summary>
    public void RefreshPlatformBindings()
    {
        foreach (var (platform, (row, state, chevron)) in platformBindingRows)
        {
            var supported = UserManager.Instance.IsLoginPlatformSupported(platform);
            // Lack of support goes first: a platform that is bound but cannot be used on this
            // device reads "本设备不可用", not "已绑定".
            state.Text = !supported ? PlatformUnavailable : IsBound(platform) ? "已绑定" : "未绑定";
            row.Disabled = !supported;
            chevron.SetActive(supported);
        }
    }

    /// <summary>
    /// A platform that this device cannot sign in with says so. Otherwise an unbound one is bound through the
    /// platform's sign-in, and a bound one opens the sheet that unbinds it.
    /// </summary>
    public async Task OnPlatformBindingRow(LoginPlatform platform)
    {
        if (!UserManager.Instance.IsLoginPlatformSupported(platform))
        {
            ToastController.Instance.Show("设备不支持该登录方式", 1.5f);
            return;
        }
        if (IsBound(platform))
        {
            // Set before the sheet opens, because the unbind and revoke buttons take their
            // platform from here.
            platformOnSheet = platform;
            platformBindingTitle.Text = NameOf(platform) + "已绑定";
            revokeButton.SetActive(UserManager.Instance.authManager is IRevocableAuth);
            uiManager.PopupOver(platformBindingPage);
            return;
        }
        try
        {
            await UserManager.Instance.BindPlatform(platform).ShowLoading(null, 2);
            ToastController.Instance.Show("绑定成功", 1.5f);
        }
        catch (OperationCanceledException)
        {
            // Breaking off the sign-in is the user's own choice, so it is logged without a
            // message. This catch and the next must stand before the general one, which would
            // report a failure.
            Log.Info("[Account] binding " + platform + " cancelled");
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.AccountAlreadyBoundByOthers)
        {
            ToastController.Instance.Show("该账号已被其他用户绑定", 1.5f);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Account] binding " + platform + " failed");
            ToastController.Instance.Show("绑定失败，请稍后重试", 1.5f);
        }
        // Reached after success and after each failure caught above, so the row shows the state
        // that is now known.
        RefreshPlatformBindings();
    }

    /// <summary>Unbinds the platform on the sheet; the backend keeps an account's last way to sign in, and says so.</summary>
    public async Task OnConfirmUnbind()
    {
        if (platformOnSheet is not { } platform) return;
        try
        {
            await UserManager.Instance.Unbind(platform).ShowLoading(null, 2);
            // The sheet closes only on success; after a failure it stays up with the message, and
            // the user can try again or cancel.
            uiManager.Back();
            ToastController.Instance.Show("已解除绑定", 1.5f);
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.BadParam && !string.IsNullOrEmpty(e.errMsg))
        {
            // The backend's own wording is shown, as it gives the reason for the refusal. With an
            // empty message the filter does not match, and the general text below is used.
            ToastController.Instance.Show(e.errMsg, 1.5f);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Account] unbinding " + platform + " failed");
            ToastController.Instance.Show("解除绑定失败，请稍后重试", 1.5f);
        }
        RefreshPlatformBindings();
    }

    /// <summary>The developer's stand-in withdraws the platform's credential, as the platform would; the account unbinds it.</summary>
    public async Task OnRevoke()
    {
        if (platformOnSheet is not { } platform || UserManager.Instance.authManager is not IRevocableAuth revocable) return;
        uiManager.Back();
        // Remembers the current task so that the comparison below can tell whether the revocation
        // started a new one.
        var before = UserManager.Instance.revocation;
        await revocable.Revoke(platform);
        // No task, or the same one as before, means the revocation set no unbinding going, and
        // there is nothing to wait for or report.
        if (UserManager.Instance.revocation is not { } revocation || revocation == before) return;
        try
        {
            await revocation;
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.BadParam && !string.IsNullOrEmpty(e.errMsg))
        {
            ToastController.Instance.Show(e.errMsg, 1.5f);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            ToastController.Instance.Show("网络错误", 1.5f);
        }
        // A withdrawn sign-in of this very session has signed out, and the page has gone with it.
        if (UserManager.user != null && !Node.IsDestroyed) RefreshPlatformBindings();
    }

    public void OnOpenSharePage() => sharePage.Initialize(null).Forget("[Account] opening the share panel failed");
}

/// <summary>The edits of the fields that are sent on leaving the page; null is "not edited".</summary>
public sealed class PendingProfile
{
    public string? avatar;
    public LocalDate? birthday;
    public GenderType? gender;
    public string? mbti, lifeStage;
    public List<string>? target;

    /// <summary>
    /// Overwrites only what was edited, so fetched values of the other fields survive. Since null
    /// means "not edited", emptying a field cannot be expressed here; the choosers fit this by
    /// refusing an empty choice. The edits themselves are left in place, so applying them
    /// repeatedly gives the same result.
    /// </summary>
    public void ApplyTo(UserProfile profile)
    {
        if (avatar != null) profile.avatar = avatar;
        if (birthday is { } b) profile.birthday = b;
        if (gender is { } g) profile.gender = g;
        if (mbti != null) profile.mbti = mbti;
        if (lifeStage != null) profile.lifeStage = lifeStage;
        // A copy, so that later changes to the profile's list do not alter the edit still waiting
        // to be sent.
        if (target != null) profile.target = [.. target];
    }

    /// <summary>
    /// Call it only once the edits have been sent. A field added to this class must be reset here
    /// too, or its old edit would be laid over every later profile.
    /// </summary>
    public void Clear()
    {
        avatar = null;
        birthday = null;
        gender = null;
        mbti = lifeStage = null;
        target = null;
    }
}
