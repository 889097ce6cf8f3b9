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

/// <summary>How a cabin's prosperity is made up: its level, the rate at which it gains energy and its furniture.</summary>
public sealed class ProsperityDetailsPageView : Box
{
    public readonly Column rows;

    public ProsperityDetailsPageView()
    {
        Name = "ProsperityDetails";
        Fill = Theme.Card;
        OutlineColor = Theme.CardOutline;
        OutlineWidth = Theme.Hairline;
        Corners = new Corners(Theme.CardRadius);
        Padding = new Thickness(Theme.CardPadding);
        rows = new Column { Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        Add(new Column(Text("繁荣度详情", Style.Heading), rows) { Gap = Theme.Gap, CrossAlign = Align.Stretch });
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
        var figure = Text(value, Style.Body);
        figure.Literal = true;
        rows.Add(new Row(Text(title, Style.Body.WithColor(Theme.TextSecondary)), Spacer(), figure) { CrossAlign = Align.Center });
    }
}

/// <summary>The notice that a cabin runs low on energy, with the ways to gain more; no way is offered yet.</summary>
public sealed class EnergyLowNoticeView : Box
{
    public readonly Column approachContent;
    readonly UIElement empty;

    public EnergyLowNoticeView()
    {
        Name = "EnergyLowNotice";
        Fill = Theme.Dialog;
        Corners = new Corners(Theme.DialogRadius);
        Padding = new Thickness(Theme.CardPadding);
        approachContent = new Column { Name = "Approaches", Gap = Theme.GapSmall, CrossAlign = Align.Stretch };
        empty = Text("暂时还没有补充能量的方法", Style.Caption.WithColor(Theme.TextSecondary));
        Add(new Column(Text("能量不足", Style.Heading), Text("能量不够升级了，先让舱室休息一会儿吧", Style.Body.WithColor(Theme.TextSecondary)),
            approachContent, empty)
        { Gap = Theme.Gap, CrossAlign = Align.Center });
    }

    /// <summary>Empties the list of ways to gain energy; there are none to add.</summary>
    public void OnLoadEnergyGainingApproach()
    {
        approachContent.DestroyChildren();
        empty.SetActive(approachContent.Children.Count == 0);
    }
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
