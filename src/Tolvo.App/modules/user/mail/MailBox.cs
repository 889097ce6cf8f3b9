using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

public enum UserMailState { NotRead = 0, HasRead = 1, RewardReceived = 2, Deleted = 3 }

/// <summary>One mail in one user's box. The read, claim and delete calls take its <see cref="mailId"/>.</summary>
public sealed class UserMailRecord
{
    public string id = "";
    public string userId = "";
    public string mailId = "";
    public UserMailState state;

    /// <summary>When it reached this user: it orders the lists, dates the mail and starts its expiry.</summary>
    public Instant sendTime;

    public MailContent mail = new();

    /// <summary>The attachments; a null list counts as none.</summary>
    public bool HasRewards => mail.rewards is { Count: > 0 };
}

/// <summary>The mail itself, shared by everyone who receives it.</summary>
public sealed class MailContent
{
    public string? id;
    public string? title;

    /// <summary>Rich text that may hold questionnaire links in the mail's own markup.</summary>
    public string? text;

    public Instant sendTime;
    public List<IEffect>? rewards = [];
    public List<string>? userTagWhiteList = [];
    public List<string>? userIdWhiteList = [];
}

/// <summary>
/// The signed-in user's mail as last fetched. The backend owns the mail and its states; a record's state changes
/// here only after the call for it has succeeded, and the pages hold these very records.
/// </summary>
public sealed class MailBox : Singleton<MailBox>
{
    public List<UserMailRecord> allMails = [];

    /// <summary>Asks the backend to deliver pending mail, then fetches the list.</summary>
    public async Task ReceiveNewMails()
    {
        await ApiClient.Mail.Refresh();
        await FetchMails();
    }

    public async Task FetchMails()
    {
        var list = await ApiClient.Mail.List<UserMailRecord>();
        allMails = list?.ToList() ?? [];
    }

    public List<UserMailRecord> GetUnreadMails() => Newest(allMails.Where(m => m.state == UserMailState.NotRead));

    public List<UserMailRecord> GetReadMails() =>
        Newest(allMails.Where(m => m.state is UserMailState.HasRead or UserMailState.RewardReceived));

    // OrderByDescending is stable: mails sent at the same instant keep the server's order.
    static List<UserMailRecord> Newest(IEnumerable<UserMailRecord> mails) => mails.OrderByDescending(m => m.sendTime).ToList();

    static string[] Ids(List<UserMailRecord> mails) => mails.Select(m => m.mailId).ToArray();

    /// <summary>
    /// Marks the mails read. Only unread mail changes: an answer that arrives after the mail was claimed or deleted
    /// meanwhile must not take it back to merely read.
    /// </summary>
    public async Task BatchSetRead(List<UserMailRecord> mails)
    {
        await ApiClient.Mail.SetRead(Ids(mails));
        foreach (var mail in mails)
            if (mail.state == UserMailState.NotRead) mail.state = UserMailState.HasRead;
        EventTracker.TrackEvent("MailBox_Read");
    }

    /// <summary>
    /// Claims the mails' rewards. Once the backend has granted them every mail is marked claimed before any effect
    /// runs, so a failing read-back cannot leave later mails looking unclaimed; the first failure is passed on after
    /// the remaining effects have run.
    /// </summary>
    public async Task BatchReceiveReward(List<UserMailRecord> mails)
    {
        await ApiClient.Mail.SetRewardReceived(Ids(mails));
        foreach (var mail in mails) mail.state = UserMailState.RewardReceived;
        Exception? failure = null;
        foreach (var mail in mails)
        {
            if (mail.mail.rewards is not { Count: > 0 } rewards) continue;
            foreach (var effect in rewards)
            {
                try
                {
                    await effect.Apply();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    failure ??= e;
                }
            }
        }
        if (failure != null) throw failure;
        EventTracker.TrackEvent("MailBox_ReceiveReward");
    }

    public async Task BatchDelete(List<UserMailRecord> mails)
    {
        await ApiClient.Mail.Delete(Ids(mails));
        foreach (var mail in mails)
        {
            mail.state = UserMailState.Deleted;
            allMails.RemoveAll(m => m.id == mail.id);
        }
        EventTracker.TrackEvent("MailBox_Delete");
    }

    public Task SetRead(UserMailRecord mail) => BatchSetRead([mail]);

    public Task ReceiveReward(UserMailRecord mail) => BatchReceiveReward([mail]);

    public Task Delete(UserMailRecord mail) => BatchDelete([mail]);

    /// <summary>At logout: nothing of one account's mail is shown to the next.</summary>
    public void Clear() => allMails = [];
}
