/*
 * Drives the user state machine through its events and checks it against its own tables, Edges and
 * BackTo. The constructor makes a new singleton and binds to each state a page that writes its
 * open and close calls to one shared log. Walk then moves that machine, and the tests read the
 * state, the last event and the log. Tests that loop over many cases destroy the singleton for
 * each case and work on a local machine with no recording pages, so the field no longer refers to
 * the current singleton there.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using Tolvo.App.Tests.Services;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.StateGraph;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace Tolvo.App.Tests.User;

/// <summary>
/// The tests change static state: the machine singleton, the overlays and the frame limiter. xUnit
/// runs the tests of one collection one after another, so the classes that share this name do not
/// disturb each other.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class StateMachineTests : IDisposable
{
    /// <summary>Records what the screens ask of their pages.</summary>
    sealed class Pages : IScreenPage
    {
        public readonly string Id;
        readonly List<string> log;

        public Pages(string id, List<string> log) { Id = id; this.log = log; }

        public void Open(UserStateEvent how) => log.Add($"open {Id} {how}");

        public void Close(UserStateEvent how) => log.Add($"close {Id} {how}");
    }

    /// <summary>
    /// All pages write here in call order, so one comparison checks both which pages moved and in
    /// what sequence.
    /// </summary>
    readonly List<string> log = [];
    readonly UserStateMachineManager machine;

    /// <summary>
    /// xUnit builds the class anew for every test case, so each case starts at home with an empty
    /// log. The old singleton has to go before Instance is read, or the pages would be bound to a
    /// machine left in some other state.
    /// </summary>
    public StateMachineTests()
    {
        AppStatics.FreshLoop("2026-05-01T12:00:00Z");
        UserStateMachineManager.DestroySingleton();
        machine = UserStateMachineManager.Instance;
        foreach (var id in States) machine.BindPage(id, new Pages(id, log));
    }

    /// <summary>
    /// Both are static and would outlive the test: the machine with pages that write to this log,
    /// and the overlays set by the escape test.
    /// </summary>
    public void Dispose()
    {
        UserStateMachineManager.DestroySingleton();
        Overlays.Current = null;
    }

    /// <summary>Walks a path of events from home; each must be accepted.</summary>
    void Walk(params UserStateEvent[] events)
    {
        // The message is built after the refusal, so it names the state in which the event was
        // refused.
        foreach (var e in events) Assert.True(machine.TryTrigger(e), $"{e} refused in {machine.currentStateName}");
    }

    [Fact]
    public void EveryEdgeOfTheTableIsTakenAndLeadsWhereItSays()
    {
        foreach (var edge in Edges)
        {
            UserStateMachineManager.DestroySingleton();
            var m = UserStateMachineManager.Instance;
            // PathTo never returns an empty array, so [0] is valid even for Normal. There the walk
            // is ToChoosePage and Back, which ends at home again before the edge itself is tried.
            Assert.True(m.TryTrigger(PathTo(edge.From)[0]) || edge.From == Normal);
            foreach (var e in PathTo(edge.From).Skip(1)) Assert.True(m.TryTrigger(e), $"{e} on the way to {edge.From}");
            Assert.Equal(edge.From, m.currentStateName);
            Assert.True(m.TryTrigger(edge.On), $"{edge.On} from {edge.From}");
            Assert.Equal(edge.To, m.currentStateName);
        }
    }

    /// <summary>A way from home to each screen, through the table itself.</summary>
    static UserStateEvent[] PathTo(string target)
    {
        // A breadth-first search. The dictionary holds the path to each state and also marks it as
        // visited, so the first and shortest way found is kept.
        var paths = new Dictionary<string, UserStateEvent[]> { [Normal] = [] };
        var queue = new Queue<string>([Normal]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            // The filter is evaluated lazily, between the additions below. If two edges lead from
            // one state to the same target, the second is skipped because the first has already
            // added the key.
            foreach (var edge in Edges.Where(e => e.From == at && !paths.ContainsKey(e.To)))
            {
                paths[edge.To] = [.. paths[at], edge.On];
                queue.Enqueue(edge.To);
            }
        }
        // Only Normal has an empty path, and it gets a round trip instead. A target the table
        // cannot reach makes the indexer throw, which fails the calling test.
        return paths[target] is { Length: > 0 } p ? p : [ToChoosePage, Back];
    }

    [Fact]
    public void EveryScreenIsReachableAndBackLeadsToItsFixedParent()
    {
        // Screens with an entry in WayOut are left out, because this test covers only those with
        // one fixed parent.
        foreach (var (screen, parent) in BackTo.Where(b => !WayOut.ContainsKey(b.Key)))
        {
            UserStateMachineManager.DestroySingleton();
            var m = UserStateMachineManager.Instance;
            foreach (var e in PathTo(screen)) Assert.True(m.TryTrigger(e));
            Assert.Equal(screen, m.currentStateName);
            Assert.True(m.TryTrigger(Back));
            Assert.Equal(parent, m.currentStateName);
        }
    }

    /// <summary>
    /// In each row the last event is the one to be refused and those before it lead to the state. A
    /// row with a single event tests a refusal at home.
    /// </summary>
    [Theory]
    [InlineData(new[] { Begin })]
    [InlineData(new[] { End })]
    [InlineData(new[] { ToChoosePage, ToChoosePage })]
    [InlineData(new[] { ToTolvoMenu, ToChallengePage })]
    [InlineData(new[] { ToChoosePage, PrepareFocus, Begin, Back })]
    [InlineData(new[] { ToChoosePage, PrepareFocus, Begin, ToMenuPage })]
    [InlineData(new[] { ToEmailsPage, ToShopPage })]
    public void RefusedEventsChangeNothing(UserStateEvent[] events)
    {
        foreach (var e in events[..^1]) Walk(e);
        // The log count is compared too, so a refused event that still opened or closed a page
        // would be noticed.
        var (state, evt, seen) = (machine.currentStateName, machine.currentEvent, log.Count);
        Assert.False(machine.TryTrigger(events[^1]));
        Assert.Equal((state, evt, seen), (machine.currentStateName, machine.currentEvent, log.Count));
    }

    [Fact]
    public void PagesStayOpenUnderThePagesReachedFromThem()
    {
        Walk(ToChoosePage, PrepareFocus);
        // ChoosePage logs no close when FocusView opens above it, and below it logs no second open
        // when Back returns to it.
        Assert.Equal(["open ChoosePage ToChoosePage", "open FocusView PrepareFocus"], log);
        log.Clear();
        Walk(Back, Back);
        Assert.Equal(["close FocusView Back", "close ChoosePage Back"], log);

        log.Clear();
        Walk(ToMenuPage, CheckTodo, TodoBackToMenu);
        Assert.Equal(["open MenuView ToMenuPage", "open InTodo CheckTodo", "close InTodo TodoBackToMenu"], log);
        Assert.Equal(MenuView, machine.currentStateName);

        log.Clear();
        Walk(ToChoosePage, PrepareExercise, Begin, End);
        Assert.Equal(ChoosePage, machine.currentStateName);
        Assert.Equal(UserStateType.Normal, machine.currentUserState);
        // ChoosePage stayed open under the exercise, so End returns to it without opening it
        // again.
        Assert.DoesNotContain("open ChoosePage End", log);
    }

    [Fact]
    public void TheBackKeyTakesTheWayOutThatTheWayInChose()
    {
        Walk(CheckTodo);
        machine.TriggerBackEvent();
        Assert.Equal((Normal, TodoBackToOuterior), (machine.currentStateName, machine.currentEvent));
        Assert.Contains("close InTodo TodoBackToOuterior", log);

        Walk(ToMenuPage, CheckTodo);
        machine.TriggerBackEvent();
        Assert.Equal(MenuView, machine.currentStateName);

        // Goes home from MenuView first, so that the appearance page is entered from home here and
        // from TolvoMenu further down.
        machine.TryTrigger(Back);
        Walk(ToAppearanceEditPage);
        machine.TriggerBackEvent();
        Assert.Equal(Normal, machine.currentStateName);
        Assert.Contains("close AppearanceEditView AppearanceEditPageBackToOuterior", log);

        Walk(ToTolvoMenu, ToAppearanceEditPage);
        machine.TriggerBackEvent();
        Assert.Equal(TolvoMenu, machine.currentStateName);
        // The log is not cleared in this test, but the first visit closed with another event, so
        // this line can only come from the second.
        Assert.Contains("close AppearanceEditView Back", log);

        machine.TryTrigger(Back);
        Walk(ToQuestionDialogPage);
        machine.TriggerBackEvent();
        Assert.Equal(Normal, machine.currentStateName);
        Assert.Contains("close QuestionDialogView Back", log);
    }

    [Fact]
    public void EscapeWalksBackToHomeThenAsksBeforeQuittingAndDoesNothingInAnActivity()
    {
        var overlays = new FakeOverlays();
        // Must be set before back is pressed at home, since that press asks through the overlays.
        Overlays.Current = overlays;
        Walk(ToTolvoMenu, ToShopPage, ToRepositoryPage);
        machine.TriggerBackEvent();
        Assert.Equal(ShopView, machine.currentStateName);
        machine.TriggerBackEvent();
        Assert.Equal(TolvoMenu, machine.currentStateName);
        machine.TriggerBackEvent();
        Assert.Equal(Normal, machine.currentStateName);
        // Three presses only walked up from RepositoryPage to home; the fourth one, at home, asks.
        Assert.Empty(overlays.Dialogs);
        machine.TriggerBackEvent();
        Assert.Equal("是否确认退出？", overlays.Open!.Msg);
        overlays.Cancel();
        Assert.Equal(Normal, machine.currentStateName);

        Walk(ToChoosePage, PrepareFocus, Begin);
        Assert.Equal(UserStateType.Focus, machine.currentUserState);
        machine.TriggerBackEvent();
        Assert.Equal(InFocus, machine.currentStateName);
        // The cancelled dialog still counts, so a single entry means that back during the focus
        // asked nothing.
        Assert.Single(overlays.Dialogs);
    }

    [Theory]
    [InlineData(RestoreFocus, true)]
    [InlineData(RestoreExercise, true)]
    [InlineData(RestoreSleep, false)]
    public void AFocusOrAnExerciseIdlesAtALowFrameRateUntilItEnds(UserStateEvent restore, bool limits)
    {
        // Removes a limiter left by an earlier case, which could otherwise make the check pass or
        // fail by itself.
        FPSLimiter.DestroySingleton();
        Walk(restore);
        // HasInstance comes first so that the check does not create a limiter by reading Instance.
        // No limiter and a disabled one both count as not limiting.
        Assert.Equal(limits, FPSLimiter.HasInstance && FPSLimiter.Instance.Enabled);
        Walk(End);
        Assert.False(FPSLimiter.HasInstance && FPSLimiter.Instance.Enabled);
    }

    [Fact]
    public void TheGoToChainsOfQuestionsAndMissionsArrive()
    {
        // Each row holds the events that lead to the starting screen, the chain under test and the
        // screen where it must end.
        var chains = new (UserStateEvent[] from, UserStateEvent[] chain, string end)[]
        {
            ([ToQuestionDialogPage], [ToChoosePage, PrepareSleep], SleepView),
            ([ToQuestionDialogPage], [ToMenuPage, CheckTodo], InTodo),
            ([ToMenuPage, ToChallengePage], [Back, CheckTodo], InTodo),
            ([ToMenuPage, ToChallengePage], [Back, ToChoosePage, PrepareFocus], FocusView),
            ([ToMenuPage, ToChallengePage], [Back, Back, ToSigninPage], SigninView),
            ([ToMenuPage, ToChallengePage], [Back, ToTolvoMenu, ToAnswersBookPage], AnswersBookView),
            ([ToMenuPage, ToChallengePage], [Back, ToTolvoMenu, ToRafflePage], RaffleView),
            ([ToMenuPage, ToChallengePage], [Back, Back, ToPersonalAccountPage], PersonalAccountView),
            ([ToMenuPage], [Back, ToChoosePage, PrepareExercise], ExerciseView),
            ([], [ToMenuPage, ToAchievementPage], AchievementView),
            ([ToChoosePage, FastTodo], [CheckTodo, PrepareFocus], FocusView),
        };
        foreach (var (from, chain, end) in chains)
        {
            UserStateMachineManager.DestroySingleton();
            var m = UserStateMachineManager.Instance;
            // The results are ignored and only the final screen is compared.
            foreach (var e in from.Concat(chain)) m.TryTrigger(e);
            Assert.Equal(end, m.currentStateName);
        }
    }
}
