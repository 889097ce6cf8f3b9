/*
 * Keeps the gallery's catalogue of screens and builds most of them from fixed sample data. A
 * caller takes a Sheet from All and calls its Show, which creates new widgets, sets their starting
 * values, puts the page into a layer and then starts whatever should be moving, such as a
 * countdown or a menu. Changes that should be seen happening go through Tween, which delays them a
 * little. Nothing here takes a screen down again, so the returned list is the caller's handle for
 * doing that.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// Screens that show every widget of the kit with lifelike content, for the gallery: each entry builds its screen into
/// the interface's layers and returns what it put there; a second of frames later the screen is as pictured.
/// </summary>
public static partial class WidgetGallery
{
    /// <summary>
    /// Show is a builder, not a stored screen: each call makes a new set of elements and adds them
    /// to the layers again.
    /// </summary>
    public sealed record Sheet(string Name, Func<List<UIElement>> Show);

    /// <summary>
    /// Holds only method references, so no widget is created until a Show is called. A new builder
    /// needs an entry here to be reachable through this list.
    /// </summary>
    public static readonly IReadOnlyList<Sheet> All =
    [
        new("widgets-focus", Focus),
        new("widgets-pickers", Pickers),
        new("widgets-controls", Controls),
        new("widgets-login", Login),
        new("widgets-list", List),
        new("widgets-home", Home),
        new("widgets-parts", Parts),
        new("widgets-exercise", Exercise),
        new("widgets-tour", Tour),
        new("widgets-tabs", FoldingTabs),
        new("widgets-effects", Effects),
        new("widgets-scrolling", Scrolling),
    ];

    /// <summary>
    /// Wraps the single screen in a list to fit Sheet.Show; a builder that fills more than one
    /// layer has to make its own list, as Tour does.
    /// </summary>
    static List<UIElement> On(UIElement layer, UIElement screen)
    {
        layer.Add(screen);
        return [screen];
    }

    /// <summary>
    /// Changes the element itself and hands the same one back, so it can be used inside a page
    /// expression.
    /// </summary>
    static UIElement Centred(UIElement e)
    {
        e.AlignSelf = Align.Center;
        return e;
    }

    static List<UIElement> Focus()
    {
        // Declared ahead and assigned within the page expression, so that the countdown can be
        // started after the page is in its layer.
        CountDown clock;
        FunctionStageButton stage;
        // The ring takes 0.78 of the dial size inside a box of 0.8, which leaves 0.01 of the dial
        // size free on each side. The clock's format prints its arguments 1 and 2 with two digits
        // each and leaves argument 0 out.
        var page = Page(Theme.Focus,
            Header("专注中", left: IconButton(Icon.Music), right: IconButton(Icon.Lock)),
            Spacer(Theme.GapLarge * 3),
            Centred(new UIElement(
                new RotationTimeBar(Theme.DialSize * 0.78f, Theme.Focus) { Anchor = Anchors.Center },
                clock = new CountDown { Anchor = Anchors.Center, textFormat = "{1:00}:{2:00}" })
            { Size = new Vector2(Theme.DialSize * 0.8f) }),
            Spacer(Theme.GapLarge),
            Centred(new TextAnimation(["专注中", "专注中·", "专注中··", "专注中···"], Style.Caption.WithColor(Theme.Focus)) { deltaTime = 0.4f }),
            Spacer(),
            Centred(new Row(new PauseAndResumeButton(), stage = new FunctionStageButton(Theme.Focus), new PressToClick(IconButton(Icon.Stop), Theme.RoundButton + Theme.Gap))
            { Gap = Theme.GapLarge }),
            Spacer(Theme.GapLarge),
            Centred(new SlideComponent("滑动结束专注")),
            Spacer(Theme.GapLarge * 2));
        var list = On(UILayers.Pages, page);
        clock.BeginCountDown(41, 23, 0);
        return list;
    }

    static List<UIElement> Pickers()
    {
        // The negative step makes the years run downwards, with 2026 as the first entry.
        var year = new Spinner(breadth: 220).WithRange(2026, 2020, -1);
        var month = new Spinner(breadth: 160).WithEntries(Enumerable.Range(1, 12).Select(m => m + "月"));
        // Days up to 28 exist in every month, so the day wheel need not follow the month and year
        // wheels.
        var day = new Spinner(breadth: 160).WithRange(1, 28, 1);
        var hour = new Spinner(axis: Spinner.Direction.Horizontal, length: 900).WithRange(0, 23, 1, "00");
        // Indexes count from zero, so the wheels rest on 2月, on day 28 (1 + 27) and on hour 21.
        month.currentIndex = 1;
        day.currentIndex = 27;
        hour.currentIndex = 21;
        var dates = new Spinner(breadth: 420) { selectionType = Spinner.SelectionType.Date, baseDate = new LocalDate(2026, 12, 12), dateLength = 14, dateDirection = Spinner.DateDir.Forward, dateFormat = "MM月dd日" };
        // Six days on from the base date of 12 December, which shows 12月18日; the wheel holds 14
        // dates.
        dates.currentIndex = 6;
        var page = Page(Theme.Sleep,
            Header("选择日期", left: BackButton(), right: IconButton(Icon.Check)),
            SectionTitle("开始日期"),
            Card(new Row(year, month, day) { Gap = Theme.Gap, Justify = Justify.Center }),
            SectionTitle("提醒时间"),
            Card(Centred(hour), Centred(Text("点", Style.Caption.WithColor(Theme.TextSecondary)))),
            SectionTitle("截止日期"),
            Card(Centred(dates)),
            Spacer());
        return On(UILayers.Pages, page);
    }

    static List<UIElement> Controls()
    {
        var bar = new ProgressScrollBar(Theme.Play, 900, slider: true) { rangeMax = 100 };
        var score = new ProgressScrollBar(Theme.Exercise, 900, caption: true) { rangeMax = 100 };
        var mix = new ProgressScrollBar(Theme.Accent, 900);
        var music = SeveralStageButton.Round(Icon.Play, Icon.Pause);
        // One callback for each of the two icons; they return true and do nothing else.
        music.onStage = [_ => true, _ => true];
        var lockButton = SeveralStageButton.Round(Icon.Unlock, Icon.Lock);
        lockButton.onStage = [_ => true, _ => true];
        // Starts on the second icon, Lock, where the music button keeps its default stage.
        lockButton.originalStage = 1;
        // Starts at 341 and is given the target 360 after the delay at the end, so the number has
        // 19 to climb while the screen is on view.
        var number = new BigNumber { initialValue = 341 };
        var page = Page(Theme.Play,
            Header("设置", left: BackButton()),
            Card(
                Row(Text("背景音乐", Style.Body), Spacer(), new TapSwitcher(Theme.Play, on: true)),
                Row(Text("环境音效", Style.Body), Spacer(), new TapSwitcher(Theme.Play)),
                Text("音量", Style.Caption.WithColor(Theme.TextSecondary)),
                bar),
            Card(Text("今日运动", Style.Heading), score, Text("三种活动的占比", Style.Caption.WithColor(Theme.TextSecondary)), mix),
            Row(new ProgressBall(260, Theme.Done), new Column(
                    new DataMonitor("12.35", "公里"),
                    new DataMonitor("5280", "步") { prefixString = "" },
                    new RecordItems())
            { Flex = 1, Gap = Theme.GapSmall, Padding = new Thickness(Theme.Gap, 0, 0, 0) }),
            Row(music, lockButton, Spacer(), Text("金币", Style.Body.WithColor(Theme.TextSecondary)), number),
            Spacer());
        bar.Progress = 0.8f;
        score.Progress = 0.62f;
        mix.Progress = 1;
        // The three shares add up to 1 and divide the bar's fill image, which is why mix has its
        // Progress set to the full 1 first.
        new ProgressScrollBarColorComponent(mix.progressImage).SetColor([0.35f, 0.4f, 0.25f]);
        var list = On(UILayers.Pages, page);
        ((RecordItems)page.Descendants().OfType<RecordItems>().First()).SetScore(12.345f, "公里", 60);
        // The record and the ball were created inside the page expression and have no variables,
        // so they are looked up by type. First takes the first match and throws if there is none:
        // a second RecordItems placed earlier in the page would receive these values instead.
        page.Descendants().OfType<RecordItems>().First().SetStringDate("12月12日-12月18日");
        page.Descendants().OfType<ProgressBall>().First().progress = 0.72f;
        // Delayed so that the page is up before the number begins to change.
        Tween(() => number.target = 360);
        return list;
    }

    static List<UIElement> Login()
    {
        // Only this one of the three input panels needs a variable, for the call made after the
        // page is in its layer.
        InputPanel code;
        var page = Page(Theme.Accent,
            Header("登录", left: BackButton()),
            Spacer(Theme.GapLarge),
            Text("欢迎来到托沃", Style.Title),
            Text("用手机号登录，开始和托沃一起自律", Style.Body.WithColor(Theme.TextSecondary)),
            Spacer(Theme.GapLarge),
            new InputPanel(InputPanel.Kind.Phone, "请输入手机号") { Anchor = Anchors.TopStretch },
            code = new InputPanel(InputPanel.Kind.Code, "请输入验证码"),
            new InputPanel(InputPanel.Kind.Password, "请输入密码"),
            Spacer(Theme.GapLarge),
            PrimaryButton("登录"),
            Spacer());
        var list = On(UILayers.Pages, page);
        code.ResetVerifycodeCD();
        return list;
    }

    static List<UIElement> List()
    {
        // Indexes count from zero: i % 3 == 1 gives a date to rows 1, 4 and 7, and i % 4 == 2
        // gives the exercise colour to rows 2 and 6. Other rows pass null for the date, so the
        // list mixes rows with and without one.
        var rows = new[] { "整理书桌", "学习高等数学", "跑步半小时", "买牛奶", "给妈妈打电话", "写周报", "读二十页书", "练习吉他", "收拾衣柜", "浇花" }
            .Select((t, i) => (UIElement)ListRow(t, i % 3 == 1 ? "12月18日 20:30" : null, leading: Check(i % 4 == 2 ? Theme.Exercise : Theme.Focus)))
            .ToArray();
        // Flex lets the list take the height that the header and the chip strip leave over.
        var list = new ReoderableScrollView(rows) { Flex = 1, Anchor = Anchors.Fill };
        var marquee = new ScrollView(new Row(
                new[] { "快跑", "慢跑", "步行", "骑行", "跳绳", "瑜伽", "游泳", "爬山" }.Select(Chip1).ToArray())
        { Gap = Theme.GapSmall }, Axis.Horizontal)
        { Height = Theme.ChipHeight };
        // Wraps the chip strip and goes into the page in its place, so marquee itself must not be
        // added to the page; both have the same height.
        var tip = new ScrollRectDraggableTip(marquee) { Height = Theme.ChipHeight, Anchor = Anchors.TopStretch };
        var page = Page(Theme.Focus,
            Header(Tabs("待办", "习惯"), left: BackButton()),
            tip,
            list);
        return On(UILayers.Pages, page);
    }

    /// <summary>
    /// Measures the chip with no limit on width and pins the result as its minimum. The value is
    /// taken once, so changing the label later would need a new measurement.
    /// </summary>
    static Node Chip1(string text)
    {
        var chip = Chip(text, onClick: () => { });
        // Must come before the measuring, so that the width found is that of the text on one line.
        chip.Label.Wrap = false;
        // In a row that scrolls sideways a chip keeps its own width.
        chip.MinWidth = chip.Measure(float.PositiveInfinity).X;
        return chip;
    }

    static List<UIElement> Home()
    {
        // The same six tiles go to the panel that lays them out and to the menu controller, so
        // both act on the same elements.
        var entries = new[] { Tile("装扮", Icon.Hat, Theme.Play), Tile("答案之书", Icon.Book, Theme.Sleep), Tile("抽奖", Icon.Star, Theme.Coin),
            Tile("商店", Icon.Bag, Theme.Exercise), Tile("图鉴", Icon.List, Theme.Focus), Tile("形象", Icon.Creature, Theme.Accent) };
        var menuPanel = new Column(Tiles(3, entries))
        {
            Anchor = Anchors.Bottom, Width = 1080 - 2 * Theme.Margin, AnchoredPosition = new Vector2(0, 330), Padding = new Thickness(Theme.Gap),
            Fill = Theme.Sheet, Corners = Theme.CardRadius, OutlineColor = Theme.CardOutline, OutlineWidth = Theme.Hairline,
            Shadows = [new Shadow(Theme.Scrim, Theme.GapLarge, new Vector2(0, -Theme.GapSmall))],
        };
        var homeButton = FloatingButton(Icon.Home);
        // Replaces the placement the button came with: it is now anchored at the bottom, 120 units
        // up, below the panel at 330.
        homeButton.IgnoreLayout = false;
        homeButton.Anchor = Anchors.Bottom;
        homeButton.AnchoredPosition = new Vector2(0, 120);
        var homeControls = new Row(IconButton(Icon.Calendar).WithBadge(Badge()), IconButton(Icon.Mail), IconButton(Icon.Bell), IconButton(Icon.Settings))
        { Anchor = Anchors.TopLeft, AnchoredPosition = new Vector2(Theme.Margin, -Theme.HeaderTop), Gap = Theme.GapSmall };
        // Ties together the button, the top controls, the panel and its tiles, all of which must
        // exist by now; only this controller is added to the page.
        var menu = new TolvoMenuController(homeButton, homeControls, menuPanel, entries);
        var eye = new Box(new Box { Name = "Spark", Size = new Vector2(18), Anchor = Anchors.Center, AnchoredPosition = new Vector2(-8, 10), Corners = Corners.Pill, Fill = Theme.Text })
        { Name = "Eye", Size = new Vector2(56, 64), Anchor = Anchors.Center, AnchoredPosition = new Vector2(0, 24), Corners = Corners.Pill, Fill = Theme.TextOnColour };
        var ball = new Box
        {
            Name = "Ball", Size = new Vector2(260), Anchor = Anchors.Center, Corners = Corners.Pill,
            Gradient = Tolvo.Engine.UI.Gradient.Vertical(Pressable.Mix(Theme.Focus, SkiaSharp.SKColors.White, 0.45f), Theme.Focus, Theme.Sleep),
            Shadows = [Shadow.Glow(Theme.Focus.WithAlpha(120), 90)],
        };
        var area = new Box { Name = "DragArea", Size = new Vector2(300), Anchor = Anchors.Center, Hittable = true };
        // The clip captures ball, so it scales the same element that is passed in beside it. The
        // scale swings between 0.97 and 1.03, and the sine is back at zero for every whole t, so
        // the end of the clip meets its beginning without a jump.
        var creature = new TolvoButtonController(area, eye, ball, new Clip(2, t => ball.Scale = new Vector2(1 + 0.03f * MathF.Sin(t * MathF.Tau))), new ParticleBurst())
        { Size = new Vector2(340) };
        var page = ScenePage(Theme.Accent,
            new StarrySky { IgnoreLayout = true, Anchor = Anchors.Fill, Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0) },
            new FunctionPageBackgroundParticleSystem { IgnoreLayout = true },
            Spacer(Theme.GapLarge * 7),
            Centred(creature),
            Spacer(Theme.Gap),
            Centred(new ArrowGroupController(3, Icon.ChevronUp)),
            Spacer());
        // Added after the page's own content and kept out of its column. The negative margins
        // stretch it past the page's content area, by the same amounts as the starry sky, so the
        // bottom anchors inside count from the larger area.
        page.Add(new UIElement(menu) { Name = "Menu", IgnoreLayout = true, Anchor = Anchors.Fill, Margin = new Thickness(-Theme.Margin, -Theme.HeaderTop, -Theme.Margin, 0) });
        var list = On(UILayers.Pages, page);
        // Comes last, once the menu is part of the page and the page is in its layer.
        menu.ShowMenu();
        return list;
    }

    static List<UIElement> Parts()
    {
        var fanButtons = new[] { Icon.List, Icon.FocusRing, Icon.Moon }.Select(i => (UIElement)IconButton(i)).ToArray();
        var fan = new TolvoTabBar(FloatingButton(Icon.Cabin), null, fanButtons) { canExpand = true };
        fan.mainButton.IgnoreLayout = false;
        fan.mainButton.Anchor = Anchors.Left;
        fan.Size = new Vector2(700, Theme.FloatingButton);
        // The buttons start 20 units after the main button and follow at steps of 140, so their
        // offsets past it are 20, 160 and 300.
        foreach (var (b, i) in fanButtons.Select((b, i) => (b, i))) { b.Anchor = Anchors.Left; b.AnchoredPosition = new Vector2(Theme.FloatingButton + 20 + 140 * i, 0); }
        // Places the four items by hand at 0, 140, 280 and 420 from the left.
        var items = new[] { Icon.Music, Icon.Moon, Icon.Sun, Icon.Heart }.Select((i, n) => (UIElement)new Box(Glyph(i))
        {
            Name = "Item" + n,
            Anchor = Anchors.Left, AnchoredPosition = new Vector2(140 * n, 0), Size = new Vector2(Theme.RoundButton), Corners = Corners.Pill, Fill = Theme.Control
        }).ToArray();
        // Each box was built with its glyph as the only child, so Children[0] is that glyph.
        foreach (var b in items) ((UIElement)b.Children[0]).Anchor = Anchors.Center;
        // The two empty elements have zero size and take up no room. With expandOnEnable set, the
        // panel needs no delayed call of its own, unlike the fan.
        var expand = new ExpandPanel(IconButton(Icon.ChevronRight), new UIElement { Anchor = Anchors.Left, Size = Vector2.Zero },
            new UIElement { Anchor = Anchors.Left, Size = Vector2.Zero }, null, items)
        { Size = new Vector2(700, Theme.RoundButton), expandOnEnable = true };
        // Pivoted on its centre, so that mirroring turns the chevron round in place.
        expand.expandButton.Anchor = new AnchorPreset(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f));
        // The pivot is the button's centre and the anchor the panel's right edge, so moving half a
        // RoundButton to the left brings a button of that size wholly inside.
        expand.expandButton.AnchoredPosition = new Vector2(-Theme.RoundButton / 2, 0);
        var tag = new TagChoseButton(180);
        var tag2 = new TagChoseButton(180);
        var page = Page(Theme.Play,
            Header("小部件", left: BackButton()),
            SectionTitle("展开按钮"),
            Centred(new UIElement(fan) { Size = new Vector2(984, Theme.FloatingButton + Theme.Gap) }),
            SectionTitle("展开面板"),
            expand,
            SectionTitle("音乐"),
            new MusicItem(name: "雨夜书房"),
            new MusicItem(name: "森林清晨的鸟鸣与溪水声，一段很长很长的名字"),
            SectionTitle("头像"),
            new Row(tag, tag2) { Gap = Theme.Gap },
            Spacer());
        var list = On(UILayers.Pages, page);
        // One tag is chosen and the other is not, so both looks are on the page; the callbacks do
        // nothing.
        tag.Initialize("星星", (_, _) => { }, isChosen: true);
        tag2.Initialize("月亮", (_, _) => { }, isChosen: false);
        Tween(() => fan.Expand());
        return list;
    }

    /// <summary>
    /// Runs the action once, 0.2 seconds later. The engine's class needs its full name here because
    /// plain Tween means this method.
    /// </summary>
    static void Tween(Action a) => Tolvo.Engine.Motion.Tween.Call(0.2f, a);

    static List<UIElement> Exercise()
    {
        var map = new ExerciseMap();
        var target = new Spinner(breadth: 260).WithRange(5, 120, 5);
        // Sixth entry of a range that starts at 5 in steps of 5: 5 + 5 × 5 = 30.
        target.currentIndex = 5;
        var creature = new Box { Name = "Creature", Size = new Vector2(160), Corners = Corners.Pill, Gradient = Tolvo.Engine.UI.Gradient.Vertical(Theme.Exercise, Theme.Play) };
        var up = new Glyph(Icon.ChevronUp, Theme.IconSizeLarge, Theme.Exercise);
        var down = new Glyph(Icon.ChevronDown, Theme.IconSizeLarge, Theme.Exercise);
        // The constructor adds the creature and both arrows as children, so they are not listed in
        // the page. The wheel is only listened to, and so goes into the row separately.
        var line = new ExerciseTargetLine(target, creature, up, down) { Layout = new StackLayout(Axis.Vertical) { Gap = Theme.GapSmall, CrossAlign = Align.Center } };
        var page = Page(Theme.Exercise,
            Header("运动中", left: BackButton()),
            new FunctionPageBackgroundParticleSystem { IgnoreLayout = true },
            Centred(map),
            Row(new DataMonitor("3.42", "公里"), Spacer(), new DataMonitor("28:15", ""), Spacer(), new DataMonitor("412", "千卡")),
            new Row(Centred(line), target, Spacer(), new PaddleBar("上滑结束")) { Gap = Theme.GapLarge },
            Spacer());
        var list = On(UILayers.Pages, page);
        var lon = 116.397;
        var lat = 39.909;
        // Draws a curved track of 40 points by adding small steps. The cosine and sine turn the
        // direction a little each time, and the constant 0.00001 keeps the latitude drifting
        // north.
        for (var i = 0; i < 40; i++)
        {
            lon += 0.00004 * Math.Cos(i / 6.0);
            lat += 0.00003 * Math.Sin(i / 5.0) + 0.00001;
            // Sent after the step is added, so the first point is 116.39704, 39.90901 and not the
            // starting pair. Animation is off so that the whole track is laid down at once.
            map.UpdateGPSData(lon, lat, 0.1f, doAnimate: false);
        }
        // Acts as if the wheel had turned: 0.2 is above the 0.02 pause limit, so the down arrow
        // and the creature run at 10 × 0.2 = 2, under the maximum of 3. They keep playing until
        // another spin value arrives.
        line.OnSpin(0.2f);
        return list;
    }

    sealed class GalleryTour : TutorialItem
    {
        public void Start(UIElement target)
        {
            // Set before Begin, since the only step points at entry 0 of this list. That step
            // finishes at once and so returns a completed task.
            followObj = [target];
            Begin([() => { PointAt(0, "点这里，写下今天想做的第一件事"); return Task.CompletedTask; }]);
        }
    }

    static List<UIElement> Tour()
    {
        var add = FloatingButton(Icon.Plus);
        var page = Page(Theme.Focus,
            Header(Tabs("待办", "习惯"), left: BackButton()),
            SectionTitle("今天"),
            ListRow("学习高等数学", "12月18日 20:30", leading: Check(Theme.Focus)),
            ListRow("跑步半小时", leading: Check(Theme.Exercise)),
            Spacer(),
            add);
        // The page and the tour go into different layers, so On is not used and both are returned;
        // a caller has to remove the two together.
        UILayers.Pages.Add(page);
        var tour = new GalleryTour();
        UILayers.Tour.Add(tour);
        // Called last, when the button to point at and the tour itself are both in their layers.
        tour.Start(add);
        return [page, tour];
    }
}
