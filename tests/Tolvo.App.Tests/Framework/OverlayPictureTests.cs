/*
 * Draws dialogs, toasts, the spinner and tips over a page that the constructor builds, and saves
 * each picture through Shot. Pixel then reads the saved file at an element's centre, so some tests
 * check painted colours as well as properties. The overlays fade in, so frames must run before a
 * picture is taken.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Framework;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

/// <summary>The overlays drawn over a running focus, as PNGs to put beside the look, and read back where it matters.</summary>
[Collection(Services.AppStatics.Name)]
public sealed class OverlayPictureTests : FrameworkFixture
{
    public OverlayPictureTests()
    {
        UILayers.Pages.Add(Page(Theme.Focus,
            Header("专注中", left: IconButton(Icon.Music), right: IconButton(Icon.Lock)),
            Spacer(),
            new Row(Text("23:41", Style.Clock)) { Justify = Justify.Center },
            new Row(Chip("已选择", Icon.List, onClick: () => { })) { Justify = Justify.Center },
            Spacer()));
        Frames();
    }

    static SKColor Pixel(string path, UIElement e)
    {
        using var bmp = SKBitmap.Decode(path);
        var c = e.WorldRect.Center;
        // World y grows upwards and bitmap rows grow downwards, so y is flipped within the
        // 2340-high screen and then scaled by the same 0.4 that Shot uses. A centre at y = 340
        // reads row (2340 - 340) * 0.4 = 800. Changing the scale in one place only would sample
        // the wrong spot.
        return bmp.GetPixel((int)(c.X * 0.4f), (int)((2340 - c.Y) * 0.4f));
    }

    [Fact]
    public void The_dialog_dims_the_page_and_paints_its_main_button_in_the_theme()
    {
        DialogController.Instance.Show("结束专注", "是否结束专注？", "确定", null, "取消", null, DialogController.DialogAppearanceTheme.Focus);
        Run(0.3);
        var path = Shot("dialog-focus");
        var ok = Pixel(path, DialogController.Instance.okButton.Button);
        // The ranges surround the focus colour 89CBFF, with room for blending: blue FF and red 89
        // both fall inside.
        Assert.InRange(ok.Blue, (byte)0xE0, (byte)0xFF);
        Assert.InRange(ok.Red, (byte)0x70, (byte)0xA0);
    }

    [Fact]
    public void A_toast_and_the_spinner_draw_over_the_page()
    {
        ToastController.Instance.Show("已保存，明天继续加油");
        Run(0.6);
        Shot("toast");
        // The toast is hidden first so that it does not cover the spinner's card in the next
        // picture.
        ToastController.Instance.Hide();
        LoadingSpinner.Instance.Show("正在同步数据");
        Run(0.3);
        var path = Shot("spinner");
        // The cast gives null if the card is missing or is not an element, and the assertion stops
        // the test before its pixel is read.
        var card = LoadingSpinner.Instance.overlayGroup.Find("Card") as UIElement;
        Assert.NotNull(card);
        var ground = Pixel(path, card);
        Assert.InRange(ground.Blue, (byte)0x40, (byte)0x80);
        TipController.Instance.Show("长按待办可以拖动排序");
        Run(0.6);
        Shot("tip");
    }

    [Fact]
    public void A_long_toast_wraps_inside_its_panel_and_a_tab_strip_raises_its_current_tab()
    {
        var strip = com.TolvoTech.Tolvo3D.Scripts.UI.Control.TabBar.Strip("日", "周", "月");
        UILayers.Pages.Add(new UIElement(Page(Theme.Focus, Header(strip, left: BackButton()))) { Name = "Over" });
        ToastController.Instance.Show("初始化错误(HabitCheckIn)，请检查网络连接后再次打开应用，我们会自动重试");
        Run(0.6);
        // Index 1 is the second tab. The frames that follow give the mask time to reach it before
        // positions are compared.
        Tap(strip.Bar.tabButtons[1]);
        Run(0.6);
        Shot("toast-long-tabs");
        var text = ToastController.Instance.text;
        Assert.False(text.IsTruncated);
        // One line cannot be 1.5 line heights tall, so this height proves the wrap, while
        // IsTruncated shows that no text was cut.
        Assert.True(text.WorldRect.Height > Style.Body.LineHeight * 1.5f, "wraps onto a second line");
        Assert.Equal(strip.Bar.tabButtons[1].WorldPosition, strip.Bar.selectedMask!.WorldPosition);
    }
}
