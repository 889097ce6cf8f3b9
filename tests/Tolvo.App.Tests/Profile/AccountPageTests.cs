/*
 * Edits a user's profile through the account page and checks what the backend holds afterwards.
 * Each scenario is an async body given to backend.Run with a mobile number; it opens the page,
 * acts on its fields and returns a tuple that is asserted once the run has ended. Name, signature
 * and lucky colour are sent by their own handlers, while birthday and avatar wait for OnClosePage.
 * Calling GetUserGameData before reading userProfile makes the checks see the backend's copy and
 * not the page's local one.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Profile;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Profile;

/// <summary>The personal account page against the real backend.</summary>
[Collection(AppStatics.Name)]
public sealed class AccountPageTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose() => backend.Dispose();

    /// <summary>
    /// Called inside a backend.Run body. It waits for Initialize and then for Settle, so that work
    /// the page started while opening is finished before a test changes fields.
    /// </summary>
    static async Task<PersonalAccountMainPageControllerNew> Open()
    {
        var root = new Node("AccountScene");
        Runtime.AddRoot(root);
        var page = PersonalAccountMainPageControllerNew.Install(UIManager.Create(root, "AccountPages"));
        await page.Initialize();
        await EconomyBackend.Settle();
        return page;
    }

    [Fact]
    public void Names_are_cut_to_twelve_wide_blank_ones_are_refused_and_nickname_with_signature_make_half_the_profile()
    {
        var toasts = new ToastLog();
        var r = backend.Run("13800000701", async () =>
        {
            var page = await Open();
            page.OnOpenRenamePage();
            // Each of these characters counts as two wide: seven make 14, over the limit of 12, so
            // the text is cut to six, the counter reads 12/12 and the length toast appears.
            page.renamePageNewNameText.Insert("一二三四五六七");
            var cut = (page.renamePageNewNameText.Text, page.renamePageNameLimitText.Text);
            page.renamePageNewNameText.Text = "   ";
            await page.OnConfirmRename();
            // The refetch shows the name the backend has after the refusal; the local profile
            // alone could not prove that the blanks were not sent.
            await UserManager.Instance.GetUserGameData();
            var afterBlank = UserManager.userProfile!.nickName;
            page.renamePageNewNameText.Text = "小星星";
            await page.OnConfirmRename();
            page.personalSignatureInputField.Text = "每天进步一点点";
            await page.OnEditPersonalSignature();
            await UserManager.Instance.GetUserGameData();
            // Two frames give the page time to redraw the completion rate from the refetched
            // profile before its text is read.
            await Frame.NextFrame();
            await Frame.NextFrame();
            return (cut, afterBlank, stored: (UserManager.userProfile!.nickName, UserManager.userProfile.introduction, UserManager.userProfile.luckyColor),
                rate: page.completionRateText.Text);
        });
        Assert.Equal(("一二三四五六", "12/12"), r.cut);
        Assert.Contains("长度超过限制", toasts.Shown);
        Assert.Contains("昵称不能为空白", toasts.Shown);
        Assert.NotEqual("   ", r.afterBlank);
        // The untouched lucky colour stays empty: its placeholder is not the user's text.
        Assert.Equal(("小星星", "每天进步一点点"), (r.stored.nickName, r.stored.introduction));
        Assert.True(string.IsNullOrEmpty(r.stored.luckyColor));
        Assert.Equal("完善度 50%", r.rate);
    }

    [Fact]
    public void A_refused_signature_or_lucky_colour_is_replaced_by_its_default_text_which_is_sent_instead()
    {
        var toasts = new ToastLog();
        var r = backend.Run("13800000706", async () =>
        {
            var page = await Open();
            page.personalSignatureInputField.Text = "傻逼";
            await page.OnEditPersonalSignature();
            page.luckyColorInputField.Text = "傻逼色";
            await page.OnEditLuckyColor();
            // The fields are read before the refetch and the profile after it, so the two tuples
            // check separately what the page displays and what was stored. Both must hold the
            // default texts.
            var fields = (page.personalSignatureInputField.Text, page.luckyColorInputField.Text);
            await UserManager.Instance.GetUserGameData();
            return (fields, stored: (UserManager.userProfile!.introduction, UserManager.userProfile.luckyColor));
        });
        Assert.Contains("个性签名包含非法词汇", toasts.Shown);
        Assert.Contains("幸运色包含非法词汇", toasts.Shown);
        Assert.Equal(("用户很酷，没有设置签名", "请输入"), r.fields);
        Assert.Equal(("用户很酷，没有设置签名", "请输入"), r.stored);
    }

    [Fact]
    public void Edits_sent_on_close_survive_a_refetch_of_the_game_data_and_reach_the_backend_when_the_page_closes()
    {
        var r = backend.Run("13800000702", async () =>
        {
            var page = await Open();
            page.OnOpenBirthdayPage();
            // The month spinner is left alone, which is why the expected date falls in January.
            page.daySpinner.FocusOn("20");
            page.yearSpinner.FocusOn("1999");
            page.OnConfirmBirthday();
            page.OnClickAvatorButton(null, "initial_green");
            page.OnConfirmAvator();
            // Something else on the home screen re-fetches the game data while the page is open.
            await UserManager.Instance.GetUserGameData();
            // Closing sends the edits. The refetch after it overwrites the local profile, so the
            // returned birthday and avatar are the ones that reached the backend.
            await page.OnClosePage();
            await UserManager.Instance.GetUserGameData();
            return (UserManager.userProfile!.birthday, UserManager.userProfile.avatar);
        });
        Assert.Equal(new NodaTime.LocalDate(1999, 1, 20), r.birthday);
        Assert.Equal("initial_green", r.avatar);
    }

    [Fact]
    public void Opening_the_birthday_chooser_keeps_the_stored_day()
    {
        var day = backend.Run("13800000703", async () =>
        {
            // The 27th differs from the 15th, the day a month change selects. If opening the
            // chooser set the month after the day, the stored day would be lost and this test
            // would read "15".
            UserManager.userProfile!.birthday = new NodaTime.LocalDate(1995, 2, 27);
            var page = await Open();
            page.OnOpenBirthdayPage();
            await EconomyBackend.Settle();
            return (page.yearSpinner.currentSelection, page.monthSpinner.currentSelection, page.daySpinner.currentSelection);
        });
        Assert.Equal(("1995", "02", "27"), day);
    }

    [Fact]
    public void A_month_rolled_and_cancelled_leaves_the_stored_day_on_reopening_and_saving()
    {
        var r = backend.Run("13800000705", async () =>
        {
            UserManager.userProfile!.birthday = new NodaTime.LocalDate(1995, 2, 27);
            var page = await Open();
            page.OnOpenBirthdayPage();
            await EconomyBackend.Settle();
            // The user turns the month, which puts the day on the 15th, and cancels.
            page.monthSpinner.value = 5;
            await EconomyBackend.Settle();
            var rolled = page.daySpinner.currentSelection;
            // Going back closes the chooser without OnConfirmBirthday, so the rolled month and the
            // 15th must be forgotten.
            page.uiManager.Back();
            await EconomyBackend.Settle();
            page.OnOpenBirthdayPage();
            await EconomyBackend.Settle();
            var reopened = (page.yearSpinner.currentSelection, page.monthSpinner.currentSelection, page.daySpinner.currentSelection);
            // Confirming without touching a spinner saves whatever the reopened chooser shows; a
            // leftover 15th would become the user's birthday here.
            page.OnConfirmBirthday();
            return (rolled, reopened, saved: UserManager.userProfile.birthday, shown: page.birthdayText.Text);
        });
        Assert.Equal("15", r.rolled);
        Assert.Equal(("1995", "02", "27"), r.reopened);
        Assert.Equal((new NodaTime.LocalDate(1995, 2, 27), "1995-02-27"), (r.saved, r.shown));
    }

    [Fact]
    public void A_failed_upload_says_so_and_keeps_the_edits_for_the_next_one()
    {
        var toasts = new ToastLog();
        var r = backend.Run("13800000704", async () =>
        {
            var page = await Open();
            // The real host is kept so that it can be put back within the same run. Until then
            // requests go to a local port where no backend answers.
            var host = AppConfig.BackendHost;
            AppConfig.BackendHost = "http://127.0.0.1:9/";
            page.personalSignatureInputField.Text = "早睡早起";
            await page.OnEditPersonalSignature();
            page.OnClickAvatorButton(null, "initial_green");
            page.OnConfirmAvator();
            await page.OnClosePage();
            // Two uploads fail: the signature's own, and the one made by closing the page.
            // Confirming the avatar sends nothing by itself, so it adds no third toast.
            var failures = toasts.Shown.Count(t => t == "网络错误");
            AppConfig.BackendHost = host;
            // With the host restored, the second close has to deliver both the signature and the
            // avatar that the failed attempts kept.
            await page.OnClosePage();
            await UserManager.Instance.GetUserGameData();
            return (failures, UserManager.userProfile!.introduction, UserManager.userProfile.avatar);
        });
        Assert.Equal((2, "早睡早起", "initial_green"), r);
    }
}
