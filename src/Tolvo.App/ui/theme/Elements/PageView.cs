using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>
/// A full-screen page on the night sky, or without a sky over the 3D scene. Its children stack from the header down
/// inside the page margins; children that ignore layout (a floating button) are placed by their anchors.
/// </summary>
public sealed class PageView : Column, IScreenColoured
{
    public PageView(SKColor screenColour, bool sky, Node?[] children) : base()
    {
        Name = nameof(PageView);
        ScreenColour = screenColour;
        Anchor = Anchors.Fill;
        // Over the scene the page lets the finger through wherever none of its controls is.
        Opaque = sky;
        Hittable = sky;
        Padding = new Thickness(Theme.Margin, Theme.HeaderTop, Theme.Margin, 0);
        Gap = Theme.Gap;
        // The sky is placed inside the padding like any anchored child; a negative margin takes it to the edges.
        if (sky) Add(new StarrySky { Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0) });
        Add(children);
    }

    /// <summary>The colour of this screen: its main action, its highlights.</summary>
    public SKColor ScreenColour { get; }

    SKColor? IScreenColoured.ScreenColour => ScreenColour;

    /// <summary>The page's sky; null on a page over the 3D scene.</summary>
    public StarrySky? Sky => Parts.Find<StarrySky>(this, nameof(StarrySky));
}
