using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.QuestionnaireSystem;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Share;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;
using Tolvo.Engine.UI;
using Newtonsoft.Json;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;

/// <summary>
/// The appearance editor: the questionnaire's questions section by section as rows of choices, and the ready-made
/// templates, each choice put on the 3D creature at once before a white backdrop. Every opening starts from the
/// questionnaire's defaults. Saving commits to the backend and, once it is saved, opens the share card.
/// </summary>
public sealed partial class AppearanceEditPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>Section ids under the tabs after the templates, in tab order.</summary>
    public static readonly string[] SectionIds = ["body", "hair", "eyes", "hand", "face", "ball", "tail"];

    /// <summary>
    /// The share card shown after a save, when the app has one: it gets the action that leaves the editor and answers
    /// whether the card was shown (a card that could not be made answers false).
    /// </summary>
    public static Func<Action, Task<bool>>? sharePage;

    /// <summary>Completed when the loading animation ends and when the user leaves; the first-run tour awaits them.</summary>
    public static TaskCompletionSource appearanceEditTask = new(), loadingAnimationTask = new();

    public Questionnaire? questionnaire;
    public QuestionSection? currentQuestionGroup;
    public TolvoCustomizationData? tolvoCustomizationData;
    public Action? onClose;
    public Action? onInitialize;
    public UIManager uiManager = null!;
    public string lastGroup = "";

    bool fromOuterior;

    /// <summary>Counts section loads: only the last one started may fill the rows.</summary>
    int loadGeneration;

    public static TolvoMainSceneBackgroundController? tolvoMainSceneBackgroundController =>
        TolvoMainController.HasInstance ? TolvoMainController.Instance.backgroundController : null;

    public static CharacterRotationWithReturn? characterRotationTool =>
        TolvoMainController.HasInstance ? TolvoMainController.Instance.rotationController : null;

    /// <summary>The editor of the current home scene, once installed.</summary>
    public static AppearanceEditPageView? Current { get; private set; }

    public static AppearanceEditPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new AppearanceEditPageView { uiManager = stack });
        Current = page;
        var share = ShareMainPageView.Install(stack, () => AppearanceEditPageShareController.Create(
            TolvoMainController.Instance.tolvoTransform ?? throw new InvalidOperationException("No creature to photograph")));
        sharePage = leave => OpenShareCard(share, leave);
        UserStateMachineManager.Instance.BindPage(StateGraph.AppearanceEditView, page);
        return page;
    }

    /// <summary>
    /// Shows the appearance card on <paramref name="share"/>; closing it leaves the editor. A card that could not be
    /// made answers false and leaves the leaving to the caller, so the editor is left once.
    /// </summary>
    static async Task<bool> OpenShareCard(ShareMainPageView share, Action leave)
    {
        var shown = false;
        await share.Initialize(() => { if (shown) leave(); });
        shown = share.screenshotResult != null;
        return shown;
    }

    protected override void Start()
    {
        closeButton.Pro().onClick += OnClickCancelButton;
        saveButton.Pro().AddAsyncListener(SaveAll);
        mainTypeQuestionTabbar.onTabChange += OnTab;
    }

    /// <summary>
    /// Runs the editor's tour over the open editor: the rows, the arrows with the section tabs, the first row of
    /// choices and the save button. Returns the tour, already playing; while it plays, the same one.
    /// </summary>
    public AppearanceEditPageTutorial StartTour()
    {
        if (tour is { ActiveSelf: true }) return tour;
        tourPlayed = true;
        if (tour == null)
        {
            tour = new AppearanceEditPageTutorial();
            UILayers.Tour.Add(tour);
        }
        var firstRow = subdivideQuestionsContent.Children.OfType<UIElement>().FirstOrDefault() ?? rowsScroll;
        tour.Play([rowsScroll, sectionSwitcher, firstRow, saveButton]);
        return tour;
    }

    AppearanceEditPageTutorial? tour;

    /// <summary>The editor's tour has played in this run: it plays at the first opening that no other tour is over.</summary>
    static bool tourPlayed;

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        loadingCurtain.Node.Destroy();
        tour?.Destroy();
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.AppearanceEditView, this);
    }

    void IScreenPage.Open(UserStateEvent how)
    {
        if (UserStateMachineManager.Instance.WayOutOf(StateGraph.AppearanceEditView) == UserStateEvent.AppearanceEditPageBackToOuterior)
            InitializeCloseFunctionFromOuterior();
        else InitializeCloseFunctionFromTolvoMenu();
        Initialize().Forget("[AppearanceEdit] opening the editor failed");
    }

    void IScreenPage.Close(UserStateEvent how) =>
        (fromOuterior ? OnCloseToOuterior() : OnCloseToTolvoMenu()).Forget("[AppearanceEdit] closing the editor failed");

    public void InitializeCloseFunctionFromTolvoMenu()
    {
        fromOuterior = false;
        closeButton.SetActive(true);
        onInitialize = null;
        onClose = () =>
        {
            appearanceEditTask.TrySetResult();
            UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);
        };
    }

    public void InitializeCloseFunctionFromOuterior()
    {
        fromOuterior = true;
        closeButton.SetActive(false);
        onInitialize = () => tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.WhitePortrait);
        onClose = () =>
        {
            appearanceEditTask.TrySetResult();
            UserStateMachineManager.Instance.TryTrigger(UserStateEvent.AppearanceEditPageBackToOuterior);
        };
    }

    public async Task Initialize()
    {
        appearanceEditTask = new TaskCompletionSource();
        loadingAnimationTask = new TaskCompletionSource();
        questionnaire = TolvoCustomizationSystem.BeginQuestionnaire();
        tolvoCustomizationData = TolvoCustomizationSystem.editingData;
        loadingCurtain.Play();
        while (loadingCurtain.normalizedTime < 0.5f) await Frame.NextFrame();
        onInitialize?.Invoke();
        SavePeriod();
        mainTypeQuestionTabbar.currentIndex = 0;
        LoadTemplate().Forget("[AppearanceEdit] the templates failed to load");
        tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.WhitePortrait);
        uiManager.Forward(this);
        if (characterRotationTool is { } rotation) rotation.shouldFlipBack = false;
        mainTypeQuestionTabbar.InitTab();
        while (loadingCurtain.normalizedTime < 1f) await Frame.NextFrame();
        loadingCurtain.Stop();
        loadingAnimationTask.TrySetResult();
        if (!tourPlayed && !TutorialController.Instance.isShow) StartTour();
    }

    /// <summary>The tabs: the first shows the templates, the others one section each.</summary>
    void OnTab(int index)
    {
        if (questionnaire == null) return;
        if (index == 0) LoadTemplate().Forget("[AppearanceEdit] the templates failed to load");
        else if (index - 1 < SectionIds.Length) OnChooseQuestionGroup(SectionIds[index - 1]);
    }

    public static bool ShouldTurnBack(string group) => group is "hair" or "tail";

    public void OnChooseQuestionGroup(string id)
    {
        var turn = ShouldTurnBack(id);
        if (turn && !ShouldTurnBack(lastGroup)) characterRotationTool?.RotateTo(45);
        else if (!turn && ShouldTurnBack(lastGroup)) characterRotationTool?.RotateTo(0);
        lastGroup = id;
        currentQuestionGroup = TolvoCustomizationSystem.QuestionSections.FirstOrDefault(s => string.Equals(s.id, id, StringComparison.Ordinal));
        LoadQuestion().Forget("[AppearanceEdit] the questions failed to load");
    }

    public Task LoadQuestion()
    {
        var group = currentQuestionGroup;
        var q = questionnaire;
        if (group == null || q == null) return Task.CompletedTask;
        return LoadRows(group.questions.Select(id => (Func<AppearanceAnswerContent, Task>)(row => row.Initialize(q.GetQuestion(id), OnChooseItem))).ToList());
    }

    public Task LoadTemplate() =>
        LoadRows([row => row.Initialize(TolvoCustomizationSystem.AnswerTemplates, OnChooseTemplate)]);

    /// <summary>
    /// Fades the rows out, builds the new ones and fades them in. A later load supersedes this one, so quick tab
    /// changes never leave the rows of two sections.
    /// </summary>
    async Task LoadRows(List<Func<AppearanceAnswerContent, Task>> builders)
    {
        var mine = ++loadGeneration;
        await subdivideQuestionAlphaController.Disappear(null, 0.1f, setActive: false);
        if (mine != loadGeneration) return;
        ClearContent();
        var rows = builders.Select(build => build(AddRow())).ToList();
        await Task.WhenAll(rows);
        if (mine != loadGeneration) return;
        await Frame.NextFrame();
        rowsScroll.NormalizedPosition = 1;
        await subdivideQuestionAlphaController.Appear(null, 0.1f, setActive: false);
    }

    public void OnChooseItem(Question question, Choice choice)
    {
        if (questionnaire == null) return;
        questionnaire.SetAnswerForQuestion(question, choice);
        SavePeriod();
    }

    public void OnChooseTemplate(string templateId)
    {
        try
        {
            TolvoCustomizationSystem.SetTemplateAnswer(templateId);
            SavePeriod();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "appearance select template error");
        }
    }

    /// <summary>Shows the answers so far on the creature; the seed keeps one user's floating balls in one place.</summary>
    public void SavePeriod()
    {
        if (tolvoCustomizationData == null) return;
        var conf = TolvoCustomizationSystem.ApplyAnswer();
        conf.seed = TolvoCustomizationSystem.StableHash(UserManager.user?.id ?? "");
        tolvoCustomizationData.conf = conf;
        TolvoMainController.Instance.UpdateCustomizationConf(conf);
    }

    public async Task SaveAll()
    {
        if (!await CommitQuestionnare()) return;
        var shown = false;
        if (sharePage != null)
        {
            try { shown = await sharePage(() => onClose?.Invoke()); }
            catch (Exception e) when (e is not OperationCanceledException) { Log.Exception(e, "appearance share error"); }
        }
        else Overlays.Current?.Toast("保存成功", 1.5f);
        // Without a card there is nothing to close: the editor leaves as the card's closing would.
        if (!shown) onClose?.Invoke();
    }

    /// <summary>Saves the edit; a failure is shown and the user keeps editing.</summary>
    public async Task<bool> CommitQuestionnare()
    {
        try
        {
            var data = tolvoCustomizationData ?? throw new InvalidOperationException("Questionnaire not started");
            await TolvoCustomizationSystem.EndQuestionnaire().ShowLoading();
            TolvoMainController.Instance.UpdateCustomizationConf(data.conf);
            Log.Info(JsonConvert.SerializeObject(data.conf, Formatting.Indented));
            return true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "appearance edit save error");
            Overlays.Current?.Toast("网络错误", 1.5f);
            return false;
        }
    }

    public void OnClickCancelButton() =>
        Overlays.Current?.ShowDialog("退出形象生成", "确定退出形象生成吗？未保存的数据将丢失。", "确定", () => onClose?.Invoke(), "取消", null, null);

    public Task OnCloseToTolvoMenu()
    {
        CloseEdit();
        uiManager.Back();
        tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.PurplePortrait);
        return Task.CompletedTask;
    }

    public Task OnCloseToOuterior()
    {
        CloseEdit();
        uiManager.CloseAllPages();
        tolvoMainSceneBackgroundController?.SetBackgroundType(TolvoBackgroundType.Normal);
        return Task.CompletedTask;
    }

    /// <summary>Drops the edit and puts the saved look back; an account with none shows the default look.</summary>
    void CloseEdit()
    {
        loadGeneration++;
        if (characterRotationTool is { } rotation)
        {
            rotation.shouldFlipBack = true;
            rotation.RotateTo(0);
        }
        // The creature now faces the front, as no section turns it: a later visit that opens a turning section
        // must turn it again.
        lastGroup = "";
        TolvoCustomizationSystem.CancelQuestionnaire();
        questionnaire = null;
        loadingCurtain.Stop();
        loadingAnimationTask.TrySetResult();
        // Any way out ends the edit for those waiting on it, the back key included.
        appearanceEditTask.TrySetResult();
        tolvoCustomizationData = TolvoCustomizationSystem.lastData;
        TolvoMainController.Instance.UpdateCustomizationConf(tolvoCustomizationData?.conf ?? TolvoCustomizationSystem.DefaultLook());
    }
}
