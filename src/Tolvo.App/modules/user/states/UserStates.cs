using System.Reflection;
using static com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine.UserStateEvent;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;

/// <summary>
/// One screen of the state machine: on entry it opens its page, on exit it closes it. Screens that keep their page
/// open under the next one look at the event to decide.
/// </summary>
public abstract class UserStateBehaviour
{
    public abstract string StateID { get; }

    internal UserStateMachineManager manager = null!;

    protected UserStateEvent Event => manager.currentEvent;

    protected IScreenPage? Page => manager.PageOf(StateID);

    protected internal virtual void OnEnterState() => Open();

    protected internal virtual void OnExitState() => Close();

    public virtual void Open() => Page?.Open(Event);

    public virtual void Close() => Page?.Close(Event);

    internal static IEnumerable<UserStateBehaviour> All() =>
        typeof(UserStateBehaviour).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(UserStateBehaviour)) && !t.IsAbstract)
            .Select(t => (UserStateBehaviour)Activator.CreateInstance(t, nonPublic: true)!);
}

// Screens whose page work does not depend on the event.
public sealed class AchievementViewUserState : UserStateBehaviour { public override string StateID => StateGraph.AchievementView; }
public sealed class AnnouncementViewUserState : UserStateBehaviour { public override string StateID => StateGraph.AnnouncementView; }
public sealed class AnswersBookViewUserState : UserStateBehaviour { public override string StateID => StateGraph.AnswersBookView; }
public sealed class ChallengeViewUserState : UserStateBehaviour { public override string StateID => StateGraph.ChallengeView; }
public sealed class DailySettlementViewUserState : UserStateBehaviour { public override string StateID => StateGraph.DailySettlementView; }
public sealed class DecorationViewUserState : UserStateBehaviour { public override string StateID => StateGraph.DecorationView; }
public sealed class EmailsViewUserState : UserStateBehaviour { public override string StateID => StateGraph.EmailsView; }
public sealed class ExerciseStatisticianViewUserState : UserStateBehaviour { public override string StateID => StateGraph.ExerciseStatisticianView; }
public sealed class FocusStatisticianViewUserState : UserStateBehaviour { public override string StateID => StateGraph.FocusStatisticianView; }
public sealed class SleepStatisticianViewUserState : UserStateBehaviour { public override string StateID => StateGraph.SleepStatisticianView; }
public sealed class ExerciseViewUserState : UserStateBehaviour { public override string StateID => StateGraph.ExerciseView; }
public sealed class FocusViewUserState : UserStateBehaviour { public override string StateID => StateGraph.FocusView; }
public sealed class SleepViewUserState : UserStateBehaviour { public override string StateID => StateGraph.SleepView; }
public sealed class FastTodoViewUserState : UserStateBehaviour { public override string StateID => StateGraph.FastTodoView; }
public sealed class IllustrationViewUserState : UserStateBehaviour { public override string StateID => StateGraph.IllustrationView; }
public sealed class PersonalAccountViewUserState : UserStateBehaviour { public override string StateID => StateGraph.PersonalAccountView; }
public sealed class RaffleViewUserState : UserStateBehaviour { public override string StateID => StateGraph.RaffleView; }
public sealed class RepositoryViewUserState : UserStateBehaviour { public override string StateID => StateGraph.RepositoryView; }
public sealed class SettingsViewUserState : UserStateBehaviour { public override string StateID => StateGraph.SettingsView; }
public sealed class ShopViewUserState : UserStateBehaviour { public override string StateID => StateGraph.ShopView; }
public sealed class SigninViewUserState : UserStateBehaviour { public override string StateID => StateGraph.SigninView; }
public sealed class TolvoLevelViewUserState : UserStateBehaviour { public override string StateID => StateGraph.TolvoLevelPage; }
public sealed class AboutMeViewUserState : UserStateBehaviour { public override string StateID => StateGraph.AboutMeView; }

/// <summary>The companion's question. Whatever leaves it, its bubble goes with it, the back key included.</summary>
public sealed class QuestionDialogViewUserState : UserStateBehaviour { public override string StateID => StateGraph.QuestionDialogView; }

/// <summary>The home screen: no page of its own; no activity runs while it shows.</summary>
public sealed class InNormalUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.Normal;

    protected internal override void OnEnterState() => manager.SetUserState(UserStateType.Normal);

    protected internal override void OnExitState() { }
}

/// <summary>The cabin chooser stays open under the pages reached from it.</summary>
public sealed class ChoosePageViewUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.ChoosePage;

    public override void Open() { if (Event == ToChoosePage) base.Open(); }

    // Back closes it through the transition home (ChoosePageBack).
    public override void Close() { if (Event is ToMenuPage or ToTolvoMenu) base.Close(); }
}

/// <summary>The menu page stays open under the challenges, the achievements and the to-do list.</summary>
public sealed class MenuViewUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.MenuView;

    public override void Open() { if (Event == ToMenuPage) base.Open(); }

    public override void Close() { if (Event is not (ToChallengePage or ToAchievementPage or CheckTodo)) base.Close(); }
}

/// <summary>The creature menu stays open under the pages it leads to.</summary>
public sealed class TolvoMenuViewUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.TolvoMenu;

    public override void Open() { if (Event == ToTolvoMenu) base.Open(); }

    public override void Close()
    {
        if (Event is not (ToAppearanceEditPage or ToDecorationPage or ToAnswersBookPage or ToShopPage or ToRafflePage or ToIllustrationPage))
            base.Close();
    }
}

/// <summary>The appearance editor closes only by its way out: back to the creature menu, or out to the home screen.</summary>
public sealed class AppearanceEditViewUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.AppearanceEditView;

    public override void Close() { if (Event is Back or AppearanceEditPageBackToOuterior) base.Close(); }
}

/// <summary>The to-do list closes by its way out; a preparation page reached from it opens over it.</summary>
public sealed class TodoViewUserState : UserStateBehaviour
{
    public override string StateID => StateGraph.InTodo;

    public override void Close() { if (Event is TodoBackToMenu or TodoBackToOuterior) base.Close(); }
}

/// <summary>
/// A running activity. Entered by <c>Begin</c> its page starts a new one, by a restore event it takes the restored
/// record; any way out gives way to the cabin chooser.
/// </summary>
public abstract class RunningUserState(UserStateType kind) : UserStateBehaviour
{
    // A focus or an exercise idles at a low frame rate between touches; a sleep dims the screen itself.
    bool LimitsFrameRate => kind is UserStateType.Focus or UserStateType.Exercise;

    protected internal override void OnEnterState()
    {
        if (LimitsFrameRate) Core.FPSLimiter.Instance.Enabled = true;
        Open();
        manager.SetUserState(kind);
    }

    protected internal override void OnExitState()
    {
        if (LimitsFrameRate && Core.FPSLimiter.HasInstance) Core.FPSLimiter.Instance.Enabled = false;
        Close();
        manager.SetUserState(UserStateType.Normal);
    }
}

public sealed class InFocusUserState() : RunningUserState(UserStateType.Focus) { public override string StateID => StateGraph.InFocus; }
public sealed class InExerciseUserState() : RunningUserState(UserStateType.Exercise) { public override string StateID => StateGraph.InExercise; }
public sealed class InSleepUserState() : RunningUserState(UserStateType.Sleep) { public override string StateID => StateGraph.InSleep; }

/// <summary>Work done while a particular transition runs, between the exit of one screen and the entry of the next.</summary>
public abstract class TransitionBehaviour
{
    public abstract string TransitionID { get; }

    internal UserStateMachineManager manager = null!;

    public abstract void OnEnterTransition();

    internal static IEnumerable<TransitionBehaviour> All() =>
        typeof(TransitionBehaviour).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(TransitionBehaviour)) && !t.IsAbstract)
            .Select(t => (TransitionBehaviour)Activator.CreateInstance(t, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, null, null)!);
}

/// <summary>Leaving the chooser for home closes it.</summary>
public sealed class ChoosePageBack : TransitionBehaviour
{
    public override string TransitionID => "ChoosePageToNormal";

    public override void OnEnterTransition() => manager.PageOf(StateGraph.ChoosePage)?.Close(Back);
}

/// <summary>From the to-do list to a preparation page: the chooser opens first, so that the page lies over it.</summary>
public abstract class TodoToPreparation : TransitionBehaviour
{
    public override void OnEnterTransition() => manager.PageOf(StateGraph.ChoosePage)?.Open(ToChoosePage);
}

public sealed class TodoExercise : TodoToPreparation { public override string TransitionID => "TodoToExercise"; }
public sealed class TodoFocus : TodoToPreparation { public override string TransitionID => "TodoToFocus"; }
public sealed class TodoSleep : TodoToPreparation { public override string TransitionID => "TodoToSleep"; }
