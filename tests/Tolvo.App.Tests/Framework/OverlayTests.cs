/*
 * Follows the overlay controllers through their whole life: showing, being answered, being
 * replaced and fading out. The controllers are reached through Instance, and time passes only when
 * a test runs frames, so the lengths passed to Run bracket the moment an overlay should appear or
 * go. Dialog answers come from real taps, either through callbacks or through the task of
 * ShowAsync. One test goes through Overlays.Current, which needs FrameworkOverlays.Install first.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Overlay.DialogController;

namespace Tolvo.App.Tests.Framework;

[Collection(Services.AppStatics.Name)]
public sealed class OverlayTests : FrameworkFixture
{
    static DialogController Dialog => DialogController.Instance;

    public static TheoryData<DialogAppearanceTheme, uint> Themes => new()
    {
        { DialogAppearanceTheme.Default, 0xB7C1FF },
        { DialogAppearanceTheme.Sleep, 0x9EABF8 },
        { DialogAppearanceTheme.Focus, 0x89CBFF },
        { DialogAppearanceTheme.Exercise, 0xFFBE5C },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_dialog_takes_the_colour_of_its_theme(DialogAppearanceTheme theme, uint rgb)
    {
        // Splits the packed colour into red, green and blue: 0x89CBFF becomes 89, CB and FF.
        var colour = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        Dialog.Show("结束专注", "是否结束专注？", "确定", null, "取消", null, theme);
        Run(0.2);
        Assert.Equal(colour, Dialog.titleLine.Fill);
        Assert.Equal(colour, Dialog.titleText.Color);
        Assert.Equal(colour, Dialog.okButtonBackground.Fill);
        // Only the main button takes the theme colour; the cancel button must stay different.
        Assert.NotEqual(colour, ((Box)Dialog.cancelButton.Node).Fill);
        Assert.Throws<ArgumentException>(() => CheckTheme((DialogAppearanceTheme)7));
    }

    [Fact]
    public async Task A_dialog_opened_under_the_loading_mask_can_be_answered_with_the_finger()
    {
        // Both masks and the spinner are up before the dialog opens, so the dialog has to sit
        // above them all to receive a touch.
        LoadingSpinner.Instance.ShowUIMask();
        LoadingSpinner.Instance.Show("加载中");
        GlobalUIMask.Instance.Show();
        var answer = Dialog.ShowAsync("网络错误", "请检查网络后重试", "重试");
        Run(0.2);
        Assert.True(UIInspector.IsReachable(Dialog.okButton.Button));
        Tap(Dialog.okButton.Button);
        // A second tap before the dialog has gone must not count as another answer; the single
        // Click Ok log line below proves it.
        Tap(Dialog.okButton.Button);
        Frames();
        // The status is checked before the await, because awaiting a task that never finishes
        // would hang the test instead of failing it.
        Assert.Equal(TaskStatus.RanToCompletion, answer.Status);
        Assert.True(await answer);
        Run(0.2);
        Assert.False(Dialog.dialogWidgetInstance.ActiveSelf);
        Assert.True(Logs.Has("[Dialog] 网络错误: 请检查网络后重试"));
        Assert.Single(Logs.Lines, l => l.text.Contains("[Dialog] Click Ok"));
    }

    [Fact]
    public async Task A_dialog_replaced_before_its_answer_answers_false_and_its_actions_never_run()
    {
        var first = Dialog.ShowAsync("删除", "确定删除吗？", "删除");
        var ran = new List<string>();
        // Showing a second dialog settles the first one's task with false, so its caller is not
        // left waiting.
        Dialog.Show("保存", "是否保存修改？", "保存", () => ran.Add("ok"), "不保存", () => ran.Add("cancel"));
        Frames();
        Assert.Equal(TaskStatus.RanToCompletion, first.Status);
        Assert.False(await first);
        Assert.Equal("是否保存修改？", Dialog.msgText.Text);
        Tap(Dialog.cancelButton.Button);
        Assert.Equal(["cancel"], ran);
    }

    [Fact]
    public void A_notice_without_auto_hide_stays_open_after_its_button()
    {
        var presses = 0;
        Dialog.ShowMustOk("系统错误", "应用版本过旧，请尽快升级", "确定", () => presses++, autoHide: false);
        Run(0.2);
        Assert.False(Dialog.cancelButton.Node.ActiveSelf);
        Tap(Dialog.okButton.Button);
        Run(0.3);
        Assert.Equal(1, presses);
        Assert.True(Dialog.IsShown);
        // With autoHide off the button remains live, so each press runs the callback again and the
        // caller decides when to close.
        Tap(Dialog.okButton.Button);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_core_services_reach_the_overlays()
    {
        FrameworkOverlays.Install();
        var replaced = false;
        // The last argument is called when another dialog takes this one's place. It runs inside
        // the second ShowDialog call, as no frame passes before the check.
        Overlays.Current!.ShowDialog("提示", "第一个", "确定", null, "取消", null, () => replaced = true);
        Overlays.Current.ShowDialog("提示", "第二个", "确定", null, null, null, null);
        Assert.True(replaced);
        Overlays.Current.ShowMask();
        Assert.True(LoadingSpinner.Instance.IsMaskShown);
        Overlays.Current.HideMask();
        Assert.False(LoadingSpinner.Instance.IsMaskShown);
        Overlays.Current.Toast("网络错误", 1.5f);
        Frames();
        Assert.Contains(UIInspector.VisibleTexts(UILayers.Toasts), t => t.Text == "网络错误");
    }

    [Fact]
    public void A_toast_fades_in_stays_and_fades_out_and_a_new_one_cuts_it_off()
    {
        var toast = ToastController.Instance;
        toast.Show("第一条");
        Run(1.0);
        toast.Show("第二条");
        // A new toast starts again from alpha 0 and does not carry on from the old one's opacity.
        Assert.Equal(0, toast.canvas_group.Alpha);
        Run(0.5);
        Assert.Equal(1, toast.canvas_group.Alpha, 2);
        Assert.Equal("第二条", toast.text.Text);
        // The second toast is now 1.95 s old and still there; 0.1 s later it is gone, so the
        // default life is about 2 s, fades included.
        Run(1.45);
        Assert.True(toast.toastWidgetInstance.ActiveSelf);
        Run(0.1);
        Assert.False(toast.toastWidgetInstance.ActiveSelf);

        toast.Show("很快", 0.2f);
        // With a stay of 0.2 s the toast is still active at 0.65 s and gone at 0.75 s, so the
        // fades add about 0.5 s to the time asked for.
        Run(0.65);
        Assert.True(toast.toastWidgetInstance.ActiveSelf);
        Run(0.1);
        Assert.False(toast.toastWidgetInstance.ActiveSelf);
        Assert.True(Logs.Has("[Toast] 很快"));
    }

    [Fact]
    public void The_spinner_fades_without_blocking_and_a_quick_show_keeps_its_message()
    {
        var spinner = LoadingSpinner.Instance;
        spinner.Show();
        Run(0.25);
        Assert.Equal("加载中", spinner.msgText.Text);
        Assert.Equal(1, spinner.overlayGroup.Alpha);
        // The spinner is fully visible, yet a hit test at its centre finds nothing, so touches
        // pass through it.
        Assert.Null(UIInspector.HitTest(spinner.overlayGroup.WorldRect.Center));
        spinner.Hide();
        Run(0.1);
        // Show arrives while the hide is still fading. The old fade must be dropped, or its end
        // would clear the new message.
        spinner.Show("保存中");
        Run(0.3);
        Assert.Equal("保存中", spinner.msgText.Text);
        spinner.Hide();
        Run(0.3);
        Assert.Equal("", spinner.msgText.Text);
        // Hiding clears the text but leaves the node active, so ActiveSelf does not tell whether
        // the spinner is shown.
        Assert.True(spinner.overlayGroup.ActiveSelf);
    }

    [Fact]
    public void A_tip_stays_until_it_is_hidden()
    {
        var tip = TipController.Instance;
        tip.Show("长按可以拖动排序");
        // Five seconds is well past a toast's default life, which shows that a tip has no timer of
        // its own.
        Run(5);
        Assert.True(tip.widgetInstance.ActiveSelf);
        Assert.Equal(1, tip.basePanel.Alpha);
        tip.Hide();
        // The fade-out ends between 0.45 s and 0.55 s, and only then is the widget switched off.
        Run(0.45);
        Assert.True(tip.widgetInstance.ActiveSelf);
        Run(0.1);
        Assert.False(tip.widgetInstance.ActiveSelf);
    }
}
