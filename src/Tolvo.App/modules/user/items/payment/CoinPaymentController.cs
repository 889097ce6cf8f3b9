using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

public enum CoinPaymentCurrencyType { gold = 0, shard = 1 }

/// <summary>
/// The spend dialog: asks the user to confirm paying a price in coins or shards, shows the balance as last fetched,
/// and refuses locally when it does not cover the price. It charges nothing; the caller buys next, and the backend
/// decides.
/// </summary>
public sealed partial class CoinPaymentController : SingletonComponent<CoinPaymentController>
{
    public Action? onCancel;
    public Action? onSuccess;
    public Action? onFail;
    public Action? onFailedOk;
    public Action? onFailedCancel;

    public double price;
    public CoinPaymentCurrencyType currencyType;

    public SKColor goldThemeColor = Theme.Coin;
    public SKColor shardThemeColor = Theme.RaritySR;

    /// <summary>The dialog's own page stack, holding its main panel and the shortfall panel over it.</summary>
    public UIManager uiManager = null!;

    /// <summary>The answer awaited by the request now open.</summary>
    TaskCompletionSource<bool>? pending;

    /// <summary>The balances as last fetched from the backend.</summary>
    public static CurrencySet currency => UserManager.userData?.currency ?? new CurrencySet();

    protected override void Awake()
    {
        base.Awake();
        BuildPanels();
        okButton.Pro(ButtonGroup).AddAsyncListener(OnOk);
        closePageButton.Pro(ButtonGroup).onClick += OnCancel;
        failedOkButton.Pro(ButtonGroup).onClick += OnFailedOk;
        failedClosePageButton.Pro(ButtonGroup).onClick += OnFailedCancel;
    }

    /// <summary>The dialog's buttons lock only each other, never the button that asked for the payment.</summary>
    public const string ButtonGroup = "CoinPayment";

    /// <summary>
    /// True only when the user pressed OK and the balance covered the price. A request made while another is open
    /// replaces it, and the earlier one answers false.
    /// </summary>
    public Task<bool> RequestPayment(string title, string description, double price, CoinPaymentCurrencyType currencyType)
    {
        // The back key and swipe would change the screen under the dialog.
        SetBackSwipe(false);
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var earlier = pending;
        pending = answer;
        earlier?.TrySetResult(false);
        void Answer(bool result)
        {
            Hide();
            if (pending == answer)
            {
                pending = null;
                SetBackSwipe(true);
            }
            answer.TrySetResult(result);
        }
        InitializeUI(title, description, price, currencyType, () => Answer(false), () => Answer(true), ShowFailedComponent);
        InitializeFailedUI("您的货币不足", () => Answer(false), () => Answer(false));
        Show();
        return answer.Task;
    }

    static void SetBackSwipe(bool on)
    {
        if (Input.GoBackDetector.HasInstance) Input.GoBackDetector.Instance.interactive = on;
    }

    public void InitializeUI(string title, string description, double price, CoinPaymentCurrencyType currencyType,
        Action? onCancel, Action? onSuccess, Action? onFail)
    {
        this.onCancel = onCancel;
        this.onSuccess = onSuccess;
        this.onFail = onFail;
        this.price = price;
        this.currencyType = currencyType;
        titleText.Text = title;
        descriptionText.Text = description;
        priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        var gold = currencyType == CoinPaymentCurrencyType.gold;
        Paint(gold ? goldThemeColor : shardThemeColor);
        var balance = gold ? currency.coin : currency.shard;
        currencyBalanceText.Text = balance.ToString("F0", CultureInfo.InvariantCulture);
        var iconId = gold ? ItemPictures.Gold : ItemPictures.Shard;
        currencyIcon.Sprite = ItemPictures.Currency(iconId);
        currencyIcon2.Sprite = ItemPictures.Currency(iconId);
    }

    public void InitializeFailedUI(string message, Action? onOk, Action? onCancel)
    {
        failedDescriptionText.Text = message;
        onFailedOk = onOk;
        onFailedCancel = onCancel;
    }

    public void Show()
    {
        uiManager.CloseAllPages();
        uiManager.Popup(baseComponent);
        foreach (var target in baseComponentLayoutRebuildTargets) target.LayoutNow();
    }

    public void Hide() => uiManager.CloseAllPages();

    public void ShowFailedComponent() => uiManager.Popup(failedComponent);

    public void HideFailedComponent() => uiManager.Back();

    public async Task OnOk()
    {
        if (await TryConsume(price)) onSuccess?.Invoke();
        else onFail?.Invoke();
    }

    /// <summary>Compares the exact balance, though the label shows it rounded.</summary>
    public Task<bool> TryConsume(double price) => Task.FromResult(currencyType == CoinPaymentCurrencyType.gold
        ? currency.coin >= price
        : currency.shard >= price);

    public void OnCancel() => onCancel?.Invoke();

    public void OnFailedOk() => onFailedOk?.Invoke();

    public void OnFailedCancel() => onFailedCancel?.Invoke();
}
