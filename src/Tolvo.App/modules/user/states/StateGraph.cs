using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

/// <summary>
/// The screens of the main scene and the events that lead between them. Each screen has one fixed parent that
/// <c>Back</c> returns to; the two screens reached from more than one place (the to-do list and the appearance
/// editor) leave by the way out that their way in chose, and <c>Back</c> takes that way.
/// </summary>
public static class StateGraph
{
    public const string Entry = Normal;

    public const string Normal = "Normal", ChoosePage = "ChoosePage", MenuView = "MenuView", TolvoMenu = "TolvoMenu",
        InTodo = "InTodo", ExerciseView = "ExerciseView", FocusView = "FocusView", SleepView = "SleepView",
        FastTodoView = "FastTodoView", InFocus = "InFocus", InExercise = "InExercise", InSleep = "InSleep",
        ExerciseStatisticianView = "ExerciseStatisticianView", FocusStatisticianView = "FocusStatisticianView",
        SleepStatisticianView = "SleepStatisticianView", SettingsView = "SettingsView",
        PersonalAccountView = "PersonalAccountView", AnnouncementView = "AnnouncementView", EmailsView = "EmailsView",
        SigninView = "SigninView", DailySettlementView = "DailySettlementView", QuestionDialogView = "QuestionDialogView",
        TolvoLevelPage = "TolvoLevelPage", ChallengeView = "ChallengeView", AchievementView = "AchievementView",
        AppearanceEditView = "AppearanceEditView", DecorationView = "DecorationView", AnswersBookView = "AnswersBookView",
        ShopView = "ShopView", RaffleView = "RaffleView", IllustrationView = "IllustrationView",
        RepositoryView = "RepositoryView", AboutMeView = "AboutMeView";

    /// <summary>One labelled transition; <paramref name="Id"/> names those that carry a transition behaviour.</summary>
    public sealed record Edge(string From, UserStateEvent On, string To, string? Id = null);

    /// <summary>Every transition but <c>Back</c>, grouped by the screen it leaves.</summary>
    public static readonly IReadOnlyList<Edge> Edges =
    [
        // The home screen and what lies over it.
        new(Normal, ToChoosePage, ChoosePage), new(Normal, ToMenuPage, MenuView), new(Normal, ToTolvoMenu, TolvoMenu),
        new(Normal, CheckTodo, InTodo),
        new(Normal, RestoreFocus, InFocus), new(Normal, RestoreExercise, InExercise), new(Normal, RestoreSleep, InSleep),
        new(Normal, ToSettingsPage, SettingsView), new(Normal, ToPersonalAccountPage, PersonalAccountView),
        new(Normal, ToAnnouncementPage, AnnouncementView), new(Normal, ToEmailsPage, EmailsView),
        new(Normal, ToSigninPage, SigninView), new(Normal, ToDailySettlementPage, DailySettlementView),
        new(Normal, ToQuestionDialogPage, QuestionDialogView), new(Normal, ToTolvoLevelPage, TolvoLevelPage),
        new(Normal, ToAppearanceEditPage, AppearanceEditView), new(Normal, ToAboutMePage, AboutMeView),

        // The three tabs lead to each other.
        new(ChoosePage, ToMenuPage, MenuView), new(ChoosePage, ToTolvoMenu, TolvoMenu),
        new(MenuView, ToChoosePage, ChoosePage), new(MenuView, ToTolvoMenu, TolvoMenu),
        new(TolvoMenu, ToChoosePage, ChoosePage), new(TolvoMenu, ToMenuPage, MenuView),

        // The cabin chooser.
        new(ChoosePage, PrepareExercise, ExerciseView), new(ChoosePage, PrepareFocus, FocusView),
        new(ChoosePage, PrepareSleep, SleepView), new(ChoosePage, FastTodo, FastTodoView),
        new(ChoosePage, ToExerciseStatisticianPage, ExerciseStatisticianView),
        new(ChoosePage, ToFocusStatisticianPage, FocusStatisticianView),
        new(ChoosePage, ToSleepStatisticianPage, SleepStatisticianView),
        new(ExerciseView, Begin, InExercise), new(FocusView, Begin, InFocus), new(SleepView, Begin, InSleep),
        new(InExercise, End, ChoosePage), new(InFocus, End, ChoosePage), new(InSleep, End, ChoosePage),
        new(FastTodoView, CheckTodo, InTodo),

        // The menu page.
        new(MenuView, ToChallengePage, ChallengeView), new(MenuView, ToAchievementPage, AchievementView),
        new(MenuView, CheckTodo, InTodo),

        // The creature menu.
        new(TolvoMenu, ToAppearanceEditPage, AppearanceEditView), new(TolvoMenu, ToDecorationPage, DecorationView),
        new(TolvoMenu, ToAnswersBookPage, AnswersBookView), new(TolvoMenu, ToShopPage, ShopView),
        new(TolvoMenu, ToRafflePage, RaffleView), new(TolvoMenu, ToIllustrationPage, IllustrationView),
        new(ShopView, ToRepositoryPage, RepositoryView),

        // The to-do list opens the chooser under a preparation page; the editor and the list leave by their way out.
        new(InTodo, PrepareExercise, ExerciseView, "TodoToExercise"), new(InTodo, PrepareFocus, FocusView, "TodoToFocus"),
        new(InTodo, PrepareSleep, SleepView, "TodoToSleep"),
        new(InTodo, TodoBackToMenu, MenuView), new(InTodo, TodoBackToOuterior, Normal),
        new(AppearanceEditView, AppearanceEditPageBackToOuterior, Normal),

        // The creature's question leads on to what its answer asks for.
        new(QuestionDialogView, ToChoosePage, ChoosePage), new(QuestionDialogView, ToMenuPage, MenuView),
    ];

    /// <summary>Where <c>Back</c> leads from each screen that has a parent. The running activities have none.</summary>
    public static readonly IReadOnlyDictionary<string, string> BackTo = new Dictionary<string, string>
    {
        [ChoosePage] = Normal, [MenuView] = Normal, [TolvoMenu] = Normal,
        [ExerciseView] = ChoosePage, [FocusView] = ChoosePage, [SleepView] = ChoosePage, [FastTodoView] = ChoosePage,
        [ExerciseStatisticianView] = ChoosePage, [FocusStatisticianView] = ChoosePage, [SleepStatisticianView] = ChoosePage,
        [ChallengeView] = MenuView, [AchievementView] = MenuView,
        [DecorationView] = TolvoMenu, [AnswersBookView] = TolvoMenu, [ShopView] = TolvoMenu, [RaffleView] = TolvoMenu,
        [IllustrationView] = TolvoMenu, [RepositoryView] = ShopView, [AppearanceEditView] = TolvoMenu,
        [SettingsView] = Normal, [PersonalAccountView] = Normal, [AnnouncementView] = Normal, [EmailsView] = Normal,
        [SigninView] = Normal, [DailySettlementView] = Normal, [QuestionDialogView] = Normal, [TolvoLevelPage] = Normal,
        [AboutMeView] = Normal,
    };

    /// <summary>
    /// Screens whose way out is chosen by the way in: the event that leaves them, by the screen they were entered from.
    /// <c>Back</c> in them is that event.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, UserStateEvent>> WayOut =
        new Dictionary<string, IReadOnlyDictionary<string, UserStateEvent>>
        {
            [InTodo] = new Dictionary<string, UserStateEvent>
            {
                [Normal] = TodoBackToOuterior, [FastTodoView] = TodoBackToOuterior, [MenuView] = TodoBackToMenu,
            },
            [AppearanceEditView] = new Dictionary<string, UserStateEvent>
            {
                [Normal] = AppearanceEditPageBackToOuterior, [TolvoMenu] = Back,
            },
        };

    /// <summary>Screens in which the outdoor scene is hidden; the others show it.</summary>
    public static readonly IReadOnlyList<string> statesHidingOuteriorObjects =
    [
        "ChoosePage", "MenuView", "TolvoMenu", "PersonalAccountView", "SettingsView", "AppearanceEditView", "DecorationView",
        "AchievementView", "AnswersBookView", "ExerciseView", "SleepView", "FocusView", "FastTodoView", "InFocus", "InSleep",
        "InExercise", "InTodo", "ExerciseStatisticianView", "FocusStatisticianView", "IllustrationView", "ChallengeView",
        "RaffleView", "ShopView", "RepositoryView", "SleepStatisticianView", "AboutMeView",
    ];

    public static IEnumerable<string> States =>
        Edges.SelectMany(e => new[] { e.From, e.To }).Concat(BackTo.Keys).Append(Entry).Distinct();
}
