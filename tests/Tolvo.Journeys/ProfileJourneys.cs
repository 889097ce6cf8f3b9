using Tolvo.Driver.Drive;

namespace Tolvo.Journeys;

/// <summary>
/// The personal account filled in as a user would, typing into the rename sheet's field: the completion rises to 50 %
/// with a name and a signature and to 100 % with the rest, and avatar, birthday and choices survive a restart.
/// </summary>
public sealed class ProfileJourneys
{
    [Fact]
    public void A_profile_filled_in_on_its_page_is_sent_on_leaving_and_survives_a_restart()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        var output = new StringWriter();
        // 128,2197 is the avatar of the home screen's profile header; after the restart two achievements of the
        // completion pop up first, each a popup and its reward, tapped away.
        var script =
            """
            clock 2026-12-18T09:00:00 Asia/Shanghai
            account 13800000082
            launch
            tap 128,2197
            see "个人账户"
            see "完善度 25%"
            tap #openRenameButton
            tap #renamePageNewNameText
            type "小星星"
            tap "确定"
            wait 1s
            see "小星星"
            tap #personalSignatureInputField
            type "每天进步一点点"
            tap "完善度"
            wait 1s
            see "完善度 50%"
            tap #openAvatarButton
            wait 1s
            tap "青草托沃"
            tap "确定"
            wait 1s
            tap #openBirthdayButton
            see "选择生日"
            wheel #yearSpinner 3
            wheel #daySpinner 2
            wait 1s
            tap "确定"
            wait 1s
            tap #luckyColorInputField
            type "天蓝色"
            tap "完善度"
            wait 1s
            tap "MBTI"
            tap "INFP"
            tap "确定"
            wait 1s
            tap "人生阶段"
            tap "大学生"
            tap "确定"
            wait 1s
            tap "目标"
            tap "专注学习"
            tap "坚持运动"
            tap "确定"
            wait 1s
            see "完善度 100%"
            key Escape
            wait 2s
            quit
            launch
            see "轻点任意处收下"
            wait 3s
            tap 540,1500
            see "轻点任意处继续"
            wait 3s
            tap 540,1500
            see "轻点任意处收下"
            wait 3s
            tap 540,1500
            see "轻点任意处继续"
            wait 3s
            tap 540,1500
            wait 1s
            gone "轻点任意处"
            tap 128,2197
            see "个人账户"
            see "2003-01-15"
            see "完善度 100%"
            see "INFP"
            """;
        Assert.True(driver.RunScript(new StringReader(script), output) == 0, output.ToString());
        var data = driver.Run("api GET /UserGameData/GetUserGameData");
        Assert.Contains("\"birthday\":\"2003-01-15\"", data);
        Assert.Contains("\"avatar\":\"initial_green\"", data);
    }

    [Fact]
    public void The_toast_of_an_empty_nickname_stands_above_the_rename_sheet_and_leaves_its_lines_readable()
    {
        using var driver = new AppDriver(new DriverOptions()) { AppOutput = TextWriter.Null };
        Journey.Drive(driver,
            """
            clock 2026-12-18T09:00:00 Asia/Shanghai
            account 13800000083
            launch
            tap 128,2197
            see "个人账户"
            tap #openRenameButton
            see "修改昵称"
            wait 1s
            tap "确定"
            see "昵称不能为空白"
            """);
        var texts = driver.Run("texts");
        var toast = Place(texts, "\"昵称不能为空白\"");
        var title = Place(texts, "\"修改昵称\"");
        Assert.True(toast.y > title.y + title.h, $"the toast at {toast} covers the sheet, whose title is at {title}\n{texts}");
    }

    /// <summary>Left, bottom, width and height of the first line of <c>texts</c> that starts so, y up.</summary>
    static (float x, float y, float w, float h) Place(string texts, string start)
    {
        var line = texts.Split('\n').First(l => l.StartsWith(start, StringComparison.Ordinal)).Trim();
        var parts = line[(line.LastIndexOf('"') + 2)..].Split(' ', ',', 'x').Select(p => float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2], parts[3]);
    }
}
