/*
 * Builds the gallery screens for folding tabs, small effects and scrolling. Each builder makes its
 * widgets, sets what can be set on them alone, gathers them into one page and passes it to On,
 * which adds it to the pages layer. Calls that start motion or reach into a widget's parts come
 * after On, when the widgets are already in the tree. The list from On is what the builder
 * returns.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

public static partial class WidgetGallery
{
    static List<UIElement> FoldingTabs()
    {
        // Left out of the delayed Expand calls below, so it shows the folded look; cover does the
        // same for the button strips.
        var folded = new FoldingTabStripView(["快跑", "慢跑", "步行"], Theme.Exercise);
        var open = new FoldingTabStripView(["倒计时", "正计时", "番茄钟"], Theme.Focus);
        open.Bar.currentIndex = 1;
        var music = new FoldingButtonStripView(IconButton(Icon.Music), IconButton(Icon.ChevronLeft), IconButton(Icon.Play),
            IconButton(Icon.Volume), IconButton(Icon.Stop));
        var cover = new FoldingButtonStripView(IconButton(Icon.Music), IconButton(Icon.ChevronLeft), IconButton(Icon.Play));
        var periods = TabBar.Strip("日", "周", "月");
        // One page per label of periods and in the same order, day, week, month, because the tab
        // manager gets the bar and the pages as two separate lists.
        var pages = new[] { ("今日专注", "1 小时 25 分"), ("本周专注", "9 小时 40 分"), ("本月专注", "38 小时 05 分") }
            .Select(p => (UIElement)Card(Text(p.Item1, Style.Caption.WithColor(Theme.TextSecondary)), Text(p.Item2, Style.Title)))
            .ToArray();
        // Takes the bar of the very strip placed above it in the page, so both work on one shared
        // selection.
        var tabPages = new TabManager(periods.Bar, pages) { Anchor = Anchors.TopStretch, Height = 260 };
        var page = Page(Theme.Focus,
            Header("标签", left: BackButton()),
            SectionTitle("收起的标签"),
            folded,
            SectionTitle("展开的标签"),
            open,
            SectionTitle("音乐按钮"),
            new Row(cover, Spacer(), music) { Gap = Theme.Gap },
            SectionTitle("分页"),
            Centred(periods),
            tabPages,
            Spacer());
        var list = On(UILayers.Pages, page);
        // Runs 0.2 seconds after the page is added, by which time the builder has already returned
        // its list.
        Tween(() =>
        {
            open.Bar.Expand();
            music.Bar.Expand();
            periods.Bar.SelectTab(1);
        });
        return list;
    }

    static List<UIElement> Effects()
    {
        var clock = new ClockBar(240, Theme.Sleep);
        var night = new TextColorChanger(Text("夜深了，早点休息", Style.Heading.WithColor(Theme.Sleep))) { brightness = 1.15f };
        var shine = new FlowEffectController(new Box(
                new Column(Text("本周专注", Style.Caption.WithColor(Theme.TextOnColour)), Text("9 小时 40 分", Style.Title.WithColor(Theme.TextOnColour)))
                { Anchor = Anchors.Left, AnchoredPosition = new Vector2(Theme.CardPadding, 0) })
        { Fill = Theme.Focus, Corners = Theme.CardRadius })
        { Size = new Vector2(1080 - 2 * Theme.Margin, 220), timeInterval = 0.5f, flowTime = 1 };
        // Each tuple is hue, saturation, brightness in that order: the third swatch gets hue 1.2,
        // saturation 0.7 and brightness 1.2 over the same base colour, while the first passes 1
        // for all three.
        var tints = new[] { (1f, 1f, 1f), (0.8f, 1.1f, 1.1f), (1.2f, 0.7f, 1.2f) }.Select(f =>
            (UIElement)new ImageColorChanger(new Box { Corners = Theme.CardRadius })
            {
                Size = new Vector2(280, 160), baseColor = Theme.Play, hue = f.Item1, saturation = f.Item2, brightness = f.Item3,
            }).ToArray();
        // IgnoreLayout keeps the bar out of the page's column, so its position has to be set by
        // hand below.
        var bar = new SideBarController { preview = true, h = 2.2f, IgnoreLayout = true };
        var page = Page(Theme.Sleep,
            Header("小效果", left: BackButton()),
            SectionTitle("时钟"),
            new Row(clock, new Column(night, new ShowFrameRate()) { Gap = Theme.GapSmall, CrossAlign = Align.Start }) { Gap = Theme.GapLarge },
            SectionTitle("流光"),
            shine,
            SectionTitle("调色"),
            new Row(tints) { Gap = Theme.GapSmall, Justify = Justify.SpaceBetween },
            SectionTitle("边缘返回"),
            Text("从屏幕左边缘向右滑动时，边栏随手指鼓起", Style.Body.WithColor(Theme.TextSecondary)),
            Spacer(),
            bar);
        var list = On(UILayers.Pages, page);
        // Places the bar 0.28 × 2340 = 655.2 units up from its anchor; positive y points upwards.
        bar.AnchoredPosition = new Vector2(0, 2340 * 0.28f);
        bar.sideBarImage.Material!.SetFloat(SideBarController.EyesAlpha, 1);
        return list;
    }

    static List<UIElement> Scrolling()
    {
        // Shared text only: Chip1 is run afresh for the marquee and for each day, so every row
        // owns its chips, 9 + 5 × 9 = 54 in all.
        var kinds = new[] { "快跑", "慢跑", "步行", "骑行", "跳绳", "瑜伽", "游泳", "爬山", "拉伸" };
        var marquee = new ScrollViewCarousel(new ScrollView(new Row(kinds.Select(Chip1).ToArray()) { Gap = Theme.GapSmall }, Axis.Horizontal))
        { Anchor = Anchors.TopStretch, Height = Theme.ChipHeight };
        var refresh = new RefreshableScollView(
            ListRow("学习高等数学", "12月16日", leading: Check(Theme.Focus, true)),
            ListRow("跑步半小时", "12月16日", leading: Check(Theme.Exercise)),
            ListRow("写周报", "12月17日", leading: Check(Theme.Focus)))
        { Anchor = Anchors.TopStretch, Height = 520 };
        var days = new[] { "周一", "周二", "周三", "周四", "周五" };
        var rows = days.Select(d => (Node)new Column(
                Text(d, Style.Caption.WithColor(Theme.TextSecondary)),
                new ScrollView(new Row(kinds.Select(Chip1).ToArray()) { Gap = Theme.GapSmall }, Axis.Horizontal) { Height = Theme.ChipHeight, AlignSelf = Align.Stretch })
        { Gap = Theme.GapSmall / 2 }).ToArray();
        // The glows are siblings of the scrolling list, not part of its content, so they stay at
        // the box's edges while the rows move.
        var glowTop = Glow();
        var glowBottom = Glow();
        // Stretched across the top edge with the pivot on that edge, so added height grows
        // downwards into the list; the bottom glow mirrors this and grows upwards.
        glowTop.Anchor = new AnchorPreset(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        glowBottom.Anchor = new AnchorPreset(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        var week = new ScrollView(new Column(rows) { Gap = Theme.Gap }) { Name = "Week", Flex = 1, Anchor = Anchors.Fill };
        var weekBox = new UIElement(week, glowTop, glowBottom) { Name = "WeekBox", Flex = 1, AlignSelf = Align.Stretch, ClipChildren = true };
        // Each day's row scrolls sideways inside this vertical list, so the tool is handed the
        // outer view.
        week.AddComponent(new ScrollRectFixTool { verticalScrollRect = week });
        week.AddComponent(new VerticalScrollViewDamping { scrollRect = week, topContent = glowTop, bottomContent = glowBottom, topStrethSize = 0.6f });
        var page = Page(Theme.Exercise,
            Header("滚动", left: BackButton()),
            marquee,
            SectionTitle("下拉加载更早的待办"),
            refresh,
            SectionTitle("每天的运动"),
            weekBox);
        var list = On(UILayers.Pages, page);
        // Started without being awaited, so the builder can return at once; the text labels a
        // failure.
        marquee.StartCarousel().Forget("[WidgetGallery] marquee failed");
        // Set before PlayAnim, so the animation starts with the padding equal to the whole range
        // height.
        refresh.contentPaddingOfffset = refresh.rangeHeight;
        refresh.PlayAnim();
        return list;
    }

    /// <summary>A soft band of light that stretches at a list's end.</summary>
    static Box Glow() => new()
    {
        Name = "Glow", IgnoreLayout = true, Height = Theme.GapSmall, BlocksHits = false,
        Gradient = Tolvo.Engine.UI.Gradient.Vertical(Theme.Accent.WithAlpha(0), Theme.Accent.WithAlpha(90), Theme.Accent.WithAlpha(0)),
    };
}
