namespace Tolvo.Journeys;

/// <summary>Signing out from a page over home and in again, without a restart.</summary>
public sealed class SignOutJourneys
{
    [Fact]
    public void After_signing_out_from_the_settings_the_next_sign_in_finds_home_working()
    {
        var script =
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000095
            launch
            wait 3s
            tap 527,2015
            tap "退出登录"
            tap "确定"
            see "手机号验证码登录"
            tap "手机号验证码登录"
            tap "同意"
            tap #phoneNumberInputPanel
            type "13800000095"
            tap "获取验证码"
            see "验证码已发送"
            tap #verifyCodeInputPanel
            type @sms
            tap #loginByVerifyCodeButton
            see "点击签到"
            key Escape
            see "星港开张啦"
            wait 1s
            tap "知道了"
            wait 2s
            key Escape
            see "是否确认退出？"
            """;
        Journey.Run(script);
    }
}
