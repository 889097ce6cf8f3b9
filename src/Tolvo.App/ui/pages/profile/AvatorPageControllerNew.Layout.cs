/*
 * Builds the header of the home screen in code and hands its parts to the controller component.
 * Create assembles the profile chip and the wallet, puts both under one root that fills the
 * parent, adds the component to that root and then assigns the fields. The labels start with
 * neutral texts such as "0/0", to be replaced through those fields.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Profile;

public sealed partial class AvatorPageControllerNew
{
    /// <summary>
    /// These are null until Create has assigned them, which happens after the component is added,
    /// so nothing may use them earlier.
    /// </summary>
    public Pressable openPersonalAccountMainPageButton = null!, openLevelPageButton = null!;
    public Label currencyText = null!, userNameText = null!, levelNameText = null!, levelCountText = null!, levelRangeText = null!;
    public Image avatorImage = null!;
    public ProgressScrollBar expProgress = null!;

    /// <summary>
    /// Has to fit the chip's height less its padding: 190 minus twice 14 leaves 162, so 132 has
    /// room to spare.
    /// </summary>
    const float AvatarSize = 132;

    /// <summary>The profile chip's height, so what stands below it can clear it.</summary>
    public const float Height = 190;
    /// <summary>
    /// Fixed, so the width of the bar does not depend on the figures beside it.
    /// </summary>
    const float BarLength = 250;

    /// <summary>The header across the top of the home screen: the profile chip on the left, the coins on the right.</summary>
    public static AvatorPageControllerNew Create(UIElement parent)
    {
        // With BlocksHits off, a tap on the picture reaches the chip around it, which opens the
        // account page.
        var avatar = new Image
        {
            Name = "Avatar", Width = AvatarSize, Height = AvatarSize, Corners = Corners.Pill, ClipRounded = Corners.Pill,
            Fill = Theme.Card, OutlineColor = Theme.Accent, OutlineWidth = 4, BlocksHits = false,
        };
        var name = UserText("", Style.Label);
        // One line of at most 330 keeps a long name from stretching the pill across the screen
        // towards the wallet.
        name.MaxLines = 1;
        name.MaxWidth = 330;
        var count = Text("1", Style.Caption.WithBold().WithColor(Theme.TextOnColour));
        count.Name = "LevelCount";
        var levelName = Text("", Style.Caption.WithColor(Theme.Accent));
        levelName.Name = "LevelName";
        var levelBadge = new Box(new Row(Text("Lv.", Style.Caption.WithColor(Theme.TextOnColour)), count) { Gap = 2 })
        { Name = "LevelBadge", Fill = Theme.Accent, Corners = Corners.Pill, Padding = new Thickness(16, 2) };
        // A pressable inside the pressable chip, so the level has a tap target of its own, kept in
        // a separate field. The start alignment keeps it as wide as its content.
        var levelButton = new Pressable(new Row(levelBadge, levelName) { Gap = 12, CrossAlign = Align.Center })
        { Name = "LevelButton", Colour = Theme.Control, Corners = Corners.Pill, Padding = new Thickness(4, 4, 18, 4), AlignSelf = Align.Start };
        var bar = WidgetKit.ProgressBar(Theme.Accent, BarLength);
        var range = Text("0/0", Style.Caption.WithColor(Theme.TextSecondary));
        range.Name = "LevelRange";
        var info = new Column(name, levelButton, new Row(bar, range) { Gap = 12, CrossAlign = Align.Center }) { Gap = 4 };
        // The right padding is 190 / 4 = 47.5 against 14 on the other sides. Anchor and pivot are
        // both the top left corner, so the negative y moves the chip down from the edge by the
        // margin.
        var chip = new Pressable(avatar, info)
        {
            Name = "ProfileHeader", Colour = Theme.ChipOver3D, Corners = Corners.Pill, Height = Height,
            // The pill's round end leaves the bar's figure room on the right.
            Padding = new Thickness(14, 14, Height / 4, 14),
            Layout = new StackLayout(Axis.Horizontal) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            Anchor = Anchors.TopLeft, Pivot = new Vector2(0, 1), AnchoredPosition = new Vector2(Theme.Margin, -Theme.Margin),
        };
        var coin = ItemPictures.Icon(Theme.IconSizeSmall);
        coin.Sprite = ItemPictures.Currency(ItemPictures.Gold);
        var coins = Text("0", Style.Figure);
        coins.Name = "Coins";
        // Mirrors the chip at the top right: the pivot is the right upper corner, so the negative
        // offsets move it left and down. The extra 30 sets it lower than the chip's top edge.
        var wallet = new Box(new Row(coin, coins) { Gap = 12, CrossAlign = Align.Center })
        {
            Name = "Wallet", Fill = Theme.ChipOver3D, Corners = Corners.Pill, Padding = new Thickness(Theme.Gap, 18),
            Anchor = Anchors.TopRight, Pivot = new Vector2(1, 1), AnchoredPosition = new Vector2(-Theme.Margin, -(Theme.Margin + 30)),
        };
        // Filling the parent lets the chip and the wallet anchor to opposite corners of the same
        // area.
        var root = new UIElement(chip, wallet) { Name = "ProfileBar", Anchor = Anchors.Fill };
        parent.Add(root);
        // The component sits on the root, so it lives and is destroyed together with the whole
        // header.
        var header = root.AddComponent<AvatorPageControllerNew>();
        header.openPersonalAccountMainPageButton = chip;
        header.openLevelPageButton = levelButton;
        header.currencyText = coins;
        header.userNameText = name;
        header.levelNameText = levelName;
        header.levelCountText = count;
        header.levelRangeText = range;
        header.avatorImage = avatar;
        header.expProgress = bar;
        return header;
    }
}
