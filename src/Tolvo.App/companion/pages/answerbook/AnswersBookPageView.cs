/*
 * Runs the answer book page: opening and closing it, switching between its two panels, and asking
 * for an answer. Install adds the page to the stack and binds it to the state machine, which then
 * drives it through IScreenPage.Open and Close. The close button has one handler that calls
 * closeAction, and each panel's initializer replaces that action with its own way back. Fades are
 * mostly started without waiting; they are awaited only where the next panel must not appear
 * before the old one has gone.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.AnswerBook;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AnswerBook;

/// <summary>
/// The answer book: an entry panel, then the sigils; "答案" spins them for about twelve seconds and shows one of
/// the book's sentences, "再问一次" asks again. The close button steps back a panel, and leaves from the first.
/// </summary>
public sealed partial class AnswersBookPageView : Component, IPageLayout, IScreenPage
{
    public const string ErrorAnswer = "错误往往也是启示的开端";

    public Action? onPageOpen, onPageClose;
    public UIManager uiManager = null!;
    Action? closeAction;

    public static AnswersBookPageView Install(UIManager stack, Action? onOpen, Action? onClose)
    {
        var page = stack.AddPage(new AnswersBookPageView { uiManager = stack, onPageOpen = onOpen, onPageClose = onClose });
        UserStateMachineManager.Instance.BindPage(StateGraph.AnswersBookView, page);
        return page;
    }

    protected override void Awake() => AnswerBookManager.Instance.Init();

    protected override void Start()
    {
        chooseGroupButton.Pro().onClick += () => OnChooseGroup().Forget("[AnswerBook] opening the book failed");
        showAnswerButton.Pro().onClick += OnShowAnswer;
        // Reads closeAction at the moment of the click, so the handler is attached once although
        // the action changes; before the first Initialize it is null and a click does nothing.
        closeButton.Pro().onClick += () => closeAction?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.AnswersBookView, this);
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize();

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    /// <summary>
    /// Also resets the panels: the page may have been closed with the answers panel showing, and it
    /// has to start from the entry panel again.
    /// </summary>
    public void Initialize()
    {
        onPageOpen?.Invoke();
        uiManager.Forward(this);
        getAnswersPanelAlphaController.Disappear(null, 0).Forget("[AnswerBook] fade");
        baseBackgroundAlphaController.Appear().Forget("[AnswerBook] fade");
        InitializeChooseGroupPage();
    }

    /// <summary>
    /// Fades out both panels, as the state machine can close the page while either is showing.
    /// </summary>
    public void OnClosePage()
    {
        baseBackgroundAlphaController.Disappear(null, null, setActive: false).Forget("[AnswerBook] fade");
        chooseGroupPanelAlphaController.Disappear().Forget("[AnswerBook] fade");
        getAnswersPanelAlphaController.Disappear().Forget("[AnswerBook] fade");
        uiManager.Back();
        onPageClose?.Invoke();
    }

    void InitializeChooseGroupPage()
    {
        // Leaving goes through the state machine, so its state and the page stack change together;
        // the page itself is put away in OnClosePage.
        closeAction = () => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        chooseGroupPanelAlphaController.Appear().Forget("[AnswerBook] fade");
    }

    public async Task OnChooseGroup()
    {
        await chooseGroupPanelAlphaController.Disappear();
        await Frame.Delay(0.3);
        InitializeGetAnswersPage();
    }

    /// <summary>
    /// Clears what an earlier visit left behind, the "再问一次" wording and the last answer, and sets
    /// the sigils back to their start before the appearing animation plays.
    /// </summary>
    void InitializeGetAnswersPage()
    {
        closeAction = () => OnBackToChooseGroup().Forget("[AnswerBook] going back failed");
        showAnswerButtonText.Text = "答案";
        answersBookMagicAnimation.InitializeRotateItems();
        answersBookMagicAnimation.InitializeFlashItems();
        answersBookMagicAnimation.PlayAppearAnim().Forget("[AnswerBook] appearing failed");
        answersTextCanvasGroup.Disappear(null, 0).Forget("[AnswerBook] fade");
        getAnswersPanelAlphaController.Appear().Forget("[AnswerBook] fade");
    }

    async Task OnBackToChooseGroup()
    {
        await getAnswersPanelAlphaController.Disappear();
        await Frame.Delay(0.3);
        InitializeChooseGroupPage();
    }

    public void OnShowAnswer()
    {
        GlobalUIMask.Instance.Show();
        // The first callback fades out the old answer, the second fetches and shows the new one;
        // the animation decides when each is called.
        answersBookMagicAnimation.OnShowAnswers(
            () => answersTextCanvasGroup.Disappear().Forget("[AnswerBook] fade"),
            () => AppearAnswersText().Forget("[AnswerBook] showing the answer failed"))
            .Forget("[AnswerBook] the magic failed");
    }

    /// <summary>
    /// The text is set before the box fades in, so the old sentence does not show again. If the
    /// selection fails, the error is logged and ErrorAnswer is shown as an ordinary answer; a
    /// cancellation passes through and leaves text and button as they were.
    /// </summary>
    async Task AppearAnswersText()
    {
        string answer;
        try { answer = await AnswerBookManager.Instance.SelectOne(); }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "answers book select one error");
            answer = ErrorAnswer;
        }
        answersText.Text = answer;
        answersTextCanvasGroup.Appear().Forget("[AnswerBook] fade");
        showAnswerButtonText.Text = "再问一次";
    }
}
