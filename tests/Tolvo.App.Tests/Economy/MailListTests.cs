/*
 * Drives the mail page, the mail box and the unread badge on a headless main loop, with canned
 * answers from the sandbox's backend. Each test sets the backend's answer first, builds its nodes
 * inside MainLoop.Run and returns plain values, which are asserted once the loop is over. The page
 * tests depend on an order: platform, UI system, fetched mails, root node, installed page, then
 * one frame before the page is used. MailBox.Instance and Runtime are static, so what one test
 * leaves in them would reach the next unless it is cleared.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Economy;

/// <summary>The list's rebuild when expired mail cannot be deleted, and when rebuilds overlap.</summary>
[Collection(AppStatics.Name)]
public sealed class MailListTests : IDisposable
{
    readonly Support.AppSandbox app = new();

    public MailListTests()
    {
        UserModule.Register();
        PersistenceManager.RegisterJsonTypes();
        // The box is a singleton that outlives the test, so mail left by another test would turn
        // up in these lists.
        MailBox.Instance.Clear();
    }

    public void Dispose()
    {
        // Box and runtime are emptied while the sandbox still stands; the sandbox goes last.
        MailBox.Instance.Clear();
        Runtime.Reset();
        app.Dispose();
    }

    // The sandbox's clock stands at 2024-03-05 in Shanghai: the first two mails expired on the 4th.
    const string List = """
        {"errCode":0,"data":[
          {"id":"old1","userId":"u","mailId":"m1","state":"HasRead","sendTime":"2024-02-01T02:00:00Z","mail":{"title":"旧信一","rewards":[]}},
          {"id":"old2","userId":"u","mailId":"m2","state":"HasRead","sendTime":"2024-02-02T02:00:00Z","mail":{"title":"旧信二","rewards":[]}},
          {"id":"new","userId":"u","mailId":"m3","state":"NotRead","sendTime":"2024-03-05T02:00:00Z","mail":{"title":"新信","rewards":[]}}
        ]}
        """;

    [Fact]
    public void A_failed_expiry_deletion_hides_no_other_mail_and_overlapping_rebuilds_list_each_mail_once()
    {
        // Holds one open answer for each request that is not the list, so the test decides when a
        // deletion fails and both rebuilds can be caught waiting.
        var deletes = new List<TaskCompletionSource<HttpResponseMessage>>();
        app.Backend.Answer = (request, _) =>
        {
            var path = request.RequestUri!.AbsolutePath;
            if (path.EndsWith("/mail/list", StringComparison.Ordinal)) return Task.FromResult(FakeBackend.Json(List));
            // With asynchronous continuations, SetResult does not run the waiting request's code
            // inside the test's own loop.
            var answer = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
            // The handler adds while the loop below searches the same list, so both take the lock.
            lock (deletes) deletes.Add(answer);
            return answer.Task;
        };
        var (rows, overlapped) = MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            await MailBox.Instance.FetchMails();
            var root = new Node("MailScene");
            Runtime.AddRoot(root);
            var page = EmailsPageView.Install(UIManager.Create(root, "MailPages"));
            await Frame.NextFrame();

            // Neither call is awaited here: the second rebuild has to start while the first is
            // still under way.
            var first = page.LoadEmails();
            var second = page.LoadEmails();
            // Both rebuilds wait on the first expired mail; the deletions fail.
            while (true)
            {
                TaskCompletionSource<HttpResponseMessage>? pending;
                lock (deletes) pending = deletes.FirstOrDefault(d => !d.Task.IsCompleted);
                // An empty queue alone is not the end, since a rebuild may go on to send its next
                // deletion; the loop stops only when both rebuilds are finished too.
                if (pending == null && first.IsCompleted && second.IsCompleted) break;
                pending?.SetResult(FakeBackend.Json("""{"errCode":2001,"errMsg":"忙"}"""));
                await Frame.NextFrame();
            }
            await Task.WhenAll(first, second);
            // Read before the third rebuild, which would otherwise cover up a row listed twice by
            // the overlap.
            var overlapped = Titles(page);
            // The last rebuild gets its failures at once instead of held answers, which checks the
            // plain case without overlap.
            app.Backend.Reply("""{"errCode":2001,"errMsg":"忙"}""");
            await page.LoadEmails();
            return (Titles(page), overlapped);
        });
        // Of three mails only the third is unexpired. An old title here would mean a failed
        // deletion kept its mail on show, and a repeated one that two rebuilds both added their
        // rows.
        Assert.Equal(["新信"], rows);
        Assert.Equal(["新信"], overlapped);
    }

    [Fact]
    public void An_empty_box_shows_its_empty_state_and_claim_all_asks_nothing()
    {
        app.Backend.Reply("""{"errCode":0,"data":[]}""");
        var (texts, sent) = MainLoop.Run(async () =>
        {
            Host.Platform = new HeadlessPlatform();
            UISystem.Install();
            await MailBox.Instance.FetchMails();
            var root = new Node("MailScene");
            Runtime.AddRoot(root);
            var page = EmailsPageView.Install(UIManager.Create(root, "MailPages"));
            await Frame.NextFrame();
            await page.Initialize();
            await Frame.Delay(0.5);
            UILayout.Run();
            var dir = Path.Combine(AppContext.BaseDirectory, "gallery");
            Directory.CreateDirectory(dir);
            UIRenderer.SavePng(UILayers.Root, Path.Combine(dir, "mail-empty.png"), 0.5f);
            // Counted after the fetch and the opening, so the difference holds only what the two
            // clicks send.
            var before = app.Backend.Requests.Count;
            await page.OnClickReceiveAllButton();
            await page.OnClickDeleteAllButton();
            return (UIInspector.VisibleTexts().Select(t => t.Text).ToList(), app.Backend.Requests.Count - before);
        });
        Assert.Contains("数量：0/100", texts);
        Assert.Contains("信箱里还空空的，托沃的来信会寄到这里", texts);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void The_badge_shows_while_mail_is_unread_and_a_failed_check_leaves_it_as_it_was()
    {
        var shown = MainLoop.Run(async () =>
        {
            var badge = new UIElement();
            // Starts hidden, so the first true can only come from the check.
            badge.SetActive(false);
            var checker = new Node("Badge").AddComponent<EmailsChecker>();
            checker.tipIcon = badge;
            var seen = new List<bool>();
            // The failure comes second, while the badge is on: had it followed the empty list, a
            // badge hidden by the failure would look the same as one left alone.
            foreach (var answer in new[] { List, """{"errCode":2001,"errMsg":"忙"}""", """{"errCode":0,"data":[]}""" })
            {
                app.Backend.Reply(answer);
                await checker.Check();
                seen.Add(badge.ActiveSelf);
            }
            return seen;
        });
        // Unread mail switches it on, the failed check keeps it on, the empty list switches it
        // off.
        Assert.Equal([true, true, false], shown);
    }

    /// <summary>
    /// Reads the rows on screen, not the box's data. Destroyed rows are skipped, so one still among
    /// the children is not taken for a duplicate.
    /// </summary>
    static List<string> Titles(EmailsPageView page) =>
        page.emailsItemContent.Content.Children.OfType<com.TolvoTech.Tolvo3D.Scripts.UI.Themes.ListRowView>()
            .Where(r => !r.IsDestroyed).Select(r => r.Title.Text).ToList();
}
