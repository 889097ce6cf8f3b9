/*
 * Holds two pages reached from the settings: one about the app with its version, and one listing
 * ways to get in touch. Both follow the same path: Layout builds the tree and fills the button
 * fields, Start hooks those buttons, Initialize brings the page forward, and the top button
 * returns through uiManager.Back.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;

/// <summary>About the app: what it is, and the version installed.</summary>
public sealed class AboutMePageView : Component, IPageLayout
{
    /// <summary>
    /// Must be set by the code that creates the page: Initialize and the back button both use it
    /// without a null check.
    /// </summary>
    public UIManager uiManager = null!;
    public RoundButton returnButton = null!;
    public Label versionText = null!;

    public UIElement Layout()
    {
        // Stays empty until Initialize writes the version, which it does on each opening.
        versionText = Text("", Style.Body.WithColor(Theme.TextSecondary));
        versionText.Literal = true;
        var about = Card(
            Text("托沃是一只陪你自律的小伙伴。写下待办、养成习惯、每天签到，专注、运动和睡眠都会让它成长，也会为你赢得装点太空舱的金币和家具。",
                Style.Body),
            Text("你的数据保存在这台电脑上，由托沃自带的本地服务保管，不会发送到别处。", Style.Body.WithColor(Theme.TextSecondary)));
        // returnButton is assigned inside the Header call, before Start needs it. The picture has
        // BlocksHits off because it is decoration and should not take taps.
        return Page(Theme.Accent,
            Header("关于托沃", left: returnButton = BackButton()),
            Spacer(Theme.GapLarge),
            new Box
            {
                Name = "Creature", Material = Account.LoginPictures.CreatureBall(), Width = 360, Height = 360,
                AlignSelf = Align.Center, BlocksHits = false,
            },
            new Column(Text("托沃", Style.Title), versionText) { CrossAlign = Align.Center, Gap = Theme.GapSmall },
            about,
            Spacer());
    }

    /// <summary>
    /// The lambda reads uiManager when tapped, not when hooked, so the field may be filled after
    /// Start.
    /// </summary>
    protected override void Start() => returnButton.Pro().onClick += () => uiManager.Back();

    public void Initialize()
    {
        uiManager.ForwardOver(this);
        versionText.Text = AppConfig.UserVersionStr;
    }
}

/// <summary>Ways to reach the team: three community pages on the web host, and the e-mail address to copy.</summary>
public sealed class ContactUsPageController : Component, IPageLayout
{
    /// <summary>The contact e-mail address; a setting of the deployment.</summary>
    public static string contactEmail = "hello@tolvo.app";

    public UIManager uiManager = null!;
    public RoundButton closeButton = null!;
    public ListRowView wechatButton = null!, qqButton = null!, redBookButton = null!, emailButton = null!;

    /// <summary>
    /// The four rows are stored as they are built, so Start can hook them. The address is read into
    /// the e-mail row here, once: changing contactEmail later changes what gets copied but not what
    /// the row shows.
    /// </summary>
    public UIElement Layout() => Page(Theme.Accent,
        Header("联系我们", left: closeButton = BackButton()),
        Text("有想法、遇到问题，或者想认识其他托沃的主人，都可以在这里找到我们。", Style.Body.WithColor(Theme.TextSecondary)),
        wechatButton = ListRow("微信", "在浏览器中打开", Glyph(Icon.Smile, colour: Theme.Done), Chevron()),
        qqButton = ListRow("QQ", "在浏览器中打开", Glyph(Icon.Heart, colour: Theme.Focus), Chevron()),
        redBookButton = ListRow("小红书", "在浏览器中打开", Glyph(Icon.Book, colour: Theme.Play), Chevron()),
        emailButton = ListRow("电子邮箱", contactEmail + "  点按复制", Glyph(Icon.Mail, colour: Theme.Accent), Chevron()),
        Spacer());

    /// <summary>
    /// The first three rows differ only in the path they open on the web host; the e-mail row opens
    /// nothing and copies text instead.
    /// </summary>
    protected override void Start()
    {
        closeButton.Pro().onClick += () => uiManager.Back();
        wechatButton.Pro().onClick += () => OpenWeb("/share/wx");
        qqButton.Pro().onClick += () => OpenWeb("/share/qq");
        redBookButton.Pro().onClick += () => OpenWeb("/share/xhs");
        emailButton.Pro().onClick += OnCopyQQEmailCode;
    }

    public void Initialize() => uiManager.ForwardOver(this);

    /// <summary>
    /// Trimming the host's trailing slashes leaves one slash at the join, whether or not the
    /// setting ends in one. This relies on path starting with a slash, as "/share/wx" does.
    /// </summary>
    static void OpenWeb(string path) => Tolvo.Engine.Graphics.Host.Platform.OpenUrl(AppConfig.WebHost.TrimEnd('/') + path);

    /// <summary>
    /// Despite its name, copies contactEmail, whatever that holds at the time of the tap.
    /// </summary>
    public static void OnCopyQQEmailCode()
    {
        Tolvo.Engine.Graphics.Host.Platform.SetClipboardText(contactEmail);
        // With no current overlay the toast is skipped, but the address has already been copied.
        Overlays.Current?.Toast("复制成功", 1.5f);
    }
}
