/*
 * Builds the spend dialog's two panels once and keeps references to the controls that each request
 * then fills in. Awake calls BuildPanels before it attaches the button handlers, because the
 * buttons don't exist until then. Both panels are pages of one UIManager, so the shortfall panel
 * can pop up over the main one. InitializeUI calls Paint to recolour the shared main panel for the
 * currency being spent.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

public sealed partial class CoinPaymentController
{
    public UIElement baseComponent = null!;
    public List<UIElement> baseComponentLayoutRebuildTargets = [];
    public Label titleText = null!, descriptionText = null!, priceText = null!, currencyBalanceText = null!;
    public Image currencyIcon = null!, currencyIcon2 = null!;
    public PillButton okButton = null!, closePageButton = null!;
    public Box titleLine = null!;
    public UIElement failedComponent = null!;
    public Label failedDescriptionText = null!;
    public PillButton failedOkButton = null!, failedClosePageButton = null!;

    DialogFrame mainFrame = null!;

    /// <summary>The price and the balance under the description, each with the currency's picture.</summary>
    ScrimView MainPanel()
    {
        // Title and message start empty; InitializeUI writes them for each request.
        mainFrame = DialogFrame(goldThemeColor, "", "");
        mainFrame.Add(
            Card(
                Row(Text("价格", Style.Body.WithColor(Theme.TextSecondary)), Spacer(),
                    currencyIcon = ItemPictures.Icon(Theme.IconSize), priceText = Text("0", Style.Figure)),
                Row(Text("当前余额", Style.Body.WithColor(Theme.TextSecondary)), Spacer(),
                    currencyIcon2 = ItemPictures.Icon(Theme.IconSize), currencyBalanceText = Text("0", Style.Figure))).Named("PriceCard"),
            ButtonRow(
                closePageButton = SecondaryButton("取消"),
                okButton = PrimaryButton("确定")));
        return new ScrimView(mainFrame);
    }

    ScrimView FailedPanel() => new(DialogFrame(Theme.Alert, "购买失败", "",
        failedClosePageButton = SecondaryButton("关闭"),
        failedOkButton = PrimaryButton("确定")));

    void BuildPanels()
    {
        // Without installed layers, the page stack is created with a null layer.
        var layer = UILayers.IsInstalled ? UILayers.Dialogs : null;
        uiManager = UIManager.Create(Node, "CoinPayment", layer);
        baseComponent = uiManager.AddPage(MainPanel());
        baseComponent.Name = "CoinPaymentPanel";
        var failed = FailedPanel();
        failedComponent = uiManager.AddPage(failed);
        failedComponent.Name = "CoinPaymentShortfall";
        // The cast relies on the frame being the scrim's first child.
        failedDescriptionText = ((DialogFrame)failed.Children[0]).MessageText;
        titleText = mainFrame.TitleText;
        descriptionText = mainFrame.MessageText;
        // Item names come from the design data and may hold anything: drawn as given.
        descriptionText.Literal = true;
        // Looked up by name: if nothing matches, this stays null and Paint throws on the next
        // request.
        titleLine = (Box)mainFrame.Find("Underline")!;
        // MainPanel adds its own button row below the price card, so the frame's built-in one is
        // hidden.
        mainFrame.Buttons.SetActive(false);
        baseComponentLayoutRebuildTargets = [mainFrame];
    }

    /// <summary>
    /// Replaces whole styles, so any other styling set on the title or price is lost at the next
    /// request.
    /// </summary>
    void Paint(SKColor colour)
    {
        titleLine.Fill = colour;
        titleText.Style = Style.Title.WithColor(colour);
        priceText.Style = Style.Figure.WithColor(colour);
        okButton.Colour = colour;
    }
}
