/*
 * Checks how the mail box changes its records when replies fail or arrive late, and two helpers of
 * the mail pages: the day count and the link translation. Script always answers the list with the
 * same three mails and leaves other paths to the test. Record ids (r1) and mail ids (m1) differ on
 * purpose, so a request body shows which of them was sent. The mail box is a singleton and is
 * therefore cleared before and after each test.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using NodaTime;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine.Graphics;

namespace Tolvo.App.Tests.Economy;

/// <summary>The mail box's local states against a scripted backend, the expiry count and the mail's links.</summary>
[Collection(AppStatics.Name)]
public sealed class MailBoxTests : IDisposable
{
    readonly Support.AppSandbox app = new();

    public MailBoxTests()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        MailBox.Instance.Clear();
    }

    public void Dispose()
    {
        MailBox.Instance.Clear();
        // One test installs a browser recorder as the platform, and this static must not keep it
        // for later tests.
        Host.Platform = new HeadlessPlatform();
        app.Dispose();
    }

    /// <summary>
    /// The first two mails share a send time and the third is an hour newer, which fixes the
    /// expected order. The third has null rewards, so claiming also has to cope with a mail that
    /// offers nothing.
    /// </summary>
    const string ThreeCoinMails = """
        {"errCode":0,"data":[
          {"id":"r1","userId":"u","mailId":"m1","state":"NotRead","sendTime":"2024-03-05T02:00:00Z","mail":{"title":"一","rewards":["AddCoin(100)"]}},
          {"id":"r2","userId":"u","mailId":"m2","state":"NotRead","sendTime":"2024-03-05T02:00:00Z","mail":{"title":"二","rewards":["AddCoin(50)"]}},
          {"id":"r3","userId":"u","mailId":"m3","state":"NotRead","sendTime":"2024-03-05T03:00:00Z","mail":{"title":"三","rewards":null}}
        ]}
        """;

    /// <summary>Answers the list, then lets <paramref name="other"/> answer the rest.</summary>
    void Script(Func<string, Task<HttpResponseMessage>> other) => app.Backend.Answer = (request, _) =>
    {
        var path = request.RequestUri!.AbsolutePath;
        return path.EndsWith("/mail/list", StringComparison.Ordinal) ? Task.FromResult(FakeBackend.Json(ThreeCoinMails)) : other(path);
    };

    static Task<HttpResponseMessage> Ok() => Task.FromResult(FakeBackend.Json("""{"errCode":0}"""));

    [Fact]
    public void A_failed_read_back_still_marks_every_claimed_mail_and_a_late_read_answer_unclaims_nothing()
    {
        // Holds the read reply back until the test releases it. The option keeps SetResult from
        // running the waiting code inside that call.
        var readAnswer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Reading stays open, the user data read after the claim is refused, and the claim itself
        // succeeds.
        Script(path => path.EndsWith("/mail/read", StringComparison.Ordinal) ? readAnswer.Task
            : path.Contains("GetUserGameData", StringComparison.Ordinal) ? Task.FromResult(FakeBackend.Json("""{"errCode":2001,"errMsg":"坏"}"""))
            : Ok());
        var (order, states, failed, claimSent) = MainLoop.Run(async () =>
        {
            var box = MailBox.Instance;
            await box.FetchMails();
            var order = box.GetUnreadMails().Select(m => m.mail.title).ToList();
            var mails = box.allMails.ToList();
            // Not awaited on purpose: the read request has to be still open while the claim runs.
            var read = box.BatchSetRead(mails);
            var failure = await Record.ExceptionAsync(() => box.BatchReceiveReward(mails));
            // The read succeeds only now, after the claim has marked the mails, and it must not
            // set them back to read.
            readAnswer.SetResult(FakeBackend.Json("""{"errCode":0}"""));
            await read;
            return (order, mails.Select(m => m.state).ToList(), failure, app.Backend.Requests.Single(r => r.PathAndQuery.EndsWith("/mail/received-reward", StringComparison.Ordinal)).Body);
        });
        // Newest first, with mails of equal time left in the order of the list.
        Assert.Equal(["三", "一", "二"], order);
        // The failed read back still reaches the caller as an exception, although the mails are
        // already marked as claimed.
        Assert.IsType<TolvoException>(failed);
        Assert.All(states, s => Assert.Equal(UserMailState.RewardReceived, s));
        Assert.Contains("\"m1\",\"m2\",\"m3\"", claimSent);
    }

    [Fact]
    public void A_delete_drops_every_record_of_that_id_and_sends_mail_ids()
    {
        Script(_ => Ok());
        var (left, state, sent) = MainLoop.Run(async () =>
        {
            var box = MailBox.Instance;
            await box.FetchMails();
            var first = box.allMails[0];
            await box.BatchDelete([first]);
            return (box.allMails.Select(m => m.id).ToList(), first.state, app.Backend.Last.Body);
        });
        Assert.Equal(["r2", "r3"], left);
        // The record is removed from the box and also marked, so a view still holding the object
        // can tell that it is gone.
        Assert.Equal(UserMailState.Deleted, state);
        Assert.Contains("m1", sent);
        Assert.DoesNotContain("r1", sent);
    }

    /// <summary>
    /// Days left are the delivery day plus 30 minus today. 5 March plus 30 is 4 April, which gives
    /// 0 on that day and -1 on the next. The last row is delivered on 4 March local time, so one
    /// day is already used on the 5th.
    /// </summary>
    public static TheoryData<string, string, int> Expiry => new()
    {
        // sent (UTC), today in Shanghai, days left
        { "2024-03-05T02:00:00Z", "2024-03-05", 30 },
        { "2024-03-05T02:00:00Z", "2024-04-04", 0 },
        { "2024-03-05T02:00:00Z", "2024-04-05", -1 },
        // 23:30 in Shanghai on the 4th: the 4th is its delivery day.
        { "2024-03-04T15:30:00Z", "2024-03-05", 29 },
    };

    [Theory]
    [MemberData(nameof(Expiry))]
    public void A_mail_is_listed_for_thirty_days_after_its_local_delivery_day(string sent, string today, int left) =>
        Assert.Equal(left, EmailsPageView.DaysLeft(AppStatics.At(sent), LocalDate.FromDateTime(DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture))));

    [Fact]
    public void Questionnaire_links_become_numbered_links_and_only_web_addresses_open()
    {
        var browser = new BrowserRecorder();
        Host.Platform = browser;
        // Supplies the mobile number and user id that end up in the opened address.
        FeishuQn.SignedInUser = () => ("13800000000", "42");
        var page = new EmailDetailsPageView();
        var text = page.TranslateMailText(
            "先<feishu-qn=\"https://127.0.0.1/a\">问卷一</feishu-qn>再<feishu-qn=\"javascript:alert(1)\">问卷二</feishu-qn>");
        Assert.Contains("<link=\"0\">", text);
        Assert.Contains("<link=\"1\">", text);
        Assert.DoesNotContain("feishu-qn", text);
        // Text without links comes back unchanged, and the call also empties the links of the
        // previous mail.
        Assert.Equal("没有链接", page.TranslateMailText("没有链接"));
        Assert.Empty(page.specialLinks);

        // Translated again because the call above dropped the links that the clicks below refer
        // to.
        page.TranslateMailText("先<feishu-qn=\"https://127.0.0.1/a\">问卷一</feishu-qn>再<feishu-qn=\"javascript:alert(1)\">问卷二</feishu-qn>");
        // Link 1 has a javascript address and "x" is not a number, so both clicks open nothing and
        // do not throw. Only link 0 reaches the browser.
        page.OnLinkClicked("1");
        page.OnLinkClicked("x");
        page.OnLinkClicked("0");
        // The comparison stops before prefill_device; that parameter must be present, but its
        // value is not checked.
        Assert.Equal(["https://127.0.0.1/a?prefill_mobile=13800000000&hide_mobile=1&prefill_userid=42&hide_userid=1"], browser.Opened.Select(u => u[..u.IndexOf("&prefill_device", StringComparison.Ordinal)]));
    }
}
