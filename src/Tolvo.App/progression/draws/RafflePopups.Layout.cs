/*
 * Builds the raffle's two popups and the content they list. The prize popup has one tab with the
 * odds and one with a grid, which AddTile fills with RafflePageAwardItem tiles and ClearTiles
 * empties. The history popup pairs a hint for an empty history with a scrolling list, handled in
 * the same way by AddRow and ClearRows. Each Layout has to run before its helpers, which use the
 * containers it assigns.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

public sealed partial class RaffleDescriptionPageView
{
    public ScrimView outsideAreaButton = null!;
    public RoundButton closeButton = null!;
    public SegmentedTabs switchTabBar = null!;
    public AlphaController probabilityPage = null!, awardPage = null!;
    public Grid awardItemContent = null!;

    /// <summary>The odds and duplicate shards the server draws with.</summary>
    static readonly (Rarity rarity, string odds, int shards)[] Odds = [(Rarity.R, "80%", 5), (Rarity.SR, "17%", 15), (Rarity.SSR, "3%", 50)];

    public UIElement Layout()
    {
        var rows = new Column { Name = "Odds", Gap = Theme.GapSmall };
        // One row for each entry of Odds, in table order. The entries are display text, so editing
        // them changes what the player reads here and not a draw. The three chances add up to
        // 100%, and N has no row.
        foreach (var (rarity, odds, shards) in Odds)
        {
            var letters = Text(RaffleCardFace.Letters(rarity), Style.Heading.WithColor(RaffleCardFace.Look(rarity).main));
            letters.Width = 140;
            rows.Add(new Row(letters, Text(odds, Style.Figure), Spacer(), Text("重复时分解为碎星之尘 x" + shards, Style.Caption.WithColor(Theme.TextSecondary)))
            { Gap = Theme.Gap, CrossAlign = Align.Center });
        }
        var rules = Text("每次许愿消耗1张抽奖券，单次与十连的概率相同。已拥有的物品会自动分解为碎星之尘。", Style.Caption.WithColor(Theme.TextSecondary));
        rules.MaxLines = 3;
        var probability = new Column(rows, rules) { Name = "ProbabilityTab", Gap = Theme.Gap };
        awardItemContent = Tiles(4);
        awardItemContent.Name = "Prizes";
        var prizes = Scroll(awardItemContent);
        prizes.Name = "AwardTab";
        // The same height as the body below. Both tabs ignore layout and so give the body no
        // height of their own, which is why it is fixed there; keep the two numbers equal.
        prizes.Height = 820;
        prizes.Flex = 0;
        var body = new Box(probability, prizes) { Name = "Tabs", Height = 820 };
        probability.Anchor = Anchors.Fill;
        probability.IgnoreLayout = true;
        prizes.Anchor = Anchors.Fill;
        prizes.IgnoreLayout = true;
        outsideAreaButton = Sheet(Theme.RaritySR,
            Header("奖品与概率", left: closeButton = IconButton(Icon.Close)),
            switchTabBar = Tabs("概率", "奖品"),
            body);
        // The controllers let the tabs fade in and out over the same area. Neither tab is hidden
        // here, so showing only one is left to the code that switches them.
        probabilityPage = probability.AddComponent<AlphaController>();
        awardPage = prizes.AddComponent<AlphaController>();
        return outsideAreaButton;
    }

    void ClearTiles()
    {
        // Loops over a copy, because destroying a tile can change Children during the loop.
        foreach (var tile in awardItemContent.Children.ToArray()) tile.Destroy();
    }

    /// <summary>A prize tile for each card, in pool order; a card whose prize has no picture gets none.</summary>
    void AddTile(Card card)
    {
        // The tile joins the grid before its picture is known, and Initialize removes it again if
        // there is none. Passing false keeps the mark for prizes already won hidden.
        var tile = RafflePageAwardItem.Create(awardItemContent);
        tile.Initialize(card, false);
    }
}

/// <summary>
/// One prize of the prize list: the prize's picture on its rarity's card with its name under it, and a mark for a
/// prize already won.
/// </summary>
public sealed class RafflePageAwardItem : Component
{
    /// <summary>
    /// N and R share one colour, as do their outlines in Initialize.
    /// </summary>
    public static readonly SkiaSharp.SKColor nAndRColor = Theme.RarityR, srColor = Theme.RaritySR, ssrColor = Theme.RaritySSR;

    public Box root = null!;
    public RaffleCardFace backgroundImage = null!;
    public Image iconImage = null!;
    public Label nameText = null!;
    public Box gainPanel = null!;

    /// <summary>The prize's picture on show.</summary>
    public Tolvo.Engine.Assets.Sprite? picture;

    /// <summary>
    /// Returns an empty tile already added to the parent; Initialize must follow to give it a
    /// picture, name and rarity. Unlike a drawn card, its face is turned up from the start.
    /// </summary>
    public static RafflePageAwardItem Create(UIElement parent)
    {
        var face = new RaffleCardFace { front = true };
        var picture = new Image { Name = "PrizePicture", Width = 150, Height = 150, AlignSelf = Align.Center, BlocksHits = false };
        var name = Text("", Style.Caption.WithBold());
        name.Name = "PrizeName";
        name.MaxLines = 2;
        name.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        var band = new Box(name) { Name = "NameBand", Corners = Corners.Pill, Padding = new Thickness(10, 4), AlignSelf = Align.Stretch, Fill = Theme.PageMiddle.WithAlpha(210) };
        var content = new Column(picture, band)
        {
            Name = "PrizeContent", Anchor = Anchors.Fill, IgnoreLayout = true, Justify = Justify.Center, CrossAlign = Align.Center,
            Gap = 8, Padding = new Thickness(10, 14), BlocksHits = false,
        };
        var gain = new Box(Text("已获得", Style.Caption.WithBold().WithColor(Theme.TextOnColour)))
        {
            Name = "GainPanel", Fill = Theme.Done, Corners = Corners.Pill, Padding = new Thickness(14, 2),
            Anchor = Anchors.TopRight, IgnoreLayout = true, AnchoredPosition = new System.Numerics.Vector2(-8, -8),
        };
        // The content fills the box and ignores layout, so the tile needs a height of its own.
        var box = new Box(face, content, gain) { Name = "Prize", Height = 280 };
        parent.Add(box);
        var item = box.AddComponent<RafflePageAwardItem>();
        (item.root, item.backgroundImage, item.iconImage, item.nameText, item.gainPanel) = (box, face, picture, name, gain);
        return item;
    }

    /// <summary>Shows the card's prize; without a picture the tile is removed and the prize written to the log.</summary>
    public void Initialize(Card card, bool gain)
    {
        // Used only for the log entry when the picture is missing.
        var info = card.effect?.GetInfo() ?? new EffectInfo();
        picture = RaffleCardItem.PictureOf(card);
        if (picture == null)
        {
            Log.Warning(info.description + "     " + info.imageId);
            // Returns straight after destroying the tile, so nothing below touches the removed
            // elements. The caller gets no signal, only the log entry.
            root.Destroy();
            return;
        }
        iconImage.Sprite = picture;
        nameText.Text = DrawCardNames.Of(card);
        gainPanel.SetActive(gain);
        backgroundImage.rarity = card.rarity;
        // This is the outline's colour, and anything other than N, R or SR falls to the SSR one.
        var colour = card.rarity switch
        {
            Rarity.N or Rarity.R => nAndRColor,
            Rarity.SR => srColor,
            _ => ssrColor,
        };
        // Only SSR colours the name itself, so an SR prize has an SR outline around ordinary text.
        // The outline is set on the label's parent, which the cast expects to be the Box that
        // Create wraps around it; placing another element between them would break the cast.
        nameText.Color = card.rarity == Rarity.SSR ? ssrColor : Theme.Text;
        ((Box)nameText.Parent!).OutlineColor = colour;
        ((Box)nameText.Parent!).OutlineWidth = 3;
    }
}

public sealed partial class RaffleStatisticianPageView
{
    public RoundButton closeButton = null!;
    public Column recordItemContent = null!;
    public Label nonTip = null!;

    public UIElement Layout()
    {
        recordItemContent = Stack();
        recordItemContent.Name = "Records";
        var list = Scroll(recordItemContent);
        // A fixed height with no flex keeps the sheet the same size however many records there
        // are; longer histories scroll.
        list.Height = 1100;
        list.Flex = 0;
        // Built next to the list with neither hidden here, so whoever fills the rows decides
        // whether the hint shows.
        nonTip = Text("还没有许愿记录，去许个愿吧", Style.Body.WithColor(Theme.TextSecondary));
        nonTip.AlignSelf = Align.Center;
        return Sheet(Theme.RaritySR, Header("许愿记录", left: closeButton = IconButton(Icon.Close)), nonTip, list);
    }

    void ClearRows()
    {
        // A copy again, as destroying a row can change Children.
        foreach (var row in recordItemContent.Children.ToArray()) row.Destroy();
    }

    (Label time, Label info) AddRow()
    {
        // Both labels start empty and are returned for the caller to fill. The time column has a
        // fixed width of 220 so that the info texts line up from row to row, and the info label
        // takes the remaining width.
        var time = Text("", Style.Caption.WithColor(Theme.TextSecondary));
        time.Name = "Time";
        time.Width = 220;
        time.MaxLines = 2;
        var info = Text("", Style.Body);
        info.Name = "Info";
        info.MaxLines = 2;
        info.Flex = 1;
        // Appended at the end, so records appear in the order of the calls.
        recordItemContent.Add(new Row(time, info) { Name = "Record", Gap = Theme.Gap, CrossAlign = Align.Center, Padding = new Thickness(0, 10) });
        return (time, info);
    }
}
