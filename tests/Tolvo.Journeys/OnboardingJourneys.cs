using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// A new account's first run: typed lines, a nickname refused and then taken, the home screen's tour through its
/// eighteen steps to the end, Escape held off, no guide after a restart, and the manual's sixteen-step replay.
/// </summary>
public sealed class OnboardingJourneys
{
    [Fact]
    public void A_new_account_is_guided_and_toured_once_and_the_manual_replays_the_tour()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        var script =
            """
            clock 2026-12-18T21:00:00 Asia/Shanghai
            launch
            tap "手机号验证码登录"
            tap "同意"
            tap "手机号验证码登录"
            tap #phoneNumberInputPanel
            type "13800000001"
            tap "获取验证码"
            see "验证码已发送"
            tap #verifyCodeInputPanel
            type @sms
            tap #loginByVerifyCodeButton
            see "你好呀"
            key Escape
            wait 1s
            gone "是否确认退出"
            wait 6s
            tap #userInputButton
            wait 10s
            tap #userInputButton
            wait 6s
            tap #userInputButton
            wait 1s
            tap "好呀，我们开始吧"
            wait 2s
            tap #inputField
            type "a b"
            tap "就叫这个"
            see "用户名包含特殊字符"
            tap #inputField
            key Backspace
            key Backspace
            key Backspace
            type "傻逼"
            tap "就叫这个"
            see "用户名包含非法词汇"
            see "托沃"
            tap #inputField
            key Backspace
            key Backspace
            type "小星"
            tap "就叫这个"
            wait 2s
            see "很高兴认识你"
            wait 6s
            tap #userInputButton
            wait 8s
            tap #userInputButton
            wait 1s
            tap "出发吧"
            see "欢迎来到太空舱"
            wait 2s
            see "欢迎来到太空舱"
            tap 540,300
            see "这里可以装修舱室"
            wait 2s
            see "这里可以装修舱室"
            tap 540,300
            see "这里是中枢控制"
            wait 2s
            see "这里是中枢控制"
            tap 540,300
            see "请点击此处进入菜单页面"
            wait 2s
            see "请点击此处进入菜单页面"
            tap 540,300
            key Escape
            wait 1s
            gone "是否确认退出"
            see "请点击此处进入菜单页面"
            wait 1s
            tap "菜单"
            see "这里可跳转至待办事项页面"
            wait 2s
            see "这里可跳转至待办事项页面"
            tap 540,300
            see "这里简要显示了当天"
            wait 2s
            see "这里简要显示了当天"
            tap 540,300
            see "当天主要活动数据概览"
            wait 2s
            see "当天主要活动数据概览"
            tap 540,300
            see "请点击此处进入舱室页面"
            wait 2s
            see "请点击此处进入舱室页面"
            tap "舱室"
            see "舱室页面主要分为"
            wait 2s
            see "舱室页面主要分为"
            tap 540,300
            see "下方进度条代表"
            wait 2s
            see "下方进度条代表"
            tap 540,300
            see "请点击此处进入托沃页面"
            wait 2s
            see "请点击此处进入托沃页面"
            tap "托沃"
            see "让我们先来定制托沃形象吧"
            wait 2s
            see "让我们先来定制托沃形象吧"
            tap "形象"
            see "这里可以选择主要捏脸项目"
            wait 2s
            see "这里可以选择主要捏脸项目"
            tap 540,300
            see "这里可以设置详细的捏脸数据"
            wait 2s
            see "这里可以设置详细的捏脸数据"
            tap 540,300
            tap #saveButton
            see "QQ空间"
            tap #closeButton
            gone "QQ空间"
            see "您的形象将会在这里展示"
            wait 2s
            see "您的形象将会在这里展示"
            tap 540,300
            see "这里显示了您每日的习惯养成分数"
            wait 2s
            see "这里显示了您每日的习惯养成分数"
            tap 540,300
            see "请点击此处返回主界面"
            wait 2s
            see "请点击此处返回主界面"
            tap #tolvoPageReturnButton
            see "您的新手指引已经结束"
            wait 2s
            see "您的新手指引已经结束"
            tap 540,300
            wait 3s
            gone "您的新手指引已经结束"
            quit
            launch
            wait 3s
            gone "你好呀"
            gone "欢迎来到太空舱"
            see "点击签到"
            key Escape
            see "星港开张啦"
            wait 1s
            tap "知道了"
            see "一键领取"
            wait 2s
            key Escape
            wait 1s
            gone "一键领取"
            tap 527,2015
            tap "使用手册"
            tap "新手指引"
            see "欢迎来到太空舱"
            wait 2s
            see "欢迎来到太空舱"
            tap 540,300
            see "这里可以装修舱室"
            wait 2s
            see "这里可以装修舱室"
            tap 540,300
            see "这里是中枢控制"
            wait 2s
            see "这里是中枢控制"
            tap 540,300
            see "请点击此处进入菜单页面"
            wait 2s
            see "请点击此处进入菜单页面"
            tap "菜单"
            see "这里可跳转至待办事项页面"
            wait 2s
            see "这里可跳转至待办事项页面"
            tap 540,300
            see "这里简要显示了当天"
            wait 2s
            see "这里简要显示了当天"
            tap 540,300
            see "当天主要活动数据概览"
            wait 2s
            see "当天主要活动数据概览"
            tap 540,300
            see "请点击此处进入舱室页面"
            wait 2s
            see "请点击此处进入舱室页面"
            tap "舱室"
            see "舱室页面主要分为"
            wait 2s
            see "舱室页面主要分为"
            tap 540,300
            see "下方进度条代表"
            wait 2s
            see "下方进度条代表"
            tap 540,300
            see "请点击此处进入托沃页面"
            wait 2s
            see "请点击此处进入托沃页面"
            tap "托沃"
            see "这里可以定制您的托沃形象"
            wait 2s
            see "这里可以定制您的托沃形象"
            tap 540,300
            see "您的形象将会在这里展示"
            wait 2s
            see "您的形象将会在这里展示"
            tap 540,300
            see "这里显示了您每日的习惯养成分数"
            wait 2s
            see "这里显示了您每日的习惯养成分数"
            tap 540,300
            see "请点击此处返回主界面"
            wait 2s
            see "请点击此处返回主界面"
            tap #tolvoPageReturnButton
            see "您的新手指引已经结束"
            wait 2s
            see "您的新手指引已经结束"
            tap 540,300
            gone "您的新手指引已经结束"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        Assert.Contains("\"userType\":\"Normal\"", driver.Run("api GET /user/current"));
        Assert.Contains("\"nickName\":\"\\u5C0F\\u661F\"", driver.Run("api GET /UserGameData/GetUserGameData"));
    }
}
