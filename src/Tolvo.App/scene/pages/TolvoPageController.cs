using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Home;

/// <summary>
/// The creature's four personality values (−1..1) as the pages show them: each as a 0..100 score, value × 50 + 50.
/// </summary>
public readonly record struct PersonalityScores(double sleep, double exercise, double focus, double play)
{
    public static double Score(double value) => value * 50 + 50;

    /// <summary>A record without values: every score 50.</summary>
    public static readonly PersonalityScores Neutral = new(0, 0, 0, 0);

    /// <summary>The scores of a personality record; none for a missing record or one without its four values.</summary>
    public static PersonalityScores? Of(Personality? p) =>
        p?.dims is { Length: >= Personality.NDims } d ? new(d[(int)PersonalityDim.Sleep], d[(int)PersonalityDim.Exercise], d[(int)PersonalityDim.Focus], d[(int)PersonalityDim.Play]) : null;

    /// <summary>The four scores in the pages' order: exercise, sleep, focus, play.</summary>
    public double[] Ordered => [Score(exercise), Score(sleep), Score(focus), Score(play)];
}

/// <summary>
/// The creature tab: the four current scores and the doors to the creature's pages. Doors are screen events; the
/// pages they lead to open over this one.
/// </summary>
public sealed partial class TolvoPageController : Component, IPageLayout, IScreenPage
{
    public const string ResetCodeItem = "Reset Code";

    /// <summary>Set by the first-run guide while it leads the user into the appearance editor.</summary>
    public static bool newUserGuide;

    /// <summary>The page's close button, for the pages over it that hide it while they are open.</summary>
    public static UI.Themes.RoundButton? closeButtonStatic;

    /// <summary>The creature's current personality, where it is known.</summary>
    public static Func<PersonalityScores?> currentPersonality = CurrentPersonality;

    public static PersonalityScores? CurrentPersonality() => PersonalityScores.Of(Personality.current);

    /// <summary>The creature menu of the home screen, for the pages over it that change what it shows.</summary>
    public static TolvoPageController? current;

    public event Action? onOpenPage, onClosePage;

    public UIManager uiManager = null!;

    /// <summary>Fires a screen event; the state machine's by default.</summary>
    public Func<UserStateEvent, bool> Fire = e => UserStateMachineManager.Instance.TryTrigger(e);

    /// <summary>Counts answer-book openings: a close before the delayed hide cancels that hide.</summary>
    int answersBookOpening;

    protected override void Start()
    {
        closeButtonStatic = closeButton;
        current = this;
        closeButton.Pro().onClick += () => Fire(UserStateEvent.Back);
        // The list's empty top lies over the creature: a drag that starts on the creature turns it instead.
        TolvoCharacter.TolvoMainController.Instance.rotationController?.seeThrough.Add(LayoutScrollRect);
        LayoutScrollRect.DragFilter = e => TolvoCharacter.TolvoMainController.Instance.rotationController?.Turns(e.Target, e.PressPosition) != true;
        openAppearenceEditPageButton.Pro().onClick += () => OpenAppearanceEditPage().Forget("[TolvoPage] appearance editor");
        openDecorationPageButton.Pro().onClick += OpenDecorationPage;
        openDivinationPageButton.Pro().onClick += OpenDivinationPage;
        openIntroductionPageButton.Pro().onClick += OnOpenIntroductionPage;
        closeIntroductionPageButton.Pro().onClick += OnCloseIntroductionPage;
        openRafflePageButton.Pro().onClick += OpenRafflePage;
        openShopPageButton.Pro().onClick += OpenShopPage;
        openIllustrationPageButton.Pro().onClick += OpenIllustrationPage;
        var bookIcon = openDivinationPageButton.Find("Disc")?.Children.OfType<UIElement>().FirstOrDefault();
        Node.AddComponent(new TolvoPageDivinationIconAnimatorController { icon = bookIcon });
    }

    protected override void OnDestroy()
    {
        if (TolvoCharacter.TolvoMainController.HasInstance) TolvoCharacter.TolvoMainController.Instance.rotationController?.seeThrough.Remove(LayoutScrollRect);
        if (closeButtonStatic == closeButton) closeButtonStatic = null;
        if (current == this) current = null;
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    public void Initialize()
    {
        onOpenPage?.Invoke();
        TolvoCharacter.TolvoMainController.Instance.backgroundController?.SetBackgroundType(TolvoCharacter.TolvoBackgroundType.PurplePortrait);
        uiManager.Forward(this, isMenu: true);
        LayoutScrollRect.NormalizedPosition = 1;
        UpdateData().Forget("[TolvoPage] showing the scores failed");
    }

    public void OnClosePage()
    {
        onClosePage?.Invoke();
        TolvoCharacter.TolvoMainController.Instance.backgroundController?.SetBackgroundType(TolvoCharacter.TolvoBackgroundType.Normal);
        uiManager.CloseAllPages();
    }

    public Task UpdateData()
    {
        if (currentPersonality() is not { } now)
        {
            Log.Info("Dims is null");
            return Task.CompletedTask;
        }
        var scores = now.Ordered;
        for (var i = 0; i < scoreBars.Length; i++)
        {
            scoreBars[i].Progress = (float)(scores[i] / 100);
            scoreTexts[i].Text = string.Format(CultureInfo.InvariantCulture, "当前分数{0}", (int)Math.Truncate(scores[i]));
        }
        return Task.CompletedTask;
    }

    public async Task OpenAppearanceEditPage()
    {
        if (newUserGuide)
        {
            Fire(UserStateEvent.ToAppearanceEditPage);
            return;
        }
        await Inventory.Refresh();
        var result = await Inventory.EnsureGameItemWithUI(ResetCodeItem, 1);
        if (result.isEnough) Fire(UserStateEvent.ToAppearanceEditPage);
    }

    public void OpenDecorationPage() => Fire(UserStateEvent.ToDecorationPage);

    public void OpenDivinationPage() => Fire(UserStateEvent.ToAnswersBookPage);

    public void OpenRafflePage() => Fire(UserStateEvent.ToRafflePage);

    public void OpenShopPage() => Fire(UserStateEvent.ToShopPage);

    public void OpenIllustrationPage() => Fire(UserStateEvent.ToIllustrationPage);

    public void OnOpenIntroductionPage() => uiManager.PopupOver(introductionPage, OnCloseIntroductionPage);

    public void OnCloseIntroductionPage() => uiManager.Back();

    /// <summary>The answer book has opened over the menu: once it covers the screen, the menu is hidden.</summary>
    public async Task OnAnswersBookOpened()
    {
        var mine = ++answersBookOpening;
        await Frame.Delay(0.3);
        if (mine == answersBookOpening) Node.SetActive(false);
    }

    /// <summary>The answer book has closed: the menu shows again, also when the book closed before it was hidden.</summary>
    public void OnAnswersBookClosed()
    {
        answersBookOpening++;
        Node.SetActive(true);
    }

    ProgressScrollBar[] scoreBars => [exerciseScoreProgressScrollBar, sleepScoreProgressScrollBar, focusScoreProgressScrollBar, playScoreProgressScrollBar];

    Label[] scoreTexts => [exerciseScoreText, sleepScoreText, focusScoreText, playScoreText];
}
