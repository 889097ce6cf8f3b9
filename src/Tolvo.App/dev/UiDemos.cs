/*
 * Puts the app's dialog, toast, page stack, back key handling and several widgets on a development
 * panel, to be tried by hand. The tools that stage widgets build them in Describe and attach
 * handlers and starting values in Start, so Describe has to run first or Start would meet null
 * fields. The page stepper instead builds its pages in Start, on a page manager of its own. The
 * back key demo hands GoBackController a closing action for each page it opens, while the other
 * widget demos mostly pass an event from one control to another.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>The yes/no dialog, with the answer in the log.</summary>
public sealed class TestDialog : DevTool
{
    public override void Describe(DevInspector panel) => panel.Operation(nameof(ShowTask), ShowTask);

    /// <summary>
    /// Each button has its own callback, so the log tells which of the two was pressed.
    /// </summary>
    public void ShowTask() =>
        DialogController.Instance.Show("标题", "内容内容内容内容\n内容内容", "确定", () => Print("点击确定"), "取消", () => Print("点击取消"));
}

/// <summary>A toast of two seconds.</summary>
public sealed class TestToast : DevTool
{
    public override void Describe(DevInspector panel) => panel.Operation(nameof(ShowTask), ShowTask);

    public void ShowTask() => ToastController.Instance.Show("网络连接", 2);
}

/// <summary>Holds an in-app web view; this host has none, so the scene is its frame alone.</summary>
public sealed class TestWeb : DevTool
{
    public override void Describe(DevInspector panel) { }
}

/// <summary>An empty component, where a scene's error handling is tried by hand.</summary>
public sealed class TestErrHandler : DevTool
{
    public override void Describe(DevInspector panel) { }
}

/// <summary>Steps through a list of pages on one stack, each pushed as a full page or popped up.</summary>
public sealed class TestShowSleepModuleUI : DevTool
{
    /// <summary>One entry: the page, whether it is pushed as a full page (else popped up), and whether to go back once first.</summary>
    public sealed record TestStruct(UIElement ui, bool forwardOrPop, bool backLastone);

    /// <summary>
    /// Position of the entry that ShowNext opens next, not of the one on show; it can be edited in
    /// the panel to jump.
    /// </summary>
    public int index;
    public UIManager uiManager = null!;
    /// <summary>
    /// Empty until Start fills it, so the panel's list is blank before then.
    /// </summary>
    public List<TestStruct> ui = [];

    public override void Describe(DevInspector panel) =>
        panel.Number(nameof(index), () => index, v => index = v)
            .Show("ui", () => string.Join("\n", ui.Select((e, i) => $"{i}: {e.ui.Name} · {(e.forwardOrPop ? "Forward" : "Popup")}{(e.backLastone ? " · Back" : "")}")))
            .Operation(nameof(ShowNext), ShowNext);

    protected override void Start()
    {
        // Has to exist before the list below, since each entry's page is registered with it while
        // the list is built.
        uiManager = UIManager.Create(Node, "StepperPages");
        // The entries cover the three ways of opening: a full page, a sheet popped up over it, and
        // a full page that first goes back once. That step back comes before the push, so the
        // sheet is taken off before the third page goes on.
        ui =
        [
            new(uiManager.AddPage(DemoPage("第一页", Theme.Focus)), true, false),
            new(uiManager.AddPage(DemoSheet("弹出页")), false, false),
            new(uiManager.AddPage(DemoPage("第三页", Theme.Sleep)), true, true),
        ];
    }

    public void ShowNext()
    {
        // Wraps round and also catches a number typed out of range. After the third entry index is
        // 3, equal to the count, so the next call starts again at 0 and leaves index at 1.
        if (index < 0 || index >= ui.Count) index = 0;
        var entry = ui[index];
        // Must come before the new page is opened; afterwards it would act on that page instead of
        // the previous one.
        if (entry.backLastone) uiManager.Back();
        if (entry.forwardOrPop) uiManager.Forward(entry.ui);
        else uiManager.Popup(entry.ui);
        // Advanced only after the page has opened, so if opening throws, the same entry is tried
        // again next time.
        index++;
    }

    /// <summary>
    /// The back button goes through the manager and leaves index alone, so the next button
    /// continues with the following entry and does not reopen the page just closed.
    /// </summary>
    UIElement DemoPage(string title, SKColor colour)
    {
        var page = Page(colour,
            Header(title, left: BackButton(() => uiManager.Back())),
            Text("页面栈上的演示页", Style.Body.WithColor(Theme.TextSecondary)),
            Spacer(),
            PrimaryButton("下一页", ShowNext),
            Spacer(Theme.GapLarge));
        // The panel's entry list shows this name.
        page.Name = title;
        return page;
    }

    UIElement DemoSheet(string title)
    {
        var sheet = Sheet(Text(title, Style.Heading), Text("弹出在当前页之上", Style.Body.WithColor(Theme.TextSecondary)),
            ButtonRow(SecondaryButton("返回", () => uiManager.Back()), PrimaryButton("下一页", ShowNext)));
        sheet.Name = title;
        return sheet;
    }
}

/// <summary>Three pages, each put on the back stack as it opens, so the back key closes the newest first.</summary>
public sealed class PhoneBackTest : DevTool
{
    /// <summary>
    /// Created hidden in Start and switched on and off afterwards, not rebuilt for each opening.
    /// </summary>
    public UIElement page1 = null!, page2 = null!, page3 = null!;
    /// <summary>
    /// Describe creates the buttons without a click action, because the pages they open exist only
    /// after Start.
    /// </summary>
    public PillButton enter1Btn = null!, enter2Btn = null!, enter3Btn = null!;

    public override void Describe(DevInspector panel)
    {
        panel.Stage(ButtonRow(enter1Btn = SecondaryButton("页面 1"), enter2Btn = SecondaryButton("页面 2"), enter3Btn = SecondaryButton("页面 3")))
            .Stage(Text("打开几页，再按 Esc（返回键）逐一关闭", Style.Caption.WithColor(Theme.TextSecondary)));
    }

    protected override void Start()
    {
        // Only the access matters and the value is dropped: the controller is reached here, before
        // any page can be pushed onto it.
        _ = GoBackController.Instance;
        var layer = SceneCanvas.Create(Node, UILayers.Pages, "PhoneBackPages");
        page1 = Demo(layer, "页面 1", 0);
        page2 = Demo(layer, "页面 2", 1);
        page3 = Demo(layer, "页面 3", 2);
        enter1Btn.OnClick = () => enterPage(page1);
        enter2Btn.OnClick = () => enterPage(page2);
        enter3Btn.OnClick = () => enterPage(page3);
    }

    /// <summary>
    /// Depth picks the outline colour and staggers the cards so that those beneath stay visible:
    /// depths 0, 1 and 2 give widths 760, 680 and 600 and vertical offsets 0, -120 and -240. A
    /// depth above 2 has no colour and would throw.
    /// </summary>
    static UIElement Demo(UIElement layer, string title, int depth)
    {
        var colours = new[] { Theme.Focus, Theme.Exercise, Theme.Sleep };
        var page = Card(Text(title, Style.Heading), Text("按返回键关闭", Style.Body.WithColor(Theme.TextSecondary)));
        page.Name = title;
        page.Fill = Theme.Sheet;
        page.OutlineColor = colours[depth];
        page.OutlineWidth = Theme.RingWidth;
        page.Anchor = Anchors.Center;
        page.Width = 760 - depth * 80;
        page.AnchoredPosition = new System.Numerics.Vector2(0, -depth * 120);
        // Hidden until enterPage shows it.
        page.SetActive(false);
        layer.Add(page);
        return page;
    }

    /// <summary>
    /// Shows the page and pushes one back entry for it; the two belong together, since the entry's
    /// callback is what hides the page again.
    /// </summary>
    public void enterPage(UIElement page)
    {
        page.SetActive(true);
        Push(page);
    }

    /// <summary>
    /// The callback captures its own page, so the controller can close entries in its own order
    /// without knowing what they are. It hides the page and reports true.
    /// </summary>
    void Push(UIElement page) =>
        GoBackController.Instance.PushState(GoBackLevel.Page, page.Name, () =>
        {
            page.SetActive(false);
            return true;
        });
}

/// <summary>Dragging the second bar sets the progress of the first, out of 1000.</summary>
public sealed class ProgressScrollBarExample : DevTool
{
    public ProgressScrollBar bar1 = null!, bar2 = null!;

    public override void Describe(DevInspector panel)
    {
        // Only the second bar is made as a slider; the first just displays and carries a caption.
        bar1 = new ProgressScrollBar(Theme.Exercise, 900, caption: true);
        bar2 = new ProgressScrollBar(Theme.Play, 900, slider: true);
        panel.Stage(Text("进度", Style.Caption.WithColor(Theme.TextSecondary))).Stage(bar1)
            .Stage(Text("拖动这里", Style.Caption.WithColor(Theme.TextSecondary))).Stage(bar2)
            .Show("bar1.Progress", () => bar1.Progress.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Start()
    {
        // The range is set before the first progress value, so that value is already taken against
        // 1000.
        bar1.rangeMax = 1000;
        bar1.Progress = 0;
        bar2.onValueChanged += ValueChangedFunction;
    }

    /// <summary>
    /// The value is handed over as it arrives, with no conversion between the ranges of the two
    /// bars.
    /// </summary>
    public void ValueChangedFunction(float value) => bar1.Progress = value;
}

/// <summary>The wheel picker in its three selection modes.</summary>
public sealed class SpinnerExample : DevTool
{
    public Spinner spinner = null!;
    public PillButton commonModeButton = null!, dateModeButton = null!, rangeModeButton = null!;

    public override void Describe(DevInspector panel)
    {
        spinner = new Spinner(breadth: 480);
        spinner.AlignSelf = Align.Center;
        panel.Stage(spinner)
            .Stage(ButtonRow(commonModeButton = SecondaryButton("普通"), dateModeButton = SecondaryButton("日期"), rangeModeButton = SecondaryButton("范围")))
            .Show("selectionType", () => spinner.selectionType.ToString());
    }

    protected override void Start()
    {
        commonModeButton.OnClick = SetCommonMode;
        dateModeButton.OnClick = SetDateMode;
        rangeModeButton.OnClick = SetRangeMode;
        // Gives the wheel a mode and content before any button is pressed.
        SetCommonMode();
    }

    /// <summary>
    /// All three mode methods follow the same order: the mode, then the values that belong to it,
    /// then ResetAll. Keep ResetAll last, so it runs with the new settings in place.
    /// </summary>
    public void SetCommonMode()
    {
        spinner.selectionType = Spinner.SelectionType.Manual;
        // The second argument of Range is a count, so this makes seven entries numbered 1 to 7.
        spinner.selections = [.. Enumerable.Range(1, 7).Select(i => "Seletion " + i)];
        spinner.ResetAll();
    }

    public void SetDateMode()
    {
        spinner.selectionType = Spinner.SelectionType.Date;
        // Worked out at each press, so the base follows the current day: ten days back, with a
        // length of ten counted forward from there.
        spinner.baseDate = DateTimeUtil.Today().PlusDays(-10);
        spinner.dateLength = 10;
        spinner.dateDirection = Spinner.DateDir.Forward;
        spinner.ResetAll();
    }

    public void SetRangeMode()
    {
        spinner.selectionType = Spinner.SelectionType.Range;
        // From 0 to 20 in steps of 2: 0, 2, 4 and so on.
        spinner.rangeMin = 0;
        spinner.rangeMax = 20;
        spinner.rangeStep = 2;
        spinner.ResetAll();
    }
}

/// <summary>A tab strip that colours a picture red, green or blue.</summary>
public sealed class TabbarExample : DevTool
{
    public TabBar tabbar = null!;
    public Box exampleImage = null!;

    public override void Describe(DevInspector panel)
    {
        var strip = TabBar.Strip("红", "绿", "蓝");
        strip.AlignSelf = Align.Center;
        // The strip is what goes on the stage; its inner bar is kept because that is where tab
        // changes are reported.
        tabbar = strip.Bar;
        exampleImage = new Box { Name = "ExampleImage", Height = 240, Corners = Theme.CardRadius };
        panel.Stage(strip).Stage(exampleImage);
    }

    protected override void Start()
    {
        // Subscribed before InitTab, so a change raised during initialisation already reaches the
        // picture, which is given no fill until OnTabChange runs.
        tabbar.onTabChange += OnTabChange;
        tabbar.InitTab();
    }

    /// <summary>
    /// The cases follow the order of the labels given to the strip in Describe. A further tab needs
    /// its own case, or selecting it throws.
    /// </summary>
    public void OnTabChange(int index) => exampleImage.Fill = index switch
    {
        0 => new SKColor(255, 0, 0, 255),
        1 => new SKColor(0, 255, 0, 255),
        2 => new SKColor(0, 0, 255, 255),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "The example has three tabs"),
    };
}

/// <summary>An on/off switch that says which way it stands.</summary>
public sealed class TapSwitcherExample : DevTool
{
    public ImageTapSwitcher tapSwitcher = null!;
    public Label text = null!;

    public override void Describe(DevInspector panel)
    {
        // Starts off, in step with the label's first text below; OnToggle changes the text only
        // when a toggle is reported.
        tapSwitcher = new ImageTapSwitcher(false, Theme.Play);
        text = Kit.Text("Turn Off", Style.Body);
        text.Literal = true;
        panel.Stage(Row(text, Spacer(), tapSwitcher));
    }

    protected override void Start() => tapSwitcher.onToggle += OnToggle;

    public void OnToggle(bool isOn) => text.Text = isOn ? "Turn On" : "Turn Off";
}

/// <summary>A button whose click waits a second before it logs, and keeps its group busy meanwhile.</summary>
public sealed class TestAsyncButton : DevTool
{
    public PillButton button = null!;

    public override void Describe(DevInspector panel)
    {
        button = PrimaryButton("异步点击");
        panel.Stage(button).Operation(nameof(TestFunc3), TestFunc3);
    }

    /// <summary>
    /// Registered as an async listener so the button gets the task to wait on; a plain click action
    /// would return at the first await.
    /// </summary>
    protected override void Start() => button.Pro().AddAsyncListener(TestAsyncFunc1);

    public async Task TestAsyncFunc1()
    {
        await Frame.Delay(1);
        Print("1");
    }

    /// <summary>
    /// Runs from the panel and not from the button, so it can log while the button's click is still
    /// waiting.
    /// </summary>
    public void TestFunc3() => Print("3");
}
