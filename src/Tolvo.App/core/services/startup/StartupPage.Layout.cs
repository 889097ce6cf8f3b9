/*
 * Lays out the startup screen as centred rows: name, motto and a status line that starts empty.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public sealed partial class StartupPage
{
    /// <summary>
    /// Null until Layout assigns it, so the constructor must call Layout before OnState, which
    /// writes to it.
    /// </summary>
    Label stateText = null!;

    UIElement Layout() => Page(Theme.Accent,
        Spacer(),
        Centred(Text("托沃", Style.Clock.WithColor(Theme.Accent))),
        Centred(Text("每天进步一点点", Style.Body.WithColor(Theme.TextSecondary))),
        Spacer(),
        Centred(stateText = Text("", Style.Caption.WithColor(Theme.TextSecondary))),
        Spacer(Theme.GapLarge * 3));

    static Row Centred(UIElement child) => new(child) { Justify = Justify.Center };
}
