using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using Tolvo.Engine.UI.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>One reward tile of the settlement pages: the reward's picture on a card, "x" with its count, and its name.</summary>
public sealed class SettlementAwardItemController : Component
{
    public const float TileSize = 200;

    public RewardPicture iconImage = null!;
    public Label countText = null!;
    public Label nameText = null!;

    /// <summary>A tile element with its behaviour, ready for a reward.</summary>
    public static SettlementAwardItemController Create()
    {
        var icon = new RewardPicture { Name = "Icon", Width = TileSize * 0.7f, Height = TileSize * 0.7f, Anchor = Anchors.Center };
        var count = new Label("x", Style.Figure.WithColor(Theme.Coin)) { Name = "Count", TextAlign = TextAlign.Center, Wrap = false };
        var name = new Label("", Style.Caption.WithColor(Theme.TextSecondary)) { Name = "ItemName", TextAlign = TextAlign.Center, MaxWidth = TileSize * 1.4f };
        var tile = new Column(
            new Box(icon)
            {
                Name = "Card", Width = TileSize, Height = TileSize,
                Fill = Theme.Card, Corners = Theme.CardRadius, OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline,
            },
            count,
            name)
        { Name = "SettlementAward", Gap = Theme.GapSmall, CrossAlign = Align.Center, MinWidth = TileSize };
        var controller = tile.AddComponent(new SettlementAwardItemController { iconImage = icon, countText = count, nameText = name });
        return controller;
    }

    public UIElement Element => (UIElement)Node;

    /// <summary>Shows a reward: its picture by its image id, and its count (a reward without one shows "x" alone).</summary>
    public void Initialize(EffectInfo info)
    {
        iconImage.Picture = RewardPictures.Reward(info.imageId);
        countText.Text = "x" + (info.count is { } n ? n.ToString(CultureInfo.InvariantCulture) : "");
        nameText.Text = info.itemName;
        nameText.SetActive(info.itemName.Length > 0);
    }
}
