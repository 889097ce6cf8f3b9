/*
 * Builds the loading overlay's element tree once, when Awake calls it, and fills the fields that
 * the rest of the class works on. Show, Hide and the mask switches use those fields without null
 * checks, so the build has to come first.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

public sealed partial class LoadingSpinner
{
    /// <summary>In the masks layer: the input mask, and over it the card with the ring and the message.</summary>
    void BuildWidget()
    {
        // Without installed layers the mask hangs under a parent of its own, so uiMask is still
        // set and can be switched.
        uiMask = FullScreenBlocker.Create(UILayers.IsInstalled ? UILayers.Masks : new UIElement(), "LoadingMask");
        // The assignments inside the initializers pick out spinner and msgText while the tree is
        // being made, so no lookup by name is needed.
        overlayGroup = new Box(
            new Column(
                new UIElement(
                    new Arc { Name = "Track", Anchor = Anchors.Fill, Color = Theme.Track, Thickness = OverlayLook.SpinnerStroke },
                    spinner = new TurningArc
                    {
                        Name = "Spinner",
                        Anchor = Anchors.Fill,
                        Color = Theme.Accent,
                        Thickness = OverlayLook.SpinnerStroke,
                        Sweep = OverlayLook.SpinnerSweep,
                        Shadows = [Shadow.Glow(Theme.Accent.WithAlpha(110), Theme.GapSmall)],
                    })
                { Name = "Ring", Width = OverlayLook.SpinnerRing, Height = OverlayLook.SpinnerRing, AlignSelf = Align.Center },
                msgText = new Label(DefaultMsg, Style.Body.WithColor(Theme.TextSecondary))
                { Name = "Message", Literal = true, TextAlign = TextAlign.Center })
            {
                // The card is at least a square of SpinnerCard and grows with its message up to a
                // dialog's width.
                Name = "Card",
                Anchor = Anchors.Center,
                MinWidth = OverlayLook.SpinnerCard,
                MinHeight = OverlayLook.SpinnerCard,
                MaxWidth = Theme.DialogWidth,
                Padding = new Thickness(Theme.GapLarge),
                Gap = Theme.Gap,
                Justify = Justify.Center,
                CrossAlign = Align.Center,
                Fill = Theme.Dialog,
                Corners = Theme.DialogRadius,
                OutlineColor = Theme.CardOutline,
                OutlineWidth = Theme.Hairline,
                Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge * 2, new Vector2(0, -Theme.GapSmall))],
            })
        {
            // The overlay stays active while transparent, so blocking hits here would swallow taps
            // with nothing on screen.
            Name = "LoadingSpinner",
            Anchor = Anchors.Fill,
            Fill = OverlayLook.SpinnerDim,
            BlocksHits = false,
            Alpha = 0,
        };
        // Added after the mask, so the card lies over it.
        if (UILayers.IsInstalled) UILayers.Masks.Add(overlayGroup);
    }
}
