/*
 * Lays out the announcement sheet and fills its scroll area. Layout has to run first, as it
 * creates the panel and collects the closing buttons; ShowContent then empties the panel, reveals
 * it and starts loading the page's text.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Announcement;

public sealed partial class AnnouncementMainPageController
{
    /// <summary>The page's text, drawn from the announcement's web page; filled afresh at each opening.</summary>
    public ScrollView announcePanel = null!;
    /// <summary>
    /// The cross and the confirm button together. Layout attaches no click action to either, so the
    /// caller has to.
    /// </summary>
    public UIElement[] closeButton = [];

    public UIElement Layout()
    {
        RoundButton cross;
        PillButton ok;
        announcePanel = Scroll();
        announcePanel.Height = 900;
        var sheet = Sheet(Theme.Accent,
            new Row(Glyph(Icon.Bell, colour: Theme.Accent), Text("公告", Style.Title), Spacer(), cross = IconButton(Icon.Close))
            { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            announcePanel,
            ok = PrimaryButton("知道了"),
            // The bottom bar floats over the lowest part of the screen.
            Spacer(Home.ChooseCarbinsPageController.BarClearance - Theme.GapLarge));
        closeButton = [cross, ok];
        // Stays hidden until ShowContent runs, so that no empty area shows before.
        announcePanel.SetActive(false);
        return sheet;
    }

    void ShowContent()
    {
        var content = (Column)announcePanel.Content;
        // Works on a copy of the list, since destroying a child can change the collection being
        // walked. Without this step, a second opening would add its text below the first.
        foreach (var child in content.Children.ToArray()) child.Destroy();
        announcePanel.SetActive(true);
        AgreementDocument.Fill(content, PageUrl, "暂时无法打开公告，请稍后再试").Forget("[Announcement] page failed to load");
    }
}
