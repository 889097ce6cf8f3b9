/*
 * Builds the view that the SplashScreen constructor adds to the notices layer: a picture, a title
 * and a caption stacked on one page.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.Desktop.Host;

public sealed partial class SplashScreen
{
    const float CreatureSize = 560;

    static UIElement Layout() => Page(Theme.Accent,
        Spacer(),
        Centred(new Box { Name = "Creature", Material = LoginPictures.CreatureBall(), Width = CreatureSize, Height = CreatureSize, BlocksHits = false }),
        Centred(Text("托沃", Style.Title)),
        Spacer(),
        Centred(Text("和托沃一起，把每一天过得好一点", Style.Caption.WithColor(Theme.TextSecondary))),
        Spacer(Theme.GapLarge * 3));

    /// <summary>
    /// Gives the child a row of its own, so that Justify.Center can centre it.
    /// </summary>
    static Row Centred(UIElement child) => new(child) { Justify = Justify.Center };
}
