using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// A cabin's energy: the figure against what the next level needs, and a bar, bound to the view model's two figures.
/// Nothing in the app computes energy yet, so the figures are the view model's fixed ones.
/// </summary>
public sealed class FurnitureDataPageView : ViewPage, IPageLayout
{
    public const float Length = 840;

    public InteriorSceneDataViewModel? viewModel;
    public Label energyText = null!;
    public ProgressScrollBar energyProgress = null!;

    /// <summary>The page on its card, with its view attached.</summary>
    public static FurnitureDataPageView Create(InteriorSceneDataViewModel? model = null)
    {
        var view = new FurnitureDataPageView { viewModel = model };
        view.Layout().AddComponent(view);
        return view;
    }

    public UIElement Element => (UIElement)Node;

    public UIElement Layout()
    {
        energyText = Text("0/0", Style.Heading);
        energyText.Name = "EnergyValue";
        energyText.Literal = true;
        energyProgress = new ProgressScrollBar(Theme.Sleep, Length);
        return new Box(new Column(new Row(Glyph(Icon.Bolt, Theme.IconSize, Theme.Coin), Text("舱室能量", Style.Body), Spacer(), energyText) { CrossAlign = Align.Center },
            energyProgress)
        { Gap = Theme.Gap, CrossAlign = Align.Stretch })
        {
            Name = "CabinEnergy",
            Fill = Theme.Card,
            OutlineColor = Theme.CardOutline,
            OutlineWidth = Theme.Hairline,
            Corners = new Corners(Theme.CardRadius),
            Padding = new Thickness(Theme.CardPadding),
        };
    }

    protected override void InitViewModel(BindingContext bindingContext)
    {
        if (viewModel != null) Bind(viewModel);
    }

    /// <summary>Shows the view model's energy as "current/needed" and the bar at their ratio, and follows their changes.</summary>
    public void Bind(InteriorSceneDataViewModel model)
    {
        BindingContext.Dispose();
        viewModel = model;
        BindingContext.DataContext = model;
        BindingContext.Bind(model, nameof(model.CurrentEnergy), () => model.CurrentEnergy, _ => Show(model));
        BindingContext.Bind(model, nameof(model.LevelUpNeedEnergy), () => model.LevelUpNeedEnergy, _ => Show(model));
    }

    void Show(InteriorSceneDataViewModel model)
    {
        energyText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", model.CurrentEnergy, model.LevelUpNeedEnergy);
        energyProgress.rangeMax = 1;
        energyProgress.Progress = model.LevelUpNeedEnergy == 0 ? 0 : (float)model.CurrentEnergy / model.LevelUpNeedEnergy;
    }
}

/// <summary>
/// How a cabin's prosperity is made up: what it is, and the cabin's level, energy rate and furniture as the cabin's
/// figures stand. A tap on the dark background closes it.
/// </summary>
public sealed class ProsperityDetailsPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public Pressable blackBackgroundButton = null!;
    public Column rows = null!;

    public UIElement Layout()
    {
        rows = new Column { Name = "ProsperityRows", Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        var frame = new Column(
            new Row(Glyph(Icon.Star, Theme.IconSize, Theme.Coin), Text("繁荣度详情", Style.Heading)) { Gap = Theme.GapSmall, CrossAlign = Align.Center },
            Text("舱室里每件家具都带来繁荣度，换上更稀有的外观，繁荣度也会更高。家具越多，舱室越热闹，但总负荷不能超过舱室的上限。",
                Style.Body.WithColor(Theme.TextSecondary)),
            rows,
            Text("轻触空白处关闭", Style.Caption.WithColor(Theme.TextSecondary)))
        { Gap = Theme.Gap, CrossAlign = Align.Stretch, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth };
        var card = new Box(frame) { Name = "ProsperityDetails", Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center };
        // The whole dark background is the close button; the card on it takes its own taps.
        blackBackgroundButton = new Pressable { Name = "ProsperityBackground", Anchor = Anchors.Fill, Colour = Theme.Scrim };
        card.Hittable = true;
        return new UIElement(blackBackgroundButton, card) { Name = "ProsperityDetailsPage", Anchor = Anchors.Fill };
    }

    protected override void Start() => blackBackgroundButton.OnClick = OnClosePage;

    public void OnClosePage() => uiManager.Back();

    /// <summary>Fills the figures from the cabin's view model and opens the page over the cabin.</summary>
    public void Open(InteriorSceneDataViewModel model)
    {
        Initialize(model);
        uiManager.Forward(this);
    }

    public void Initialize(InteriorSceneDataViewModel model)
    {
        rows.DestroyChildren();
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        Line("舱室等级", "Lv." + N(model.Level));
        Line("能量获取效率", ((int)Math.Round(model.EfficiencyOfEnergyGain * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        Line("可换装家具", N(model.SkinChangeableFurnitureCount) + "/" + N(model.SkinChangeableFurnitureTotalCount));
        Line("可换装家具等级", N(model.SkinChangeableFurnitureLevel) + "/" + N(model.SkinChangeableFurnitureTotalLevel));
    }

    void Line(string title, string value)
    {
        var figure = Text(value, Style.Label);
        figure.Literal = true;
        rows.Add(new Row(Text(title, Style.Body.WithColor(Theme.TextSecondary)), Spacer(), figure) { CrossAlign = Align.Center });
    }
}

/// <summary>
/// The notice that a piece lacks the energy to level up, with the ways to gain more; no way is offered yet. It opens
/// over the piece's card and closes alone, leaving the card below.
/// </summary>
public sealed class EnergyLowNoticeView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public Column approachContent = null!;
    public PillButton closeButton = null!;
    UIElement empty = null!;

    public UIElement Layout()
    {
        approachContent = new Column { Name = "Approaches", Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        empty = Text("暂时还没有补充能量的方法", Style.Caption.WithColor(Theme.TextSecondary));
        var frame = new Column(Glyph(Icon.Bolt, Theme.IconSize * 1.6f, Theme.Coin), Text("能量不足", Style.Heading),
            Text("能量不够升级了，先让舱室休息一会儿吧", Style.Body.WithColor(Theme.TextSecondary)),
            approachContent, empty, closeButton = PrimaryButton("知道了", colour: Theme.Accent))
        { Gap = Theme.Gap, CrossAlign = Align.Center, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth - 120 };
        var card = new Box(frame) { Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center };
        return new Box(card) { Name = "EnergyLowNotice", Anchor = Anchors.Fill, Fill = Theme.Scrim, Hittable = true };
    }

    protected override void Start()
    {
        closeButton.OnClick = OnClose;
        OnLoadEnergyGainingApproach();
    }

    public void OnClose() => uiManager.Back();

    /// <summary>Empties the list of ways to gain energy; there are none to add.</summary>
    public void OnLoadEnergyGainingApproach()
    {
        approachContent.DestroyChildren();
        empty.SetActive(approachContent.Children.Count == 0);
    }

    public void OnSwitch() { }
}

/// <summary>One way to gain energy: what it is, and a button that goes there.</summary>
public sealed class EnergyGainingApproach : Box
{
    public Action? onSwitch;
    public readonly Label descriptionText;
    public readonly PillButton switchButton;

    public EnergyGainingApproach()
    {
        Name = "EnergyApproach";
        descriptionText = Text("", Style.Body);
        descriptionText.Literal = true;
        switchButton = SecondaryButton("前往", OnSwitch);
        Add(new Row(descriptionText, Spacer(), switchButton) { CrossAlign = Align.Center });
    }

    public void Initialize(string description, Action? onSwitch)
    {
        descriptionText.Text = description;
        this.onSwitch = onSwitch;
    }

    void OnSwitch() => onSwitch?.Invoke();
}
