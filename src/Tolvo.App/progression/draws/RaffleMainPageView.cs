/*
 * Runs the raffle page from opening to the end of a draw. Install adds the page and its two popups
 * to the stack and binds it to the raffle state, whose opening leads through Initialize. Start
 * connects the controls to the draws, the popups and the pool switch. A draw goes from DrawCard
 * through PlayRaffleAnim to the result page, which calls back when its panel opens and closes.
 * Those callbacks swap onClose, so one close button serves both the results and the page.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>
/// The raffle: one or ten draws with lottery tickets from the pool on show, buying missing tickets for coins, the
/// results on the result panel, and the prize list and draw history as popups.
/// </summary>
public sealed partial class RaffleMainPageView : Component, IPageLayout, IScreenPage
{
    /// <summary>
    /// Read when the draw request is made, so the pool last passed to SwitchCardPool is the one
    /// drawn from.
    /// </summary>
    public string poolId = CardPoolID.StandardPlaceable;
    public UIManager uiManager = null!;
    public RaffleDescriptionPageView descriptionPage = null!;
    public RaffleStatisticianPageView statisticianPage = null!;
    public RaffleResultPageView resultPage = null!;

    /// <summary>What the close button does now: leave the page, or close the results first.</summary>
    Action onClose = Back;

    public int userTicketsCount => Inventory.GetCount(DrawCardSystem.TicketItemId);

    /// <summary>Puts the raffle and its two popups into a stack and makes them the raffle screen.</summary>
    public static RaffleMainPageView Install(UIManager stack)
    {
        var page = stack.AddPage(new RaffleMainPageView { uiManager = stack });
        // The popup needs a reference to the page, so the page is added first. Both popups are in
        // place before BindPage lets the state machine open the raffle.
        page.descriptionPage = stack.AddPage(new RaffleDescriptionPageView { uiManager = stack, raffleMainPage = page });
        page.statisticianPage = stack.AddPage(new RaffleStatisticianPageView { uiManager = stack });
        UserStateMachineManager.Instance.BindPage(StateGraph.RaffleView, page);
        return page;
    }

    protected override void Start()
    {
        // The lambda looks up onClose at each click. Adding onClose itself would bind the button
        // to Back for good, and the results could not take it over.
        closeButton.Pro().onClick += () => onClose();
        openDetailsPageButton.Pro().onClick += OpenDetailsPage;
        openStatisticianPageButton.Pro().onClick += OpenStatisticianPage;
        raffleOnceButton.Pro().AddAsyncListener(() => Logged(DrawCard(DrawCardType.Once)));
        raffleTenTimesButton.Pro().AddAsyncListener(() => Logged(DrawCard(DrawCardType.TenTimes)));
        poolTabs.Changed += i => SwitchCardPool(i == 0 ? CardPoolID.StandardPlaceable : CardPoolID.Limited);
    }

    protected override void OnDestroy()
    {
        // The check keeps this from reaching for Instance when no manager exists.
        if (UserStateMachineManager.HasInstance) UserStateMachineManager.Instance.UnbindPage(StateGraph.RaffleView, this);
    }

    /// <summary>
    /// Stands between the buttons and the draw: failures outside DrawCard's own catch, such as in
    /// the ticket check or the card animation, are logged here instead of reaching the button.
    /// Cancellation passes through.
    /// </summary>
    static async Task Logged(Task draw)
    {
        try
        {
            await draw;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Raffle] the draw failed");
        }
    }

    void IScreenPage.Open(UserStateEvent how) => Initialize().Forget("[Raffle] opening the raffle failed");

    void IScreenPage.Close(UserStateEvent how) => OnClosePage();

    /// <summary>Opens on the standard pool, with the pool panels and the selector showing it too.</summary>
    public async Task Initialize()
    {
        SwitchCardPool(CardPoolID.StandardPlaceable);
        poolTabs.SelectedIndex = 0;
        // The page comes forward before the two awaits, so it appears without waiting for them and
        // shows its earlier figures until RefreshUI runs. If either await throws, RefreshUI is
        // skipped.
        uiManager.Forward(this, false);
        await DrawCardSystem.Init();
        await Inventory.Refresh();
        RefreshUI();
    }

    public void OnClosePage() => uiManager.Back();

    /// <summary>
    /// The name is stored before it is compared, so a name that is neither pool still changes what
    /// is drawn while the panels stay as they are. The fades are not awaited.
    /// </summary>
    public void SwitchCardPool(string name)
    {
        poolId = name;
        if (name == CardPoolID.StandardPlaceable)
        {
            pool1AlphaController.Appear().Forget("[Raffle] pool panel failed");
            pool2AlphaController.Disappear().Forget("[Raffle] pool panel failed");
        }
        else if (name == CardPoolID.Limited)
        {
            pool1AlphaController.Disappear().Forget("[Raffle] pool panel failed");
            pool2AlphaController.Appear().Forget("[Raffle] pool panel failed");
        }
    }

    public void OpenDetailsPage() => descriptionPage.Initialize().Forget("[Raffle] opening the prize list failed");

    public void OpenStatisticianPage() => statisticianPage.Initialize().Forget("[Raffle] opening the history failed");

    public void RefreshUI()
    {
        // Missing user data or a missing currency record shows as 0.
        currencyText.Text = (UserManager.userData?.currency?.coin ?? 0).ToString(CultureInfo.InvariantCulture);
        ticketCountText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", userTicketsCount);
    }

    public async Task DrawCard(DrawCardType drawCardType)
    {
        // Any type other than TenTimes counts as a single draw.
        var cnt = drawCardType == DrawCardType.TenTimes ? 10 : 1;
        // Asks for as many tickets as the draw costs, one per card. If there are still too few
        // afterwards, the method ends before any draw is requested.
        var ensured = await Inventory.EnsureGameItemWithUI(DrawCardSystem.TicketItemId, cnt);
        if (!ensured.isEnough) return;
        List<DrawCardResult> results;
        try
        {
            results = await DrawCardSystem.DrawCard(poolId, cnt).ShowLoading();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "draw card error");
            return;
        }
        // Refreshed before the animation so that the ticket count is current while the cards turn,
        // and once more when the animation returns.
        RefreshUI();
        // An empty answer stops here because a single draw reads results[0].
        if (results.Count == 0)
        {
            Log.Error("[Raffle] the draw answered no card");
            return;
        }
        await PlayRaffleAnim(results, drawCardType);
        RefreshUI();
    }

    public async Task PlayRaffleAnim(List<DrawCardResult> results, DrawCardType drawCardType)
    {
        OnAnimBegin();
        try
        {
            if (drawCardType == DrawCardType.TenTimes)
                await resultPage.InitializeDrawCardTenTimes(results, OnOpenResultPage, OnCloseResultPage);
            else
                await resultPage.InitializeDrawCardOnce(results[0], OnOpenResultPage, OnCloseResultPage);
        }
        finally
        {
            // In a finally block so that the hidden footer and tabs return even when the result
            // page throws; otherwise the player could not draw again.
            OnAnimEnd();
        }
    }

    void OnAnimBegin()
    {
        foreach (var target in hideTargetsOnDrawCard) target.Disappear().Forget("[Raffle] hiding a control failed");
    }

    void OnAnimEnd()
    {
        foreach (var target in hideTargetsOnDrawCard) target.Appear().Forget("[Raffle] showing a control failed");
    }

    static void Back() => UserStateMachineManager.Instance.TryTrigger(UserStateEvent.Back);

    void BindCloseToBack() => onClose = Back;

    bool showingResults;

    /// <summary>
    /// While results are shown, the close button and the back key close them first, and the pool's artwork steps back
    /// behind the cards.
    /// </summary>
    void OnOpenResultPage()
    {
        onClose = resultPage.Disappear;
        // Set before the back key is registered, because the condition passed there reads it.
        showingResults = true;
        CloseResultsOnBack();
        _ = poolsBox.FadeTo(PoolsDimmed, AlphaController.DefaultSeconds);
    }

    void OnCloseResultPage()
    {
        // Undoes each step of OnOpenResultPage: the close button leaves the page again, the back
        // key's condition turns false and the artwork returns to full strength.
        BindCloseToBack();
        showingResults = false;
        _ = poolsBox.FadeTo(1, AlphaController.DefaultSeconds);
    }

    /// <summary>The back key closes the results once their cards have turned over; until then it waits, as a tap does.</summary>
    void CloseResultsOnBack() => BackKeyPages.Opened(resultPage.basePanel, () =>
    {
        // A press that comes before the cards have settled registers the same handler again, so a
        // later press can still close the results.
        if (resultPage.Settled) resultPage.Disappear();
        else CloseResultsOnBack();
    }, () => showingResults && resultPage.basePanel.ActiveInHierarchy);

    const float PoolsDimmed = 0.3f;
}
