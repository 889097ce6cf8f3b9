/*
 * Tests the input row in its code and password forms. The code tests tap the request button and
 * let simulated time run, reading the cooldown from the button's text; the password test taps the
 * eye and reads the field's masking.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

namespace Tolvo.App.Tests.Widgets;

public sealed class InputPanelTests : WidgetTestBase
{
    [Fact]
    public void The_code_button_counts_down_ignores_taps_and_comes_back()
    {
        var panel = Show(new InputPanel(InputPanel.Kind.Code, "请输入验证码"));
        var asked = 0;
        // The callback starts the cooldown itself, as a page would after asking for a code.
        panel.onGetVerifycode = () => { asked++; panel.ResetVerifycodeCD(); };
        var button = panel.getVerifycodeButton!;
        Assert.Equal("获取验证码", panel.verifycodeText!.Text);

        Tap(button);
        Assert.Equal(1, asked);
        Assert.Equal("60s后可获取", panel.verifycodeText.Text);
        Tap(button);
        Run(30);
        Tap(button);
        Assert.Equal(1, asked);
        Assert.Equal("30s后可获取", panel.verifycodeText.Text);

        Run(29.5f);
        // At 59.5 s the remaining half second is rounded up to 1; another 0.6 s passes the full
        // minute.
        Assert.Equal("1s后可获取", panel.verifycodeText.Text);
        Run(0.6f);
        Assert.Equal("获取验证码", panel.verifycodeText.Text);
        Tap(button);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void A_hidden_code_button_keeps_its_cooldown_and_ending_it_frees_the_button()
    {
        var panel = Show(new InputPanel(InputPanel.Kind.Code, "请输入验证码"));
        panel.ResetVerifycodeCD();
        Tick();
        panel.getVerifycodeButton!.SetActive(false);
        // Longer than the whole cooldown, yet the text still says 60 afterwards: time does not
        // count while the button is hidden.
        Run(90);
        panel.getVerifycodeButton.SetActive(true);
        Tick();
        Assert.Equal("60s后可获取", panel.verifycodeText!.Text);

        panel.EndCD();
        Tick();
        Assert.Equal("获取验证码", panel.verifycodeText.Text);
    }

    [Fact]
    public void The_eye_shows_and_masks_a_password()
    {
        var panel = Show(new InputPanel(InputPanel.Kind.Password, "请输入密码"));
        // A password starts out masked, so the first tap reveals it.
        Assert.True(panel.inputField.Password);
        Tap(panel.showInputDataToggle!);
        Assert.False(panel.inputField.Password);
        Tap(panel.showInputDataToggle!);
        Assert.True(panel.inputField.Password);
    }
}
