/*
 * Shows one message in a banner below the header and keeps it until Hide is called. Awake builds
 * the widget and hides it; after that Show and Hide each replace the running fade with their own.
 * The outer widget is switched active or inactive, while the panel inside it carries the alpha.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>A banner at the top of the screen that fades in over 0.5 s and stays until it is hidden.</summary>
public sealed class TipController : SingletonComponent<TipController>
{
    public const float FadeSeconds = 0.5f;

    /// <summary>
    /// The latest fade. It is killed before another is stored, so two fades never pull at the
    /// panel's alpha together.
    /// </summary>
    public Sequence? tweenerSequence;
    public UIElement widgetInstance = null!;
    public UIElement basePanel = null!;
    public Label text = null!;

    protected override void Awake()
    {
        // BuildWidget must run before Hide, which fades basePanel.
        base.Awake();
        BuildWidget();
        Hide();
    }

    protected override void OnDestroy()
    {
        widgetInstance?.Destroy();
        base.OnDestroy();
    }

    public void Show(string msg)
    {
        Log.Info("[Toast] " + msg);
        EventTracker.AddHint("Toast: " + msg);
        // Activated first, since a finished Hide leaves the widget inactive.
        widgetInstance.SetActive(true);
        // A hide still fading would otherwise switch the widget off under the new message.
        tweenerSequence?.Kill();
        text.Text = msg;
        // A message that replaces a visible one also fades in from nothing.
        basePanel.Alpha = 0;
        tweenerSequence = Tween.Sequence().Append(basePanel.FadeTo(1, FadeSeconds));
    }

    public void Hide()
    {
        tweenerSequence?.Kill();
        // The widget goes inactive only when the fade is through; the cast lets the chained result
        // fit the field.
        tweenerSequence = (Sequence)Tween.Sequence().Append(basePanel.FadeTo(0, FadeSeconds))
            .OnComplete(() => widgetInstance.SetActive(false));
    }

    void BuildWidget()
    {
        widgetInstance = new UIElement(
            basePanel = new Row(
                new Glyph(Icon.Info, Theme.IconSizeSmall, Theme.Accent) { Name = "Glyph" },
                text = new Label("", Style.Body) { Name = "Text", Literal = true, Flex = 1 })
            {
                // Stretched along the top edge; the negative offset moves the panel down, past the
                // header and one gap.
                Name = "Tip",
                Anchor = Anchors.TopStretch,
                Margin = new Thickness(Theme.Margin, 0),
                AnchoredPosition = new Vector2(0, -(Theme.HeaderTop + Theme.HeaderHeight + Theme.Gap)),
                Padding = new Thickness(Theme.CardPadding, Theme.Gap),
                MinHeight = Theme.RowHeight,
                Gap = Theme.Gap,
                Fill = OverlayLook.Panel,
                Corners = Theme.CardRadius,
                OutlineColor = Theme.CardOutline,
                OutlineWidth = Theme.Hairline,
                Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, -Theme.GapSmall))],
                BlocksHits = false,
            })
        { Name = "TipWidget", Anchor = Anchors.Fill, BlocksHits = false };
        if (UILayers.IsInstalled) UILayers.Toasts.Add(widgetInstance);
    }
}
