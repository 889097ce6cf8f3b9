using System.Text.Json;

namespace Tolvo.Journeys;

/// <summary>The home screen itself: what stands on it keeps to its place, whatever the day holds.</summary>
public sealed class HomeScreenJourneys
{
    /// <summary>A day's group of <paramref name="count"/> open to-dos, as the to-do list stores it.</summary>
    static string Day(string date, int count) => JsonSerializer.Serialize(new[]
    {
        new
        {
            date,
            isHistoryUncompleted = false,
            items = Enumerable.Range(1, count).Select(i => new { id = $"t{i:00}", type = "custom", isCompleted = false, description = $"第{i}件事", date }),
        },
    });

    [Fact]
    public void A_day_of_sixteen_to_dos_leaves_the_header_and_its_buttons_to_what_they_show()
    {
        // The corner buttons and the avatar, each with the page it opens; the hatch would open the to-do list instead.
        (string tap, string shows)[] header =
        [
            ("tap 108,2015", "每月签到"),
            ("tap 248,2015", "一键领取"),
            ("tap 388,2015", "托沃公告"),
            ("tap 527,2015", "声音"),
            ("tap 128,2197", "个人账户"),
        ];
        var script =
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000071
            api POST /todo-list/upsert {Day("2026-12-18", 16)}
            launch
            wait 1s
            see "第1件事"
            see "还有14项待办"
            gone "第3件事"

            """;
        foreach (var (tap, shows) in header) script += $"{tap}\nsee \"{shows}\"\ngone \"还有14项待办\"\nkey Escape\nwait 1s\nsee \"还有14项待办\"\n";
        // The line that counts the rest leads to the whole list.
        script += "tap \"还有14项待办\"\nsee \"习惯\"\n";
        Journey.Run(script);
    }
}
