/*
 * Tests the Kit controls without a window and checks the reference screens for cut, overlapping or
 * misplaced texts and for touch targets that are too small. The constructor gives each test a
 * reset runtime with a headless platform and a newly installed UI system. Tests of input add a
 * page to UILayers.Pages and send pointer events through UIInput at an element's centre; where a
 * state fades, they also tick the runtime and draw. Tests of looks alone build a separate box with
 * SampleScreens.OnScreen and read it after drawing. The rendered screens are saved as PNG files
 * too, for people to look at.
 */
using System.Numerics;
using SkiaSharp;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Theme;

using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;

/// <summary>The vocabulary's controls under a real pointer, and the reference screens against the rules of the look.</summary>
[Collection("App statics")]
public sealed class VocabularyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory starts from here as
    /// well. Reset comes first, or it would act on what the later lines set up.
    /// </summary>
    public VocabularyTests()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
    }

    /// <summary>
    /// Runs after a failed assertion too, so a broken test doesn't hand its nodes to the next one.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    static string GalleryFolder => Path.Combine(AppContext.BaseDirectory, "gallery");

    static void Tap(UIElement e)
    {
        // Layout has to run first, or the centre could come from an old position and the tap would
        // miss.
        UILayout.Run();
        var p = e.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        // Moves the pointer off the screen, so that no hover is left to colour a later check.
        UIInput.Handle(new PointerMove(new Vector2(-1, -1)));
    }

    /// <summary>
    /// The picture is thrown away; tests call this to bring the tree through layout and drawing
    /// before they read it. The small scale keeps the surface small.
    /// </summary>
    static void Draw(UIElement root) => UIRenderer.RenderToSurface(root, 0.1f).Dispose();

    public static TheoryData<string> Screens => ["list", "focus", "dialog", "empty", "parts", "sheet"];

    /// <summary>
    /// "parts" has no arm of its own and reaches the last one. A name added to Screens without an
    /// arm would therefore test the Parts screen again under the new name.
    /// </summary>
    static Box Build(string name) => name switch
    {
        "list" => SampleListPage.OnScreen().screen,
        "focus" => SampleScreens.OnScreen(SampleScreens.RunningFocus()),
        "dialog" => SampleScreens.EndFocusDialog(),
        "empty" => SampleScreens.EmptySleep(),
        "sheet" => SampleScreens.PurchaseSheet(),
        _ => SampleScreens.Parts(),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Sample_screens_render_at_phone_sizes_and_keep_the_rules_of_the_look(string name)
    {
        var screen = Build(name);
        Directory.CreateDirectory(GalleryFolder);
        // Both sizes follow from a screen of 1080 by 2340 units: times 0.4 that is 432 by 936,
        // times 0.8 it is 864 by 1872.
        foreach (var (scale, width, height) in new[] { (0.4f, 432, 936), (0.8f, 864, 1872) })
        {
            using var surface = UIRenderer.RenderToSurface(screen, scale);
            using var image = surface.Snapshot();
            Assert.Equal((width, height), (image.Width, image.Height));
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(GalleryFolder, $"theme-{name}-{width}x{height}.png"), data.ToArray());
        }

        var bounds = screen.WorldRect;
        var problems = new List<string>();
        // Texts of one layer (a page, or a dialog over it) must neither be cut short, nor overlap, nor leave the screen.
        foreach (var layer in screen.Children.OfType<UIElement>())
        {
            var texts = UIInspector.VisibleTexts(layer);
            foreach (var t in texts)
            {
                if (t.Element is Label { IsTruncated: true }) problems.Add($"cut short: {t.Text}");
                if (!Inside(t.Rect, bounds)) problems.Add($"off screen: {t.Text}");
                // A text with no filled shape above it has no ground and is held only to the
                // screen's bounds.
                if (Ground(t.Element) is { } ground && !Inside(t.Rect, ground.WorldRect)) problems.Add($"outside its {ground.Name}: {t.Text}");
            }
            for (var i = 0; i < texts.Count; i++)
                for (var j = i + 1; j < texts.Count; j++)
                    if (Overlap(texts[i].Rect, texts[j].Rect)) problems.Add($"overlap: {texts[i].Text} / {texts[j].Text}");
        }
        // Whatever takes a finger is at least a finger high.
        foreach (var e in UIInspector.VisibleElements(screen).Where(e => e is Pressable or CheckRing))
            if (e.ActualSize.Y + 2 * e.HitExtension < Theme.MinTouch) problems.Add($"too small to press: {e.Name}");
        // Asserted once at the end, so a failure lists all the problems found on the screen.
        Assert.Empty(problems);
    }

    /// <summary>The nearest filled shape that a text is drawn on: its card, button or chip.</summary>
    static Box? Ground(UIElement e)
    {
        // Starts at the parent, so an element's own fill is not its ground. The first match going
        // up wins: a text on a button inside a card is measured against the button.
        for (var p = e.ParentElement; p != null; p = p.ParentElement)
            if (p is Box { Fill.Alpha: > 0 } or Box { Gradient: not null }) return (Box)p;
        return null;
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding: a right edge at 100.4 still fits into 100. Top is the
    /// edge with the larger Y.
    /// </summary>
    static bool Inside(RectF r, RectF outer) => r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.Right <= outer.Right + 0.5f && r.Top <= outer.Top + 0.5f;

    /// <summary>
    /// Here the slack works the other way: rectangles must share more than half a unit on both
    /// axes, so texts that merely touch don't count.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    [Fact]
    public void A_long_title_stops_short_of_the_header_buttons()
    {
        RoundButton back, help;
        Label title;
        var screen = SampleScreens.OnScreen(Page(Theme.Sleep,
            Header(title = Text("这是一个非常非常长的页面标题，长到放不下一行也放不下两个按钮之间", Style.Heading),
                left: back = BackButton(), right: help = IconButton(Icon.Question))));
        Draw(screen);
        Assert.True(title.IsTruncated);
        // Being cut is not enough; the title must also lie strictly between the two buttons.
        Assert.True(title.WorldRect.X > back.WorldRect.Right && title.WorldRect.Right < help.WorldRect.X);
    }

    [Fact]
    public void A_tapped_tab_is_selected_and_reported_but_a_tab_set_from_code_is_not_reported()
    {
        var tabs = Tabs("待办", "习惯");
        var reported = new List<int>();
        tabs.Changed += reported.Add;
        UILayers.Pages.Add(Page(Theme.Accent, Header(tabs)));

        Tap(tabs.Tabs[1]);
        Assert.Equal([1], reported);
        Assert.Equal(1, tabs.SelectedIndex);
        Assert.Equal((SKColors.Transparent, Theme.Accent), (tabs.Tabs[0].Fill, tabs.Tabs[1].Fill));

        // Neither step may report: the first sets the index from code, the second taps the tab
        // that this has already selected. The list therefore still holds just the first tap.
        tabs.SelectedIndex = 0;
        Tap(tabs.Tabs[0]);
        Assert.Equal([1], reported);
        Assert.Equal(Theme.Accent, tabs.Tabs[0].Fill);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_button_answers_a_tap_unless_it_is_disabled(bool disabled, int taps)
    {
        var count = 0;
        var button = PrimaryButton("确定", () => count++);
        button.Disabled = disabled;
        UILayers.Pages.Add(Page(Theme.Focus, Spacer(), button));
        Tap(button);
        Assert.Equal(taps, count);
        // Read without a tick, so the dimmed look must apply as soon as Disabled is set.
        Assert.Equal(disabled ? Theme.DisabledAlpha : 1, button.Alpha);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // a widget's own scale (a mirrored chevron) stays under the press
    public void A_press_sinks_a_button_over_a_tenth_of_a_second_and_letting_go_restores_it(float mirror)
    {
        var button = PrimaryButton("确定", () => { });
        button.Scale = new Vector2(mirror, 1);
        UILayers.Pages.Add(Page(Theme.Focus, Spacer(), button));
        UILayout.Run();
        var p = button.WorldRect.Center;
        // Each frame covers half the fade, so the first must leave the colour short of its target
        // and the second must reach it.
        void Frame() { Runtime.Tick(Theme.StateFade / 2); Draw(UILayers.Root); }

        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        Frame();
        Assert.NotEqual(Pressable.PressedColour(Theme.Focus), button.Fill);
        Frame();
        Assert.Equal(Pressable.PressedColour(Theme.Focus), button.Fill);
        // The shrink multiplies the button's own scale, so a mirrored button keeps its minus sign:
        // -1 becomes -(1 - PressShrink).
        Assert.Equal(mirror * (1 - Theme.PressShrink), button.Scale.X, 4);

        UIInput.Handle(new PointerUp(p, PointerButton.Left));
        // With the pointer gone, the button must return to its resting colour and not to a hovered
        // one.
        UIInput.Handle(new PointerMove(new Vector2(-1, -1)));
        Frame();
        Frame();
        Assert.Equal(Theme.Focus, button.Fill);
        Assert.Equal(mirror, button.Scale.X, 4);
    }

    [Fact]
    public void The_main_action_takes_the_colour_of_the_page_dialog_or_sheet_it_is_on()
    {
        PillButton onPage, onDialog, onSheet, onOwnSheet;
        Draw(SampleScreens.OnScreen(Page(Theme.Exercise, onPage = PrimaryButton("开始"))));
        Draw(SampleScreens.OnScreen(Dialog(Theme.Focus, "结束专注", "是否结束专注？", onDialog = PrimaryButton("确定"))));
        // This sheet names no colour and takes that of the page around it; the one below names its
        // own and has no page.
        Draw(SampleScreens.OnScreen(Page(Theme.Sleep, Sheet(onSheet = PrimaryButton("好的")))));
        Draw(SampleScreens.OnScreen(Sheet(Theme.Play, onOwnSheet = PrimaryButton("去看看"))));
        Assert.Equal([Theme.Exercise, Theme.Focus, Theme.Sleep, Theme.Play],
            new[] { onPage, onDialog, onSheet, onOwnSheet }.Select(b => b.Fill));
    }

    [Fact]
    public void A_page_field_finds_its_node_and_theme_parts_stay_out_of_the_inspector()
    {
        var (screen, page) = SampleListPage.OnScreen();
        Assert.Same(page.addButton, UIInspector.FindByField("addButton", screen));
        // Only the page's own fields may show up as named nodes, not the inner parts that Kit
        // builds. Sorting keeps the check independent of tree order.
        Assert.Equal(["addButton", "backButton", "list", "tabs"],
            UIInspector.NamedNodes(screen).Select(n => n.Name).Order(StringComparer.Ordinal));
    }
}
