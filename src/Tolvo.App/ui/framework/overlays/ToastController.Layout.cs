using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class ToastController
{
    /// <summary>A dark pill low on the screen, in the toasts layer; it never takes the finger.</summary>
    static UIElement BuildWidget()
    {
        var widget = new UIElement(
            new UIElement(
                new Box(
                    new Label("", Style.Body) { Name = "Text", Literal = true, TextAlign = TextAlign.Center })
                {
                    Name = "Panel",
                    Fill = OverlayLook.Panel,
                    Corners = Theme.CardRadius,
                    OutlineColor = Theme.CardOutline,
                    OutlineWidth = Theme.Hairline,
                    Padding = new Thickness(Theme.CardPadding + Theme.GapSmall, Theme.Gap),
                    MinHeight = Theme.ChipHeight,
                    Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, -Theme.GapSmall))],
                    Anchor = Anchors.Bottom,
                })
            {
                // As wide as a dialog at most: a long text wraps inside, a short one keeps its panel small.
                Name = "Toast",
                Anchor = Anchors.Bottom,
                Width = Theme.DialogWidth,
                AnchoredPosition = new Vector2(0, OverlayLook.ToastLift),
            })
        { Name = "ToastWidget", Anchor = Anchors.Fill, BlocksHits = false };
        if (UILayers.IsInstalled) UILayers.Toasts.Add(widget);
        return widget;
    }
}
