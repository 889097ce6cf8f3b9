/*
 * Builds and paints one cell of the sign-in calendar. Create makes the card with its labels, icon
 * and state markers, attaches the component and wires its fields; the cell means nothing until
 * Initialize has stored a record, reward, date and state. UpdateUI then derives everything visible
 * from those fields. The page destroys and recreates its cells on every rebuild.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.CheckIn;

/// <summary>One day of the sign-in calendar: its number, its reward and whether it is done, open or still ahead.</summary>
public sealed class SigninAwardItemController : Component
{
    /// <summary>
    /// CellStates in SigninPageView assigns these: filled slots get HasCheckIn, and at most one
    /// empty slot up to today's day number gets an open state. Whether today already has its
    /// check-in decides between CanMakeUpCheckIn and CanCheckIn for that slot.
    /// </summary>
    public enum UIState { HasCheckIn = 0, CanMakeUpCheckIn = 1, CanCheckIn = 2, CannotCheckIn = 3 }

    public const int Columns = 5;
    const float PictureSize = 96;

    UIState state = UIState.CannotCheckIn;
    /// <summary>
    /// The page passes the date whose day equals the slot number, so for the k-th check-in this is
    /// day k, not the day the user actually checked in.
    /// </summary>
    public LocalDate checkinDate;
    public CheckInRecord? data;
    public IEffect? effect;
    public CardView card = null!;
    public Image awardIconImage = null!;
    public Label awardCountText = null!, dateText = null!;
    public UIElement canSigninPanel = null!, resigninPanel = null!, sigininedPanel = null!;

    /// <summary>Cells take no taps: every check-in goes through the page's button.</summary>
    public UIState uiState
    {
        get => state;
        set
        {
            // Only stores the value and turns off hits on the card. Nothing is repainted here, so
            // a change made outside Initialize needs a call to UpdateUI to show.
            state = value;
            card.Hittable = false;
        }
    }

    public static SigninAwardItemController Create(UIElement parent)
    {
        var icon = ItemPictures.Icon(PictureSize);
        icon.AlignSelf = Align.Center;
        var date = Text("01", Style.Caption.WithBold().WithColor(Theme.TextSecondary));
        date.Name = "Day";
        date.AlignSelf = Align.Center;
        var count = Text("", Style.Figure.WithColor(Theme.Coin));
        count.Name = "Count";
        count.AlignSelf = Align.Center;
        var done = Marker("已签", Theme.Done, Theme.Done.WithAlpha(Theme.TintAlpha));
        var makeUp = Marker("可补签", Theme.Accent, Theme.Accent.WithAlpha(Theme.TintAlpha));
        var today = Marker("可签到", Theme.TextOnColour, Theme.Coin);
        // The three markers share one centred spot, and UpdateUI shows one at most. The box has a
        // fixed height, so it doesn't depend on which marker is visible.
        var card = Card(date, icon, count, new Box(done, makeUp, today) { Name = "Panels", Height = 48 });
        card.Name = "DayCell";
        card.CrossAlign = Align.Center;
        card.Gap = 6;
        card.Padding = new Thickness(6, Theme.GapSmall);
        parent.Add(card);
        var cell = card.AddComponent<SigninAwardItemController>();
        cell.card = card;
        cell.awardIconImage = icon;
        cell.awardCountText = count;
        cell.dateText = date;
        cell.sigininedPanel = done;
        cell.resigninPanel = makeUp;
        cell.canSigninPanel = today;
        return cell;
    }

    /// <summary>The small pill under the reward that names the day's state.</summary>
    static Box Marker(string text, SkiaSharp.SKColor colour, SkiaSharp.SKColor fill) =>
        new(Text(text, Style.Caption.WithBold().WithColor(colour)))
        {
            Name = text, Fill = fill, Corners = Corners.Pill, Padding = new Thickness(14, 0), Anchor = Anchors.Center,
        };

    public void Initialize(CheckInRecord? record, IEffect? reward, LocalDate date, UIState cellState)
    {
        data = record;
        effect = reward;
        checkinDate = date;
        // Must come before UpdateUI, which reads the state to pick the marker, fill and opacity.
        uiState = cellState;
        UpdateUI();
    }

    /// <summary>The count a cell shows: coins at twice the table's figure, which is what the check-in pays.</summary>
    public static string CountText(IEffect reward)
    {
        var info = reward.GetInfo();
        // A reward without a count gives an empty text. With a count of 10, an AddCoinEffect shows
        // "20" and another effect shows "10".
        if (info.count is not { } count) return "";
        return (reward is AddCoinEffect ? count * 2 : count).ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateUI()
    {
        awardIconImage.SetActive(effect != null);
        if (effect != null) awardIconImage.Sprite = ItemPictures.ForIconId(effect.GetInfo().imageId);
        awardCountText.Text = effect == null ? "" : CountText(effect);
        dateText.Text = checkinDate.Day.ToString("00", CultureInfo.InvariantCulture);
        sigininedPanel.SetActive(state == UIState.HasCheckIn);
        resigninPanel.SetActive(state == UIState.CanMakeUpCheckIn);
        canSigninPanel.SetActive(state == UIState.CanCheckIn);
        // Both open states share one highlight, so only the marker tells them apart; CannotCheckIn
        // takes the default fill and has no marker.
        card.Fill = state switch
        {
            UIState.CanCheckIn or UIState.CanMakeUpCheckIn => Theme.CardPressed,
            UIState.HasCheckIn => Theme.CardDimmed,
            _ => Theme.Card,
        };
        card.Alpha = state == UIState.HasCheckIn ? 0.7f : 1f;
    }
}
