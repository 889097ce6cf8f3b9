using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Input;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Activity;

/// <summary>The running focus page, driven as a user would, against the real backend.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class FocusPageTests
{
    sealed record Pages(ActivityWorld World, FocusMainPageView Main, FocusFunctionPageView Running, UIManager Stack);

    static void Run(Func<Pages, Task> body) => MainLoop.Run(async () =>
    {
        await using var world = await ActivityWorld.Start();
        await com.TolvoTech.Tolvo3D.Scripts.Core.AppAssets.Init();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        ButtonPro.busyButtons.Clear();
        ButtonPro.PlaySound = _ => { };
        var root = new Node("Scene");
        Runtime.AddRoot(root);
        var stack = UIManager.Create(root, "FocusPages");
        var main = FocusPages.Mount(stack);
        await Frame.NextFrame();
        main.Initialize();
        await Until(() => !stack.uiIsBusy);
        stack.Back();
        await body(new Pages(world, main, main.funtionPageView, stack));
        return true;
    });

    static async Task Until(Func<bool> done, int frames = 400,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "")
    {
        for (var i = 0; i < frames && !done(); i++) await Frame.NextFrame();
        Assert.True(done(), "never: " + what);
    }

    static void Tap(UIElement e)
    {
        UILayers.Root.LayoutNow();
        var p = e.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        UIInput.Handle(new PointerUp(p, PointerButton.Left));
    }

    static async Task Slide(SlideToEndView slide)
    {
        UILayout.Run();
        var p = slide.KnobElement.WorldRect.Center;
        UIInput.Handle(new PointerDown(p, PointerButton.Left));
        for (var x = 0; x <= 700; x += 50)
        {
            UIInput.Handle(new PointerMove(p + new Vector2(x, 0)));
            await Frame.NextFrame();
        }
        UIInput.Handle(new PointerUp(p + new Vector2(700, 0), PointerButton.Left));
        await Frame.NextFrame();
    }

    static async Task Start(Pages pages, params string[] todos)
    {
        foreach (var todo in todos) pages.Running.viewModel.ChosenTodoItem.Add(new Label(todo, Style.Body));
        pages.Main.functionPageViewModel!.ChosenTodoItem = pages.Running.viewModel.ChosenTodoItem;
        await pages.Main.StartFunction();
        await Until(() => !pages.Stack.uiIsBusy);
    }

    static string Shot(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        UILayers.Root.LayoutNow();
        using var surface = UIRenderer.RenderToSurface(UILayers.Root, 0.4f);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    [Fact]
    public void The_default_focus_counts_down_forty_minutes_into_overtime_and_pays_a_coin_a_minute() => Run(async pages =>
    {
        var running = pages.Running;
        await Start(pages, "学习高等数学");
        Assert.Equal("倒计时40分钟", running.targetText.Text);
        Assert.Equal("已选择", running.todoItemText.Label.Text);
        pages.World.Advance(TimeSpan.FromMinutes(16) + TimeSpan.FromSeconds(19));
        await Frame.NextFrame();
        Assert.Equal("23:41", running.timeText.PlainText);
        Shot("focus-running");

        pages.World.Advance(TimeSpan.FromMinutes(24) + TimeSpan.FromSeconds(46));
        await Frame.NextFrame();
        Assert.Equal("01:05", running.timeText.PlainText);
        Assert.Equal("已超时", running.targetText.Text);

        await Slide(running.slideComponent);
        await Until(() => DialogController.Instance.IsShown);
        Assert.Equal("结束专注", DialogController.Instance.titleText.Text);
        // A second slide while the question stands starts nothing.
        await Slide(running.slideComponent);
        Shot("focus-end-dialog");
        Tap(DialogController.Instance.okButton.Button);
        var settlement = running.settlementPageView;
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "获得了以下奖励：");
        for (var i = 0; i < 10; i++) await Frame.NextFrame();
        Shot("focus-settlement");
        Assert.Equal((1, 41), await pages.World.FocusToday());
        Assert.Equal(41, DailyActivityInfo.Current.FocusCoin);
        Assert.Empty(running.viewModel.ChosenTodoItem);
        Assert.Equal("未选择", running.todoItemText.Label.Text);
    });

    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void Under_ten_minutes_a_focus_can_only_be_dropped(int seconds, bool asks) => Run(async pages =>
    {
        var running = pages.Running;
        await Start(pages, "跑步半小时");
        pages.World.Advance(TimeSpan.FromSeconds(seconds));
        await Frame.NextFrame();
        await Slide(running.slideComponent);
        if (asks)
        {
            await Until(() => DialogController.Instance.IsShown);
            Assert.False(running.slideComponent.CanSlide);
            for (var i = 0; i < 10; i++) await Frame.NextFrame();
            Tap(DialogController.Instance.cancelButton.Button);
            await Until(() => !DialogController.Instance.IsShown);
            await Until(() => running.slideComponent.CanSlide);
            Assert.NotNull(FocusManager.Instance.currentFocus);
            Assert.True(FocusManager.Instance.currentFocus!.isInActivity);
            return;
        }
        var reconfirm = running.terminateFunctionReconfirmPageView;
        await Until(() => reconfirm.Node is UIElement { ActiveSelf: true } && !pages.Stack.uiIsBusy);
        Shot("focus-reconfirm");
        Tap(reconfirm.okButton);
        var settlement = running.settlementPageView;
        await Until(() => settlement.Node is UIElement { ActiveSelf: true } && settlement.awardTip.Text == "未获得奖励");
        Assert.Empty(await pages.World.StoredFocusMinutes());
        Assert.Null(ActivitySaver.Instance.Load());
        Assert.Empty(running.viewModel.ChosenTodoItem);
    });
}
