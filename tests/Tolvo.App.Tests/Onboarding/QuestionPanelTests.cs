/*
 * Drives the onboarding question page with simulated finger taps and checks the answers its panels
 * hold afterwards. The constructor puts the fake overlays on the finger's screen; the test then
 * opens the page, ticks the runtime and taps answers by their visible label, while the panels
 * store short keys such as "worker". Dispose clears static overlay and runtime state, which would
 * otherwise outlive the test.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Onboarding;

/// <summary>The onboarding's question panels: choices, completeness reported once per change, and the days of a month.</summary>
[Collection(AppStatics.Name)]
public sealed class QuestionPanelTests : IDisposable
{
    readonly Support.AppSandbox app = new();
    readonly FakeOverlays overlays = new();

    public QuestionPanelTests() => User.Finger.InstallScreen(overlays);

    public void Dispose()
    {
        Overlays.Current = null;
        Runtime.Reset();
        app.Dispose();
    }

    static void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(0.05);
    }

    [Fact]
    public void Single_choice_replaces_multiple_choice_adds_and_completeness_is_reported_once_per_change()
    {
        var page = UserGuideQuestionPage.Open(UILayers.Pages);
        Run(5);
        int completed = 0, uncompleted = 0;
        page.stagePanel.onCompleted = () => { completed++; return Task.CompletedTask; };
        page.stagePanel.onUnCompleted = () => { uncompleted++; return Task.CompletedTask; };

        // The second tap replaces the first answer while the panel stays complete, so onCompleted
        // counts 1, not 2.
        User.Finger.Tap("学生");
        User.Finger.Tap("上班族");
        Run(2);
        Assert.Equal(["worker"], page.stagePanel.chosenAnswers);
        Assert.Equal(1, completed);
        // Tapping the chosen answer again takes it back, which empties the panel and reports it
        // uncompleted.
        User.Finger.Tap("上班族");
        Run(2);
        Assert.Empty(page.stagePanel.chosenAnswers);
        Assert.Equal(1, uncompleted);

        User.Finger.Tap("早睡早起");
        User.Finger.Tap("每天阅读");
        Run(2);
        Assert.Equal(["sleep", "read"], page.habitPanel.chosenAnswers);

        // 2000 divides by 400 and is a leap year; 1999 is not.
        Assert.Equal(29, UserGuideSpinnerQuestionPanel.DaysIn(2000, 2));
        Assert.Equal(28, UserGuideSpinnerQuestionPanel.DaysIn(1999, 2));
        Assert.Equal("2000", page.birthPanel.yearSpinner.currentSelection);
        Assert.Equal(UserGuideSpinnerQuestionPanel.EarliestYear.ToString(System.Globalization.CultureInfo.InvariantCulture), page.birthPanel.yearSpinner.selections[^1]);
    }
}
