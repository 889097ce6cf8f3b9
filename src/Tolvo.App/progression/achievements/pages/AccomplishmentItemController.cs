/*
 * Makes one achievement tile in two steps. Build creates the widgets and attaches this component
 * to the card; NormalAccomplishmentItemInitialize then fills them, so it needs Build to have run.
 * The whole card is the button, and a tap passes on the tile itself, from which the description
 * page reads the achievement and the badge path.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>One achievement tile: its badge and its name; while it is not reached the badge is faded and a lock shows.</summary>
public sealed class AccomplishmentItemController : Component
{
    public Achievement achievementItem = null!;
    /// <summary>
    /// Kept beside the picture so that the description page can show the same badge.
    /// </summary>
    public string iconPath = "";
    public UIElement unachievedPanel = null!;
    public RewardPicture iconImage = null!;
    public Label nameText = null!;
    public UIElement openDescriptionPageButton = null!;

    public UIElement Build()
    {
        iconImage = new RewardPicture { Name = "Badge", Width = 200, Height = 200, AlignSelf = Align.Center };
        nameText = Text("成就", Style.Body);
        nameText.Literal = true;
        nameText.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        unachievedPanel = Glyph(Icon.Lock, Theme.IconSizeSmall, Theme.TextSecondary);
        unachievedPanel.Name = "Locked";
        var card = Card(iconImage, nameText);
        card.Name = "AchievementTile";
        card.CrossAlign = Align.Center;
        card.Add(unachievedPanel);
        openDescriptionPageButton = card;
        card.AddComponent(this);
        return card;
    }

    /// <summary>Shows the achievement; a tap hands this tile to <paramref name="onOpenDescriptionPage"/>.</summary>
    public void NormalAccomplishmentItemInitialize(Achievement item, string sprite, Action<AccomplishmentItemController> onOpenDescriptionPage)
    {
        achievementItem = item;
        iconPath = sprite;
        unachievedPanel.SetActive(!item.isAchieved);
        iconImage.Picture = sprite;
        iconImage.Alpha = item.isAchieved ? 1 : 0.4f;
        nameText.Text = item.name;
        // Adds a handler at each call and removes none, so call this once per tile: a second call
        // would make one tap open the description twice. The main page creates a new tile for each
        // achievement.
        openDescriptionPageButton.Pro().onClick += () => onOpenDescriptionPage(this);
    }
}
