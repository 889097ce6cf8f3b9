using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;

public sealed partial class AppearanceEditPageView
{
    /// <summary>Tab titles: the templates, then the sections of <see cref="SectionIds"/>.</summary>
    public static readonly string[] TabTitles = ["模板", "身体", "头发", "眼睛", "小手", "脸部", "星球", "尾巴"];

    /// <summary>The sheet of rows under the creature; the rest of the screen shows it.</summary>
    public const float SheetHeight = 1290;

    public RoundButton closeButton = null!, saveButton = null!;
    /// <summary>The arrows either side of the section tabs: the previous and the next set of questions.</summary>
    public RoundButton previousSectionButton = null!, nextSectionButton = null!;
    /// <summary>The section tabs with their arrows.</summary>
    public UIElement sectionSwitcher = null!;
    public TabBar mainTypeQuestionTabbar = null!;
    public Column subdivideQuestionsContent = null!;
    public ScrollView rowsScroll = null!;
    public AlphaController subdivideQuestionAlphaController = null!;
    public LoadingCurtain loadingCurtain = null!;
    public UIElement modelButton = null!, bodyButton = null!, hairButton = null!, eyesButton = null!, handButton = null!,
        faceButton = null!, ballButton = null!, tailButton = null!;

    public UIElement Layout()
    {
        closeButton = IconButton(Icon.Close);
        closeButton.Colour = Theme.ChipOver3D;
        saveButton = IconButton(Icon.Check);
        saveButton.Name = "SaveButton";
        saveButton.Colour = Theme.Accent;
        saveButton.Glyph.Colour = Theme.TextOnColour;

        var tabs = SectionTabs();
        subdivideQuestionsContent = new Column { Name = "Rows", Gap = Theme.Gap, Padding = new Thickness(0, 0, 0, Theme.GapLarge) };
        rowsScroll = Scroll(subdivideQuestionsContent);
        rowsScroll.Flex = 1;
        var rows = new Box(rowsScroll) { Name = "RowsArea", Flex = 1, Layout = new StackLayout(Axis.Vertical) };
        subdivideQuestionAlphaController = rows.AddComponent<AlphaController>();

        var sheet = new Column(tabs, rows)
        {
            Name = "EditorSheet", Height = SheetHeight, Fill = Theme.Sheet, Gap = Theme.Gap, Hittable = true,
            Padding = new Thickness(Theme.Margin, Theme.Gap, Theme.Margin, 0),
        };
        sheet.CardEdge(Corners.Top(Theme.SheetRadius));

        // Over the bottom bar and the page stack: the page itself is still hidden while the curtain closes.
        loadingCurtain = LoadingCurtain.Create(UILayers.Masks);
        return ScenePage(Theme.Accent, Header("", left: closeButton, right: saveButton), Spacer(), sheet);
    }

    /// <summary>The eight tabs as pills in a row that scrolls sideways; the current one is lit.</summary>
    UIElement SectionTabs()
    {
        var row = new Row { Name = "SectionTabs", Gap = Theme.GapSmall };
        var buttons = new List<UIElement>();
        foreach (var title in TabTitles)
        {
            var label = Text(title, Style.Label);
            var tab = new Pressable(label)
            {
                Name = title, Width = 150, Height = 96, Corners = Corners.Pill,
                Layout = new StackLayout(Axis.Horizontal) { Justify = Justify.Center, CrossAlign = Align.Center },
            };
            tab.AddComponent(new PillTabClip(tab, label));
            row.Add(tab);
            buttons.Add(tab);
        }
        (modelButton, bodyButton, hairButton, eyesButton, handButton, faceButton, ballButton, tailButton) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5], buttons[6], buttons[7]);
        var scroll = new ScrollView(row, Axis.Horizontal) { Name = "SectionTabsScroll", Height = 96, Flex = 1 };
        mainTypeQuestionTabbar = scroll.AddComponent<TabBar>();
        mainTypeQuestionTabbar.tabButtons = buttons;
        previousSectionButton = Arrow(Icon.ChevronLeft, -1);
        nextSectionButton = Arrow(Icon.ChevronRight, 1);
        mainTypeQuestionTabbar.onTabChange += _ => ShowArrows();
        return sectionSwitcher = new Row(previousSectionButton, scroll, nextSectionButton)
        { Name = "SectionSwitcher", Gap = Theme.GapSmall, CrossAlign = Align.Center };
    }

    RoundButton Arrow(Icon icon, int step)
    {
        var arrow = new RoundButton(icon, 96, Theme.Control, Theme.Text, () => StepSection(step))
        { Name = step < 0 ? "PreviousSection" : "NextSection" };
        return arrow;
    }

    /// <summary>Goes to the neighbouring tab, bringing it into view; the ends do not wrap.</summary>
    public void StepSection(int step)
    {
        var bar = mainTypeQuestionTabbar;
        var index = Math.Clamp(bar.currentIndex + step, 0, bar.tabButtons.Count - 1);
        if (index == bar.currentIndex) return;
        bar.SelectTab(index);
        (bar.Node as ScrollView)?.ScrollTo(bar.tabButtons[bar.currentIndex], margin: Theme.GapSmall);
    }

    void ShowArrows()
    {
        var bar = mainTypeQuestionTabbar;
        previousSectionButton.Interactable = bar.currentIndex > 0;
        nextSectionButton.Interactable = bar.currentIndex < bar.tabButtons.Count - 1;
    }

    void ClearContent()
    {
        foreach (var row in subdivideQuestionsContent.Children.ToArray()) row.Destroy();
    }

    AppearanceAnswerContent AddRow() => AppearanceAnswerContent.Create(subdivideQuestionsContent);
}

/// <summary>A pill tab: filled in the accent colour with dark words when current, quiet otherwise.</summary>
public sealed class PillTabClip(Pressable tab, Label label) : TabStateClip
{
    public override void Play(string state, float normalizedTime)
    {
        var on = state == TabBar.EnterState;
        tab.Colour = on ? Theme.Accent : Theme.Control;
        label.Color = on ? Theme.TextOnColour : Theme.TextSecondary;
    }
}

/// <summary>
/// The short white-out while the editor opens: it covers the screen by its middle, when the look and the backdrop
/// change behind it, and is gone at its end. Its progress reads 0..1 like an animation's normalised time.
/// </summary>
public sealed class LoadingCurtain : Component
{
    public const float Seconds = 0.9f;

    public float normalizedTime { get; private set; } = 1;
    UIElement panel = null!;

    public static LoadingCurtain Create(UIElement layer)
    {
        var glyph = Glyph(Icon.Creature, 160, Theme.Accent);
        glyph.Anchor = Anchors.Center;
        var panel = new Box(glyph)
        {
            Name = "LoadingCurtain", IgnoreLayout = true, Anchor = Anchors.Fill, Fill = SkiaSharp.SKColors.White, Hittable = true,
        };
        panel.SetActive(false);
        layer.Add(panel);
        var curtain = panel.AddComponent<LoadingCurtain>();
        curtain.panel = panel;
        return curtain;
    }

    public void Play()
    {
        normalizedTime = 0;
        panel.Alpha = 0;
        panel.SetActive(true);
    }

    public void Stop()
    {
        normalizedTime = 1;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (normalizedTime >= 1) return;
        normalizedTime = MathF.Min(1, normalizedTime + Frame.DeltaTime / Seconds);
        var t = normalizedTime;
        panel.Alpha = t < 0.35f ? t / 0.35f : t < 0.65f ? 1 : (1 - t) / 0.35f;
    }
}
