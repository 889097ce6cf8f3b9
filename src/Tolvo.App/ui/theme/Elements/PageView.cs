using SkiaSharp;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Theme;

/// <summary>
/// A full-screen page on the night sky. Its children stack from the header down inside the page margins; children
/// that ignore layout (a floating button) are placed by their anchors over the whole page.
/// </summary>
public sealed class PageView : Column, IScreenColoured
{
    public PageView(SKColor screenColour, Node?[] children) : base()
    {
        Name = nameof(PageView);
        ScreenColour = screenColour;
        Anchor = Anchors.Fill;
        Opaque = true;
        Hittable = true;
        Padding = new Thickness(Theme.Margin, Theme.HeaderTop, Theme.Margin, 0);
        Gap = Theme.Gap;
        // The sky is placed inside the padding like any anchored child; a negative margin takes it to the edges.
        Add(new StarrySky { Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0) });
        Add(children);
    }

    /// <summary>The colour of this screen: its main action, its highlights.</summary>
    public SKColor ScreenColour { get; }

    SKColor? IScreenColoured.ScreenColour => ScreenColour;

    public StarrySky Sky => Parts.Get<StarrySky>(this, nameof(StarrySky));
}
