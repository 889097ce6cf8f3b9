/*
 * Shows the current cabin's prosperity and load, and opens the details page when tapped. The
 * constructor builds the labels once, and UpdateData refills them from Current, which asks
 * UserPlacementLogic for the totals. The chip does not refresh itself: its owner calls Initialize
 * or UpdateData after a change. The baseline field carries the comparison from one update to the
 * next.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The figures chip over a cabin: its prosperity and its load against the user's cabin load limit. While furnishing,
/// the prosperity shows how far it moved since the last baseline. The chip is a button: it opens the prosperity
/// details.
/// </summary>
public sealed class CarbinFurnitureData : Pressable
{
    /// <summary>
    /// Both this and viewModel are assigned from outside; until both are set, a tap does nothing.
    /// </summary>
    public ProsperityDetailsPageView? prosperityDetailsPage;
    public InteriorSceneDataViewModel? viewModel;

    public readonly Label prosperityText, loadText, compareMarkText, compareValueText;
    readonly UIElement compare;
    /// <summary>
    /// The prosperity that later figures are compared with; it moves only in Initialize or on
    /// UpdateData(true).
    /// </summary>
    int baseline;

    public CarbinFurnitureData()
    {
        Name = "Figures";
        Colour = Theme.ChipOver3D;
        Corners = Corners.Pill;
        Height = Theme.ChipHeight;
        Padding = new Thickness(Theme.ChipPadding + 12, 0);
        Layout = new StackLayout(Axis.Horizontal) { Gap = 14, CrossAlign = Align.Center };
        prosperityText = Figure("ProsperityValue");
        loadText = Figure("LoadValue");
        compareMarkText = Text("+", Style.Caption.WithColor(Theme.Done));
        compareMarkText.Literal = true;
        compareValueText = Text("0", Style.Caption.WithColor(Theme.Done));
        compareValueText.Literal = true;
        compare = new Row(compareMarkText, compareValueText) { Name = "Compare", Gap = 2 };
        // Hidden until an update finds a prosperity that differs from the baseline.
        compare.SetActive(false);
        Add(Text("繁荣度", Style.Caption.WithColor(Theme.TextSecondary)), prosperityText, compare, Spacer(18),
            Text("负荷", Style.Caption.WithColor(Theme.TextSecondary)), loadText,
            Glyph(Icon.ChevronRight, Theme.IconSize * 0.7f, Theme.TextSecondary));
        OnClick = OpenProsperityDetailsPage;
    }

    public void OpenProsperityDetailsPage()
    {
        if (prosperityDetailsPage != null && viewModel != null) prosperityDetailsPage.Open(viewModel);
    }

    static Label Figure(string name)
    {
        var l = Text("0", Style.Label);
        l.Name = name;
        l.Literal = true;
        return l;
    }

    /// <summary>A new baseline for the comparison, from the figures as they stand.</summary>
    public void Initialize()
    {
        baseline = Current().prosperity;
        UpdateData(true);
    }

    /// <summary>
    /// Gives zeros while either singleton is missing, so the chip can be updated before the
    /// placement system exists.
    /// </summary>
    public static StatisticsData Current() =>
        UserPlacementLogic.HasInstance && PlacementSystem.HasInstance ? UserPlacementLogic.Instance.StaticticsForCurrentCabin() : new StatisticsData(0, 0);

    public void UpdateData(bool reset)
    {
        var figures = Current();
        // Must come before the change is computed: a reset then yields 0 and hides the comparison.
        if (reset) baseline = figures.prosperity;
        prosperityText.Text = figures.prosperity.ToString(CultureInfo.InvariantCulture);
        // Without user data the limit shows as 0.
        var limit = (int)(UserManager.userData?.cabinLoad ?? 0);
        loadText.Text = figures.load.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        // The sign and the amount sit in separate labels, hence the absolute value below. With a
        // baseline of 120 and a prosperity of 95 the change is -25, shown as "-" and "25" in the
        // alert colour. A change of 0 takes the other colour, but the row is hidden then.
        var change = figures.prosperity - baseline;
        compare.SetActive(change != 0);
        compareMarkText.Text = change > 0 ? "+" : "-";
        compareValueText.Text = Math.Abs(change).ToString(CultureInfo.InvariantCulture);
        var colour = change >= 0 ? Theme.Done : Theme.Alert;
        compareMarkText.Style = compareMarkText.Style.WithColor(colour);
        compareValueText.Style = compareValueText.Style.WithColor(colour);
    }
}
