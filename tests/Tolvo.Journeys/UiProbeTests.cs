/*
 * Builds a small page with two labelled buttons on a headless platform and checks what UiProbe
 * reports about it. The runtime and the UI layers are static, so the class sits in a named
 * collection, which xUnit never runs in parallel with itself, and resets the runtime before and
 * after each test. xUnit makes a new instance per test, so each starts from the constructor's
 * page. A test that changes a layer ticks a frame before it asks the probe again.
 */
using SkiaSharp;
using Tolvo.Driver.Child;
using Tolvo.Driver.Script;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Journeys;

/// <summary>How the driver finds what a script names, on an interface built in process.</summary>
[Collection("Statics")]
public sealed class UiProbeTests : IDisposable
{
    sealed class Form : Component
    {
        /// <summary>
        /// Looked up by this field's own name: the box it holds is named "save", so renaming the
        /// field breaks the FieldTarget lookup.
        /// </summary>
        public Box saveButton = null!;
    }

    readonly UiProbe probe = new();
    readonly Box save, saveAll;
    readonly Form form;

    public UiProbeTests()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        var page = new Box { Name = "page", Fill = SKColors.White };
        save = new Box(new Label("保存")) { Name = "save", Anchor = Anchors.Center, Size = new(300, 120), Fill = SKColors.Gray };
        saveAll = new Box(new Label("全部保存")) { Name = "saveAll", Anchor = Anchors.Top, Size = new(300, 120), Fill = SKColors.Gray };
        page.Add(saveAll, save);
        UILayers.Pages.Add(page);
        form = page.AddComponent<Form>();
        form.saveButton = save;
        Runtime.Tick(1.0 / 60);
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Texts_match_exactly_first_then_by_containing()
    {
        // "保存" is also part of "全部保存", which was added first, yet the exact label wins; "全部"
        // equals no label and falls back to the one containing it.
        Assert.Equal(save.WorldRect.Center, probe.Find(new TextTarget("保存")).Point);
        Assert.Equal(saveAll.WorldRect.Center, probe.Find(new TextTarget("全部")).Point);
        Assert.Equal(save.WorldRect.Center, probe.Find(new FieldTarget("saveButton")).Point);
        Assert.Contains("no visible text", probe.Find(new TextTarget("删除")).Why);
        Assert.Contains("no field named nothing", probe.Find(new FieldTarget("nothing")).Why);
        Assert.True(probe.TakesInput);
        Assert.Equal(["全部保存", "保存"], probe.VisibleTexts().Order().Reverse());
    }

    [Fact]
    public void A_toast_is_still_seen_after_it_is_gone_until_the_next_input()
    {
        var toast = new Label("已保存") { Anchor = Anchors.Center };
        UILayers.Toasts.Add(toast);
        Runtime.Tick(1.0 / 60);
        probe.NoteToasts();
        toast.Destroy();
        Runtime.Tick(1.0 / 60);
        // Noting again with the toast gone must not drop what the first call recorded.
        probe.NoteToasts();

        Assert.DoesNotContain("已保存", probe.VisibleTexts());
        Assert.Contains("已保存", probe.ToastsSeen);
        probe.ForgetToasts();
        Assert.Empty(probe.ToastsSeen);
    }

    [Fact]
    public void A_mask_covers_targets_and_holds_keys()
    {
        // Alpha 80 of 255 leaves the page showing through, yet the button counts as covered.
        UILayers.Masks.Add(new Box { Name = "spinner", Fill = SKColors.Black.WithAlpha(80) });
        Runtime.Tick(1.0 / 60);

        var (point, why) = probe.Find(new TextTarget("保存"));
        Assert.Null(point);
        Assert.Contains("covered", why);
        Assert.True(probe.Masked);
        Assert.False(probe.TakesInput);
    }
}
