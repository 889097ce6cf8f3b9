namespace com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

/// <summary>The screen events; each is the label of the transitions it takes.</summary>
public enum UserStateEvent
{
    Back = 0, TodoBackToMenu = 1, TodoBackToOuterior = 2, End = 3, PrepareExercise = 4, PrepareFocus = 5, PrepareSleep = 6,
    FastTodo = 7, ToMenuPage = 8, CheckTodo = 9, Begin = 10, RestoreExercise = 11, RestoreFocus = 12, RestoreSleep = 13,
    ToChoosePage = 14, ToTolvoMenu = 15, ToSettingsPage = 16, ToAnnouncementPage = 17, ToPersonalAccountPage = 18,
    ToDailySettlementPage = 19, ToQuestionDialogPage = 20, ToSigninPage = 21, ToShopPage = 22, ToRafflePage = 23,
    ToChallengePage = 24, ToIllustrationPage = 25, ToAppearanceEditPage = 26, AppearanceEditPageBackToOuterior = 27,
    ToDecorationPage = 28, ToAchievementPage = 29, ToAnswersBookPage = 30, ToExerciseStatisticianPage = 31,
    ToFocusStatisticianPage = 32, ToSleepStatisticianPage = 33, ToRepositoryPage = 34, ToTolvoLevelPage = 35,
    ToEmailsPage = 36, ToAboutMePage = 37,
}

/// <summary>The kind of activity whose running screen is active.</summary>
public enum UserStateType { Normal = 0, Focus = 1, Exercise = 2, Sleep = 3, Todo = 4 }

/// <summary>
/// A page that a screen state opens and closes. The page's own module binds it to its state with
/// <see cref="UserStateMachineManager.BindPage"/>; the event tells it how it was reached or left.
/// </summary>
public interface IScreenPage
{
    void Open(UserStateEvent how);

    void Close(UserStateEvent how);
}
