/*
 * Plays the result of a draw as a chain of awaited steps: old cards leave, new ones are created,
 * appear and turn over. Both public entry points reset the shared state, open the panel, run the
 * private Initialize once per stage and end in Settle. The buttons steer a ten-card draw through a
 * completion source, replaced for each single card, and a skip flag that lasts the whole draw. The
 * returned task ends when the cards have turned over, not when the panel closes; Disappear does
 * the closing.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>
/// The kind of draw, which stays the same throughout it; it decides whether a single card waits for
/// the next button.
/// </summary>
public enum DrawCardType { Once = 0, TenTimes = 1 }

/// <summary>
/// The stage being played. A ten-card draw runs Once for each card and then TenTimes for the grid,
/// so its type and its animation differ until the last stage.
/// </summary>
public enum DrawCardAnimationType { Once = 0, TenTimes = 1 }

/// <summary>
/// The cards of a draw on the raffle page. One draw shows one large card. Ten show one at a time, each waiting for
/// "下一张" unless skipped, and end with all ten turned over together in a grid. The cards stay until the panel closes.
/// </summary>
public sealed partial class RaffleResultPageView : Component
{
    /// <summary>
    /// Ends the wait on the current single card. Null until the first ten-card draw, and replaced
    /// by a new one for each of its cards.
    /// </summary>
    public TaskCompletionSource? detailsSingleCardAnimTaskCompleted;
    /// <summary>
    /// True once skip is pressed; each new draw resets it.
    /// </summary>
    public bool detailsTenCardsAnimTaskCompleted;
    public DrawCardType drawCardType;
    public DrawCardAnimationType drawCardAnimationType;
    public Action? onOpen, onClose;
    public List<DrawCardResult> cards = [];
    public List<RaffleCardItem> cardItems = [];

    protected override void Start()
    {
        playNextButton.Pro("RaffleResult").onClick += SetDetailsSingleCardAnimTaskComplete;
        skipButton.Pro("RaffleResult").onClick += SetDetailsTenCardsAnimTaskComplete;
    }

    public async Task InitializeDrawCardOnce(DrawCardResult card, Action? open, Action? close)
    {
        onOpen = open;
        onClose = close;
        detailsTenCardsAnimTaskCompleted = false;
        skipButtonAlphaController.Disappear(t: 0).Forget("[Raffle] hiding skip failed");
        playNextButton.SetActive(false);
        onOpen?.Invoke();
        // Empties the list before the animation starts, so PlayRaffleOnceAnim finds no old cards
        // and leaves out its 0.4 pause.
        DestroyCards();
        Appear();
        await Initialize(DrawCardType.Once, DrawCardAnimationType.Once, [card]);
        Settle();
    }

    public async Task InitializeDrawCardTenTimes(List<DrawCardResult> drawn, Action? open, Action? close)
    {
        onOpen = open;
        onClose = close;
        detailsTenCardsAnimTaskCompleted = false;
        skipButtonAlphaController.Appear().Forget("[Raffle] showing skip failed");
        playNextButton.SetActive(true);
        onOpen?.Invoke();
        DestroyCards();
        Appear();
        for (var i = 0; i < drawn.Count; i++)
        {
            await Initialize(DrawCardType.TenTimes, DrawCardAnimationType.Once, [drawn[i]]);
            // Skip ends the single cards, not the draw: pressed on the third of ten, it leaves out
            // cards four to ten here, and the grid below still shows all ten.
            if (detailsTenCardsAnimTaskCompleted) break;
        }
        await Initialize(DrawCardType.TenTimes, DrawCardAnimationType.TenTimes, drawn);
        Settle();
    }

    async Task Initialize(DrawCardType type, DrawCardAnimationType animation, List<DrawCardResult> shown)
    {
        drawCardType = type;
        drawCardAnimationType = animation;
        cards = shown;
        if (animation == DrawCardAnimationType.Once) await PlayRaffleOnceAnim();
        else await PlayRaffleTenTimesAnim();
    }

    public void Appear()
    {
        basePanel.SetActive(true);
        // Keeps taps from the page while cards play, and also tells HideAfterFade that the panel
        // is in use again.
        basePanel.BlocksHits = true;
        basePanel.Fill = Theme.Scrim;
        _ = basePanel.FadeTo(1, 0.2f);
    }

    /// <summary>
    /// Once the cards are all turned over they stay, but the page around them is the user's again: its scrim lifts and
    /// taps reach the close button (which closes the cards first), the pool tabs and the draw buttons.
    /// </summary>
    void Settle()
    {
        basePanel.BlocksHits = false;
        _ = basePanel.FillTo(Theme.Scrim.WithAlpha(0), 0.2f);
    }

    /// <summary>Whether every card of the draw has turned over and the page around them answers again.</summary>
    public bool Settled => basePanel.ActiveSelf && !basePanel.BlocksHits;

    public void Disappear()
    {
        basePanel.BlocksHits = false;
        _ = basePanel.FadeTo(0, 0.2f);
        DestroyCards();
        HideAfterFade().Forget("[Raffle] closing the results failed");
        // Runs at once, while the panel is still fading.
        onClose?.Invoke();
    }

    /// <summary>Takes the faded panel out, unless a new draw has shown it again meanwhile.</summary>
    async Task HideAfterFade()
    {
        await Frame.Delay(0.2f);
        // Appear sets BlocksHits back to true, and a single card's pauses alone add up to 1.3
        // before Settle clears it, so a draw begun during this 0.2 wait keeps its panel.
        if (!basePanel.BlocksHits) basePanel.SetActive(false);
    }

    /// <summary>
    /// TrySetResult makes a repeated press harmless, and the null check covers a press before any
    /// source exists.
    /// </summary>
    public void SetDetailsSingleCardAnimTaskComplete() => detailsSingleCardAnimTaskCompleted?.TrySetResult();

    public void SetDetailsTenCardsAnimTaskComplete()
    {
        // Set before the source completes, so the resumed loop finds the flag already true.
        detailsTenCardsAnimTaskCompleted = true;
        detailsSingleCardAnimTaskCompleted?.TrySetResult();
    }

    public void DestroyCards()
    {
        if (cardItems.Count == 0) return;
        foreach (var card in cardItems) card.Disappear().Forget("[Raffle] a card failed to leave");
        // A new list rather than Clear: a loop still stepping through the old one across its
        // awaits can go on without a modified-collection exception.
        cardItems = [];
    }

    async Task PlayRaffleOnceAnim()
    {
        var tenDraw = drawCardType == DrawCardType.TenTimes;
        if (tenDraw)
        {
            // Next stays off until the card has turned over; an earlier press would complete the
            // source below and use up the wait in advance.
            playNextButton.Disabled = true;
            // The waiting draw resumes outside the button's click handler instead of inside
            // TrySetResult.
            detailsSingleCardAnimTaskCompleted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        if (cardItems.Count > 0)
        {
            DestroyCards();
            // Gives the old cards time to leave, as DestroyCards does not wait for them.
            await Frame.Delay(0.4f);
        }
        LoadCards();
        await Frame.Delay(0.1f);
        await PlayCardsAppearAnim(0.05f);
        await Frame.Delay(1.0f);
        await PlayCardsShowResultAnim(0.15f);
        await CheckCardsAnimationFinished();
        // A skip during the animation does not cut the card short; it only removes this wait. A
        // skip after this check still completes the source, so the wait ends either way.
        if (tenDraw && !detailsTenCardsAnimTaskCompleted)
        {
            playNextButton.Disabled = false;
            await detailsSingleCardAnimTaskCompleted!.Task;
        }
    }

    async Task PlayRaffleTenTimesAnim()
    {
        skipButtonAlphaController.Disappear(t: 0).Forget("[Raffle] hiding skip failed");
        playNextButton.SetActive(false);
        if (cardItems.Count > 0)
        {
            DestroyCards();
            await Frame.Delay(0.4f);
        }
        LoadCards();
        await Frame.Delay(0.1f);
        // For ten cards the steps take 10 * 0.02 = 0.2 to appear and 10 * 0.06 = 0.6 to start
        // turning.
        await PlayCardsAppearAnim(0.02f);
        await PlayCardsShowResultAnim(0.06f);
        await CheckCardsAnimationFinished();
    }

    void LoadCards()
    {
        // The stage picks the holder and size: the large box for a single card, the grid for all
        // of them.
        foreach (var card in cards)
        {
            var item = drawCardAnimationType switch
            {
                DrawCardAnimationType.Once => RaffleCardItem.Create(raffleOnceContent, OnceCardWidth, OnceCardWidth * CardAspect),
                DrawCardAnimationType.TenTimes => RaffleCardItem.Create(raffleTenTimesContent, GridCardWidth, GridCardWidth * CardAspect),
                _ => throw new ArgumentOutOfRangeException(nameof(drawCardAnimationType), drawCardAnimationType, null),
            };
            item.Initialize(card);
            cardItems.Add(item);
        }
    }

    async Task PlayCardsAppearAnim(float delay)
    {
        foreach (var item in cardItems)
        {
            item.Appear();
            await Frame.Delay(delay);
        }
    }

    async Task PlayCardsShowResultAnim(float delay)
    {
        foreach (var item in cardItems)
        {
            // Not awaited, so the turns overlap, each starting one delay after the last;
            // CheckCardsAnimationFinished waits for their ends.
            item.ShowResult().Forget("[Raffle] a card failed to turn over");
            await Frame.Delay(delay);
        }
    }

    async Task CheckCardsAnimationFinished()
    {
        // Waits on a copy, so a change to the list meanwhile does not disturb the loop. The order
        // does not matter, since a finished card returns at once.
        foreach (var item in cardItems.ToList()) await item.animCompleted.Task;
    }
}
