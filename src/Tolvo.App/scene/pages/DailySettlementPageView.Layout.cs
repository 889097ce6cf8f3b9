/*
 * Builds the settlement card that sets yesterday's scores beside today's. Layout makes one
 * DimensionRow for each score, and each row passes the parts that change back as a Dimension, so
 * other code can fill them without searching the tree. The card is wrapped in a scrim, which is
 * both the returned root and outsideArea.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

public sealed partial class DailySettlementPageView
{
    /// <summary>One dimension's row: the change in words and points with its arrow, and yesterday's and today's bars.</summary>
    public sealed record Dimension(Label change, Label value, Glyph icon, ProgressScrollBar yesterday, ProgressScrollBar today);

    public ScrimView outsideArea = null!;
    public Dimension exercise = null!, sleep = null!, focus = null!, play = null!;

    /// <summary>
    /// Builds a new array on each read, in the card's row order; read before Layout has run, it
    /// holds nulls.
    /// </summary>
    Dimension[] dimensions => [exercise, sleep, focus, play];

    public UIElement Layout()
    {
        var card = Card(
            Text("昨日结算", Style.Title),
            Text("托沃昨天和今天的分数", Style.Caption.WithColor(Theme.TextSecondary)),
            new Row(Spacer(), Legend("昨天", Theme.TextSecondary), Legend("今天", Theme.Text)) { Gap = Theme.Gap },
            DimensionRow("能量值", Icon.Bolt, Theme.Exercise, out exercise),
            DimensionRow("活力值", Icon.Moon, Theme.Sleep, out sleep),
            DimensionRow("意念值", Icon.FocusRing, Theme.Focus, out focus),
            DimensionRow("娱乐值", Icon.Star, Theme.Play, out play));
        card.Name = "Settlement";
        card.Fill = Theme.Dialog;
        card.Width = Theme.DialogWidth;
        card.Anchor = Anchors.Center;
        card.Gap = Theme.Gap;
        card.Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge * 2, new System.Numerics.Vector2(0, -Theme.GapSmall))];
        // Marks a click on the card as handled, so that it does not count as a click on the scrim
        // around it.
        card.Clicked += e => e.Handled = true;
        return outsideArea = new ScrimView(card) { Name = "DailySettlement" };
    }

    static Label Legend(string text, SKColor colour) => Text(text, Style.Caption.WithColor(colour));

    static Column DimensionRow(string name, Icon icon, SKColor colour, out Dimension dimension)
    {
        // The increase text, the zero score and the upward arrow are only starting values, kept
        // reachable through the Dimension.
        var change = Text(IncreaseText, Style.Caption.WithColor(Theme.TextSecondary));
        var value = Text("0分", Style.Label.WithColor(colour));
        value.Literal = true;
        var arrow = Glyph(Icon.ChevronUp, Theme.IconSizeSmall, colour);
        // Alpha 0x80 is 128 of 255, so yesterday's bar has today's colour at about half strength;
        // both get the same 800 length, which keeps them comparable by eye.
        var yesterday = WidgetKit.ProgressBar(colour.WithAlpha(0x80), 800);
        var today = WidgetKit.ProgressBar(colour, 800);
        yesterday.AlignSelf = today.AlignSelf = Align.Stretch;
        dimension = new Dimension(change, value, arrow, yesterday, today);
        var title = new Row(Glyph(icon, Theme.IconSizeSmall, colour), Text(name, Style.Label), Spacer(), change, value, arrow)
        { Gap = 10, CrossAlign = Align.Center };
        return new Column(title, yesterday, today) { Gap = 10 };
    }
}
