/*
 * Runs one script for focus and for exercise: start, pause, kill, relaunch twice, then resume with
 * the button that paused. Both relaunches must show the paused texts, so restoring a pause must
 * not use it up.
 */
namespace Tolvo.Journeys;

/// <summary>A paused focus or exercise says so on its page, and how to go on, also after a stop at once after the pause.</summary>
public sealed class PausedActivityJourneys
{
    /// <summary>
    /// Columns follow the test's parameters by position. Neither running text is contained in its
    /// paused counterpart, so seeing one never implies the other.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Activities => new()
    {
        { "#openFocusPageButton", "#pauseButton", "专注中", "暂停 · 结束需长按", "专注已暂停", "继续 · 结束需长按" },
        { "#openExercisePageButton", "#stageButton", "运动中", "轻点暂停 · 长按结束", "运动已暂停", "轻点继续 · 长按结束" },
    };

    [Theory]
    [MemberData(nameof(Activities))]
    public void A_paused_activity_says_it_is_paused_and_how_to_go_on(
        string open, string pause, string title, string hint, string pausedTitle, string pausedHint)
    {
        // No wait stands between the pause tap and the kill, so the pause has to be kept at once.
        Journey.Run(
            $"""
            clock 2026-12-18T21:00:00 Asia/Shanghai
            account 13800000474
            launch
            tap "舱室"
            tap {open}
            tap #okButton
            tap #startFunctionButton
            see "{title}"
            see "{hint}"
            wait 2s
            tap {pause}
            kill
            launch
            see "{pausedTitle}"
            see "{pausedHint}"
            gone "{title}"
            gone "{hint}"
            kill
            launch
            see "{pausedTitle}"
            see "{pausedHint}"
            tap {pause}
            wait 1s
            see "{title}"
            see "{hint}"
            gone "{pausedTitle}"
            """);
    }
}
