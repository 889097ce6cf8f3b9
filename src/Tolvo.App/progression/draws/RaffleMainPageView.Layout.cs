/*
 * Builds the raffle page's elements and keeps in fields the controls that the rest of the class
 * binds, fades and updates. Layout has to run before Start, which attaches handlers to the buttons
 * and tabs assigned here. Balance makes the two figures that RefreshUI fills, and PoolPanel makes
 * the two overlapping pool panels that SwitchCardPool fades between. The result page is created
 * inside the same page.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

public sealed partial class RaffleMainPageView
{
    public RoundButton closeButton = null!, openStatisticianPageButton = null!;
    public PillButton raffleOnceButton = null!, raffleTenTimesButton = null!;
    public ChipView openDetailsPageButton = null!;
    public Label ticketCountText = null!, currencyText = null!;
    public SegmentedTabs poolTabs = null!;
    public AlphaController pool1AlphaController = null!, pool2AlphaController = null!;
    /// <summary>
    /// OnAnimBegin hides these and OnAnimEnd brings them back. Layout puts the footer and the pool
    /// tabs here, so no second draw or pool change can be started from them while they are gone,
    /// but the header with the close button stays.
    /// </summary>
    public AlphaController[] hideTargetsOnDrawCard = [];
    Box poolsBox = null!;

    public UIElement Layout()
    {
        // A currency name gives that currency's picture, and null stands for the raffle ticket.
        var coins = Balance(ItemPictures.Gold, out currencyText);
        var tickets = Balance(null, out ticketCountText);
        // The tab order is a contract with Start: index 0 selects the standard pool, shown by
        // pool1, and any other index the limited one, shown by pool2.
        poolTabs = Tabs("星港常驻", "限定许愿");
        // The Card made here serves only the artwork: its effect picks the picture and its rarity
        // the face. It takes no part in a draw.
        var pool1 = PoolPanel("星港常驻许愿", "家具与装扮常驻池，SSR 概率 3%", Rarity.SR,
            new Card { id = "featured_standard", effect = new UnlockPlaceableItemEffect("bed_nebula"), rarity = Rarity.SSR });
        var pool2 = PoolPanel("限定许愿", "限时开放的珍稀奖池", Rarity.SSR,
            new Card { id = "featured_limited", effect = new UnlockAccessoryItemEffect("hat_halo"), rarity = Rarity.SSR });
        // Both panels fill this box and ignore layout, so they lie over each other. Flex gives the
        // box its height, as such children add none. The box is kept in a field so that opening
        // the results can dim both panels at once.
        var pools = poolsBox = new Box(pool1, pool2) { Name = "Pools", Flex = 1 };
        raffleOnceButton = SecondaryButton("许愿一次", icon: Icon.Star);
        raffleTenTimesButton = PrimaryButton("许愿十次", icon: Icon.Sparkles, colour: Theme.RaritySR);
        var draws = ButtonRow(raffleOnceButton, raffleTenTimesButton);
        draws.Margin = new Thickness(0, Theme.GapSmall, 0, Theme.GapSmall);
        openDetailsPageButton = Chip("奖品与概率", Icon.Info);
        // Its action is bound on start; a chip made without one would be an inert label.
        (openDetailsPageButton.Interactable, openDetailsPageButton.BlocksHits) = (true, true);
        openDetailsPageButton.AlignSelf = Align.Center;
        var footer = new Column(draws, openDetailsPageButton) { Name = "Footer", Gap = Theme.GapSmall, Margin = new Thickness(0, 0, 0, Theme.GapLarge) };
        var page = Page(Theme.RaritySR,
            Header("许愿星港", left: closeButton = BackButton(), right: openStatisticianPageButton = IconButton(Icon.History)),
            new Row(coins, tickets) { Gap = Theme.GapSmall, Justify = Justify.Center },
            poolTabs,
            pools,
            footer);
        pool1AlphaController = pool1.AddComponent<AlphaController>();
        pool2AlphaController = pool2.AddComponent<AlphaController>();
        // The page starts with only the first panel active, matching the default poolId.
        pool2.SetActive(false);
        hideTargetsOnDrawCard = [footer.AddComponent<AlphaController>(), poolTabs.AddComponent<AlphaController>()];
        resultPage = RaffleResultPageView.Create(page);
        return page;
    }

    /// <summary>A balance pill: the coin picture or a ticket glyph, and its figure.</summary>
    static Box Balance(string? currency, out Label figure)
    {
        UIElement picture;
        if (currency != null)
        {
            var icon = ItemPictures.Icon(Theme.IconSize);
            icon.Sprite = ItemPictures.Currency(currency);
            picture = icon;
        }
        else
        {
            var icon = ItemPictures.Icon(Theme.IconSize);
            icon.Sprite = ItemPictures.GameItem(DrawCardSystem.TicketItemId);
            picture = icon;
        }
        // A zero placeholder until RefreshUI writes the real figure.
        figure = Text("0", Style.Figure.WithColor(Theme.Coin));
        figure.Name = currency == null ? "Tickets" : "Coins";
        return new Box(new Row(picture, figure) { Gap = 12, CrossAlign = Align.Center })
        {
            Name = "Balance", Fill = Theme.Card, Corners = Corners.Pill, Padding = new Thickness(Theme.GapSmall, 10, Theme.Gap, 10),
        };
    }

    /// <summary>
    /// A pool's artwork: a fan of two cards face down behind its featured prize face up, over a glow, with the pool's
    /// name and line.
    /// </summary>
    static Column PoolPanel(string title, string line, Rarity look, Card featured)
    {
        var fan = new Box { Name = "Fan", Height = 760, Width = 900, AlignSelf = Align.Center };
        // Paused, with only its light wanted: the glow takes the pool's colour.
        var glow = new RaffleSparkles { colour = RaffleCardFace.Look(look).main, lightAlpha = 0.8f, paused = true };
        fan.Add(glow);
        // The centre card comes last so that it is added over the two side cards. Its rarity in
        // the tuple goes unused, because the featured card's own takes over: the standard pool has
        // an SR look but shows an SSR face.
        foreach (var (angle, dx, rarity) in new[] { (12f, -230f, Rarity.R), (-12f, 230f, Rarity.SR), (0f, 0f, look) })
        {
            // The exact comparison holds because the angle comes straight from the literals above;
            // any further entry with angle 0 would also become a featured card.
            var centre = angle == 0;
            var card = new Box(new RaffleCardFace { rarity = centre ? featured.rarity : rarity, front = centre })
            { Name = "PoolCard", Width = 380, Height = 532, Anchor = Anchors.Center, IgnoreLayout = true };
            // Without a picture the centre card still stands face up, only empty.
            if (centre && RaffleCardItem.PictureOf(featured) is { } picture)
                card.Add(new Image(picture) { Name = "Featured", Width = 270, Height = 270, Anchor = Anchors.Center, BlocksHits = false });
            card.Translation = new System.Numerics.Vector2(dx, angle == 0 ? -20 : 30);
            card.Angle = angle;
            fan.Add(card);
        }
        var name = Text(title, Style.Title);
        name.AlignSelf = Align.Center;
        var sub = Text(line, Style.Body.WithColor(Theme.TextSecondary));
        sub.AlignSelf = Align.Center;
        return new Column(fan, name, sub) { Name = "Pool " + title, Anchor = Anchors.Fill, IgnoreLayout = true, Justify = Justify.Center, Gap = Theme.GapSmall };
    }
}
