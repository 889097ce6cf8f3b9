using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The host's notices at the top of the window, above everything, each labelled with where it came from.
/// A tap dismisses one. They keep clear of the header's corner buttons, so a page can still be left (or closed)
/// while a notice shows.
/// </summary>
public sealed class HostNoticeBar : Component
{
    Column? stack;

    /// <summary>A header's corner button and the gap beside it, from the window's edge.</summary>
    const float CornerClearance = Theme.Margin + Theme.RoundButton + Theme.GapSmall;

    protected override void Awake()
    {
        HostNotices.Shown += Refresh;
        HostNotices.Dismissed += Refresh;
    }

    protected override void Start() => Refresh("");

    protected override void OnDestroy()
    {
        HostNotices.Shown -= Refresh;
        HostNotices.Dismissed -= Refresh;
        stack?.Destroy();
    }

    void Refresh(HostNotice _) => Refresh("");

    void Refresh(string _)
    {
        if (!UILayers.IsInstalled) return;
        stack?.Destroy();
        stack = new Column([.. HostNotices.Current.Select(Banner)])
        {
            Name = "HostNotices",
            Gap = Theme.GapSmall,
            Anchor = Anchors.TopStretch,
            Padding = new Thickness(CornerClearance, Theme.HeaderTop, CornerClearance, 0),
        };
        UILayers.Notices.Add(stack);
    }

    static UIElement Banner(HostNotice notice)
    {
        var card = Card(
            Text(notice.Title, Style.Caption.WithColor(Theme.Accent)),
            UserText(notice.Text, Style.Body));
        card.Name = "Notice:" + notice.Id;
        card.Fill = Theme.Sheet;
        card.Hittable = true;
        card.OnClick = () => HostNotices.Dismiss(notice.Id);
        return card;
    }
}
