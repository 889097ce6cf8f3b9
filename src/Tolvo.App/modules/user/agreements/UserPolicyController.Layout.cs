/*
 * Builds the agreement popup and switches between its two documents. Show calls Open, which lays
 * the sheet out from activeTabs and the button captions, adds it to the dialog layer, starts
 * loading both pages and selects the first tab. Layout fills the fields that ShowTab and
 * SetCancelInteractable work on, so it has to run before they have any effect.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class UserPolicyController
{
    ScrimView? popup;
    SegmentedTabs? tabBar;
    ScrollView? clausePanel, servicePanel;
    PillButton? okButton, cancelButton;
    UserPolicyWebTrigger? browserLink;

    /// <summary>The tabs shown, in order, with their documents.</summary>
    IReadOnlyList<AgreementTabs> Tabs => new[] { AgreementTabs.Privacy, AgreementTabs.User }.Where(t => activeTabs.HasFlag(t)).ToArray();

    static string TabTitle(AgreementTabs tab) => tab == AgreementTabs.Privacy ? "隐私政策" : "用户协议";

    /// <summary>
    /// Captions are read here, once, so Initialize must run before Show; the actions are looked up
    /// at the tap. Neither button closes the popup itself: that is left to the caller's action, as
    /// CheckForUpdate does with Hide.
    /// </summary>
    ScrimView Layout() => Sheet(Theme.Accent,
        Text("托沃用户协议与隐私政策", Style.Title),
        Tabs.Count > 1 ? tabBar = Kit.Tabs(Tabs.Select(TabTitle).ToArray()) : Text(TabTitle(Tabs[0]), Style.Heading),
        new Box(
            clausePanel = Document(),
            servicePanel = Document())
        { Name = "Documents", Height = Theme.SheetDocumentHeight },
        BrowserLine(),
        ButtonRow(
            cancelButton = SecondaryButton(cancelButtonString, () => OnCancel().Forget("[Agreements] cancel failed")),
            okButton = PrimaryButton(okButtonString, () => OnOK().Forget("[Agreements] accept failed"))));

    static ScrollView Document() => Scroll();

    /// <summary>The document on show can also be read in the system's browser.</summary>
    Label BrowserLine()
    {
        var line = Text("也可以<link=browser><b><color=#B7C1FF>在浏览器中阅读全文</color></b></link>", Style.Caption.WithColor(Theme.TextSecondary));
        line.Name = "BrowserLink";
        line.AlignSelf = Align.Center;
        // The trigger gets its address from ShowTab, which keeps it on the visible document.
        browserLink = line.AddComponent<UserPolicyWebTrigger>();
        return line;
    }

    void Open()
    {
        // Hide would also reset activeTabs to None, leaving Tabs empty and making Tabs[0] throw.
        Hide0();
        popup = Layout();
        UILayers.Dialogs.Add(popup);
        if (tabBar != null) tabBar.Changed += i => ShowTab(Tabs[i]);
        var first = Tabs[0];
        // Neither load is awaited, so the popup appears at once and each panel shows its own
        // loading line.
        AgreementDocument.Fill(Content(clausePanel!), DocumentUrl(AgreementTabs.Privacy)).Forget("[Agreements] privacy page");
        AgreementDocument.Fill(Content(servicePanel!), DocumentUrl(AgreementTabs.User)).Forget("[Agreements] user page");
        ShowTab(first);
    }

    static Column Content(ScrollView scroll) => scroll.Content as Column ?? throw new InvalidOperationException("A document scrolls a column");

    void Hide0()
    {
        popup?.Destroy();
        popup = null;
    }

    /// <summary>Shows one document; the other is hidden.</summary>
    public void ShowTab(AgreementTabs tab)
    {
        clausePanel?.SetActive(tab == AgreementTabs.Privacy);
        servicePanel?.SetActive(tab == AgreementTabs.User);
        // The index counts shown tabs only: with both active, Privacy is 0 and User is 1.
        if (tabBar != null) tabBar.SelectedIndex = Tabs.ToList().IndexOf(tab);
        if (browserLink != null) browserLink.urlLink = DocumentUrl(tab);
    }

    public void SwitchToClausePanel() => ShowTab(AgreementTabs.Privacy);

    public void SwitchToServicePanel() => ShowTab(AgreementTabs.User);

    void SetCancelInteractable(bool on)
    {
        if (cancelButton != null) cancelButton.Interactable = on;
    }
}
