/*
 * Plays one user's visit to the mail pages from opening the list to claiming everything twice,
 * with taps going through the real input path. EconomyBackend is given the mails and runs the
 * scenario; the steps build on each other, because which mails were opened decides what delete all
 * may remove and what claim all still has to pay. Texts, titles and balances are collected along
 * the way and asserted after the run. Screenshots of the main states go to the gallery folder.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using static Tolvo.App.Tests.Economy.EconomyBackend;

namespace Tolvo.App.Tests.Economy;

/// <summary>The mail pages against the real backend: what claim all pays and shows, and what delete all spares.</summary>
[Collection(AppStatics.Name)]
public sealed class MailTests : IDisposable
{
    /// <summary>
    /// The rewards add up to 150 coins and 5 shards. The last two mails carry none, and only one of
    /// those is opened in the test, so the two show how delete all treats read and unread mail.
    /// </summary>
    const string Mails = """
        [
          { "id": "c100", "title": "一百金币", "text": "星港的补给到了。", "rewards": ["AddCoin(100)"] },
          { "id": "c50", "title": "五十金币", "text": "再来一点。", "rewards": ["AddCoin(50)"] },
          { "id": "s5", "title": "五颗星尘", "text": "碎星之尘，收好。", "rewards": ["AddShard(5)"] },
          { "id": "q", "title": "托沃想听听你的想法", "text": "占用你两分钟：<feishu-qn=\"https://127.0.0.1/form/a\">填写问卷</feishu-qn>，谢谢！", "rewards": [] },
          { "id": "night", "title": "晚安", "text": "今天也辛苦了。", "rewards": [] }
        ]
        """;

    readonly EconomyBackend backend = new(Mails);

    public void Dispose()
    {
        // The singleton box would otherwise carry this user's mails into the next test.
        MailBox.Instance.Clear();
        backend.Dispose();
    }

    /// <summary>
    /// Layout runs first because the tap is aimed at the element's centre, which is stale or unset
    /// until then. Press and release fall on the same point, and the wait afterwards lets the page
    /// react.
    /// </summary>
    static async Task TapElement(UIElement e)
    {
        UILayout.Run();
        var p = e.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        await Settle();
    }

    static EmailsPageView OpenList()
    {
        var root = new Node("MailScene");
        Runtime.AddRoot(root);
        var stack = UIManager.Create(root, "MailPages");
        return EmailsPageView.Install(stack);
    }

    /// <summary>
    /// Sorted ordinally, so the comparison rests on which mails are left and not on their order in
    /// the box.
    /// </summary>
    static List<string> Titles() => MailBox.Instance.allMails.Select(m => m.mail.title ?? "").Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Claim_all_pays_once_in_one_tile_and_delete_all_spares_unread_and_unclaimed_mail()
    {
        // The number passed for the user comes back in the questionnaire link, where it is
        // expected as prefill_mobile.
        var r = backend.Run("13800000201", async () =>
        {
            await MailBox.Instance.ReceiveNewMails();
            var page = OpenList();
            await Frame.NextFrame();
            await page.Initialize();
            await Settle();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "mail-list.png"), 0.5f);
            var listed = Visible();

            // A mail without attachments, with a questionnaire link.
            await Tap("托沃想听听你的想法");
            var details = page.emailDetailsPage;
            var linkText = details.descriptionText.PlainText;
            // Single also checks the count: no link, or a second one, throws here.
            var link = details.specialLinks.Single();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "mail-detail.png"), 0.5f);
            // A tap on the dimmed list above the sheet closes it, like its close button.
            UIInput.Handle(new PointerDown(new System.Numerics.Vector2(540, 2200), PointerButton.Left));
            UIInput.Handle(new PointerUp(new System.Numerics.Vector2(540, 2200), PointerButton.Left));
            await Settle();
            // The sheet's delete text serves as the sign that the sheet is open, so its absence
            // means the tap closed it.
            var closedByScrim = !Visible().Contains("删除邮件");

            // Opened and left unclaimed.
            await Tap("一百金币");
            var attachment = Visible();
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "mail-detail-attachments.png"), 0.5f);
            // Closing without claiming leaves this mail read but with its coins still in it, the
            // case delete all must spare.
            await TapElement(details.closeButton);

            await TapElement(page.deleteButton);
            // Delete all asks first; nothing is expected to be gone before this tap.
            await Tap("确定");
            await Settle();
            var afterDelete = Titles();

            // Balances are noted before the claim, so the test checks differences and does not
            // depend on what a new user starts with.
            var coins = Coins;
            var shards = Shards;
            await TapElement(page.receiveButton);
            await Settle();
            var popup = Visible();
            // A missing dialog or tile container gives -1, which cannot be mistaken for an empty
            // one.
            var tiles = UILayers.Dialogs.Find("SeveralAwards")?.Find("Content/Tiles")?.Children.Count ?? -1;
            UIRenderer.SavePng(UILayers.Root, Path.Combine(GalleryFolder, "mail-claimed.png"), 0.5f);
            var paid = (Coins - coins, Shards - shards);
            await Tap("轻点任意处继续");

            await TapElement(page.receiveButton);
            await Settle();
            // User data is loaded again before the second reading, so a double payment known only
            // to the backend would show as well.
            await com.TolvoTech.Tolvo3D.Scripts.Modules.User.UserManager.Instance.GetUserGameData();
            var again = (Coins - coins, Shards - shards);
            return (listed, linkText, link, closedByScrim, attachment, afterDelete, popup, tiles, paid, again);
        });
        Assert.Contains("数量：5/100", r.listed);
        Assert.Contains("30天后过期", r.listed);
        Assert.Equal("占用你两分钟：填写问卷，谢谢！", r.linkText);
        Assert.StartsWith("https://127.0.0.1/form/a?prefill_mobile=13800000201", r.link);
        Assert.True(r.closedByScrim);
        Assert.Contains("可领取以下附件：", r.attachment);
        Assert.Contains("x100", r.attachment);
        // The read mail without attachments went; unread mail and the read one still holding coins stayed.
        Assert.Equal(["一百金币", "五十金币", "五颗星尘", "晚安"], r.afterDelete);
        // The rewards of 100 and 50 coins share one tile marked x150, and the 5 shards add no
        // second tile although they are paid.
        Assert.Equal(1, r.tiles);
        Assert.Contains("x150", r.popup);
        Assert.Equal((150d, 5d), r.paid);
        // Measured from the same starting balances as the first claim, so equal figures mean the
        // second claim paid nothing.
        Assert.Equal((150d, 5d), r.again);
    }
}
