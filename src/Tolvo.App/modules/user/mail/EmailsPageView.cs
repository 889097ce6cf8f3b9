using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>
/// The mail list: unread mail first, then read, each newest first, with the days each has left. Claim all and
/// delete all act on the signed-in user's mail. A mail stays listed for 30 days after the day it arrived; after that
/// it is no longer listed, and deleted when nothing is left to claim.
/// </summary>
public sealed partial class EmailsPageView : Component, IPageLayout, IScreenPage
{
    public const int expirationDeadline = 30;

    /// <summary>The user's records as the page opened; the batch buttons work on these.</summary>
    public List<UserMailRecord> allMails = [];

    public UIManager uiManager = null!;
    public EmailsChecker? checker;
    public EmailDetailsPageView emailDetailsPage = null!;

    /// <summary>The rebuild now running; an older one stops adding rows once a newer one has begun.</summary>
    int rebuild;

    MailBox Box => MailBox.Instance;

    /// <summary>Puts the list and the detail page into a stack and makes them the mail screen.</summary>
    public static EmailsPageView Install(UIManager stack)
    {
        // The detail page pops up over the list, so it comes after it.
        var page = stack.AddPage(new EmailsPageView { uiManager = stack });
        page.emailDetailsPage = stack.AddPage(new EmailDetailsPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.EmailsView, page);
        return page;
    }

    protected override void Start()
    {
        closeButton.Pro().onClick += () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        deleteButton.Pro().AddAsyncListener(OnClickDeleteAllButton);
        receiveButton.Pro().AddAsyncListener(OnClickReceiveAllButton);
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.EmailsView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Mail] opening the mail list failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public Task Initialize()
    {
        var me = UserManager.user?.id;
        allMails = Box.allMails.Where(m => m.userId == me).ToList();
        uiManager.Popup(this);
        RefreshUI().Forget("[Mail] rebuilding the list failed");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The launch step of the home screen: fetches new mail and, when some is unread, opens the mail screen and
    /// completes once the user is back on the home screen.
    /// </summary>
    public static async Task OpenOnLaunchIfUnread()
    {
        await MailBox.Instance.ReceiveNewMails();
        if (MailBox.Instance.GetUnreadMails().Count == 0) return;
        var machine = UserStateMachineManager.Instance;
        if (!machine.TryTrigger(UserStateEvent.ToEmailsPage)) return;
        while (machine.currentStateName != StateGraph.Normal && !machine.IsDestroyed) await Frame.NextFrame();
    }

    /// <summary>For a control that opens the mail screen.</summary>
    public void OnOpenPage() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToEmailsPage);

    public void OnClosePage()
    {
        checker?.Check().Forget("[Mail] badge check failed");
        // A mail still open lies over the list: it goes first, or the list would stay behind on the home screen.
        if (emailDetailsPage.Node is Tolvo.Engine.UI.UIElement details && uiManager.pageStack.TryPeek(out var top) && top == details) uiManager.Back();
        uiManager.Back();
    }

    public async Task RefreshUI()
    {
        var n = Box.allMails.Count;
        nonEmailsText.SetActive(n == 0);
        emailsItemContent.SetActive(n != 0);
        countText.Text = string.Format(CultureInfo.InvariantCulture, "数量：{0}/100", n);
        await LoadEmails();
    }

    /// <summary>
    /// Rebuilds the rows. Rebuilds do not overlap: one that waits on an expired mail's deletion gives way to a newer
    /// one. A failed deletion is logged and the remaining mails are still listed.
    /// </summary>
    public async Task LoadEmails()
    {
        var mine = ++rebuild;
        ClearRows();
        var today = DateTimeUtil.Today();
        foreach (var record in Box.GetUnreadMails().Concat(Box.GetReadMails()))
        {
            var daysLeft = DaysLeft(record.sendTime, today);
            if (daysLeft < 0)
            {
                try
                {
                    await OnDeleteSingle(record);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Log.Exception(e, "[Mail] deleting an expired mail failed");
                }
                if (mine != rebuild) return;
                continue;
            }
            AddRow(record, daysLeft);
        }
    }

    /// <summary>Whole days from today to the expiry day: 30 on the day it arrived, negative once expired.</summary>
    public static int DaysLeft(Instant sendTime, LocalDate today) =>
        Period.Between(today, DateTimeUtil.LocalDay(sendTime).PlusDays(expirationDeadline), PeriodUnits.Days).Days;

    public void OpenDetailsPage(UserMailRecord record)
    {
        emailDetailsPage.Initialize(record, DeleteFromDetails, OnReceiveSingle, OnCloseDetailsPage);
        OnReadSingle(record).Forget("[Mail] marking a mail read failed");
    }

    /// <summary>
    /// The detail page's delete. Only read mail is deleted, and its read call may not have answered yet: the mail is
    /// marked read first, so that the page does not close on a mail that is still there.
    /// </summary>
    async Task DeleteFromDetails(UserMailRecord record)
    {
        await OnReadSingle(record);
        await OnDeleteSingle(record);
    }

    public void OnCloseDetailsPage() => RefreshUI().Forget("[Mail] rebuilding the list failed");

    public async Task OnClickDeleteAllButton()
    {
        if (allMails.Count == 0) return;
        if (!await DialogController.Instance.ShowAsync("删除邮件", "确定要删除所有已读邮件吗？（未领取附件的邮件不会被删除）", "确定")) return;
        await OnDeleteBatch(allMails).ShowLoading();
        RefreshUI().Forget("[Mail] rebuilding the list failed");
    }

    public async Task OnClickReceiveAllButton()
    {
        await OnReceiveBatch(allMails).ShowLoading();
        RefreshUI().Forget("[Mail] rebuilding the list failed");
    }

    public async Task OnReadBatch(List<UserMailRecord> mails)
    {
        var unread = mails.Where(m => m.state == UserMailState.NotRead).ToList();
        if (unread.Count > 0) await Box.BatchSetRead(unread);
    }

    public async Task OnDeleteBatch(List<UserMailRecord> mails)
    {
        var done = mails.Where(m => m.state == UserMailState.HasRead && !m.HasRewards || m.state == UserMailState.RewardReceived).ToList();
        if (done.Count > 0) await Box.BatchDelete(done);
    }

    /// <summary>Marks the mails read, claims what they hold, and shows the coins and items claimed in one popup.</summary>
    public async Task OnReceiveBatch(List<UserMailRecord> mails)
    {
        await OnReadBatch(mails);
        var claimable = mails.Where(m => m.state == UserMailState.HasRead && m.HasRewards).ToList();
        if (claimable.Count == 0) return;
        await Box.BatchReceiveReward(claimable);
        var awards = AwardsOf(claimable);
        // Only shards or unlocks claimed: nothing for the popup to show.
        if (awards.Count > 0) SeveralAwardsController.Instance.OnGain(awards).Forget("[Mail] reward popup failed");
    }

    /// <summary>The coins and items of the claimed mails, in order; other rewards are not listed.</summary>
    public static List<AwardUIEffectItemData> AwardsOf(IEnumerable<UserMailRecord> claimed)
    {
        var awards = new List<AwardUIEffectItemData>();
        foreach (var effect in claimed.SelectMany(m => m.mail.rewards ?? []))
        {
            switch (effect)
            {
                case AddGameItemEffect item:
                    var gameItem = GameItemStaticData.GameItems?.GetValueOrDefault(item.gameItemId);
                    awards.Add(new(gameItem?.name ?? item.gameItemId, gameItem?.description ?? "", item.gameItemId, item.count, null));
                    break;
                case AddCoinEffect coin:
                    awards.Add(new("获取金币", "获取金币", ItemPictures.Gold, coin.coin, null));
                    break;
            }
        }
        return awards;
    }

    public Task OnReadSingle(UserMailRecord record) => OnReadBatch([record]);

    public Task OnReceiveSingle(UserMailRecord record) => OnReceiveBatch([record]);

    public Task OnDeleteSingle(UserMailRecord record) => OnDeleteBatch([record]);
}
