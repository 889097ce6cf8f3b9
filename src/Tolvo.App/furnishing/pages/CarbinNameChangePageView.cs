using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// Renaming a cabin: the name is cleaned while it is typed (what will be stored shows under the field, with its
/// width against the limit of 10) and the cleaned name is what is uploaded.
/// </summary>
public sealed class CarbinNameChangePageView : Component, IPageLayout
{
    public const int Limit = 10;

    public UIManager uiManager = null!;
    public Cabin cabin;
    public Func<string, Task<bool>>? onOk;
    public Label currentCarbinNameText = null!, trueNewCarbinNameText = null!, newNameRangeTipText = null!;
    public FieldView newCarbinNameText = null!;
    public PillButton okButton = null!, cancelButton = null!;

    public UIElement Layout()
    {
        currentCarbinNameText = Literal("", Style.Body.WithColor(Theme.TextSecondary));
        trueNewCarbinNameText = Literal("", Style.Caption.WithColor(Theme.TextSecondary));
        newNameRangeTipText = Literal("0/10", Style.Caption.WithColor(Theme.TextSecondary));
        newCarbinNameText = Field("新的舱室名");
        var frame = new Column(Text("舱室改名", Style.Heading), currentCarbinNameText, newCarbinNameText,
            new Row(trueNewCarbinNameText, Spacer(), newNameRangeTipText) { CrossAlign = Align.Center },
            ButtonRow(cancelButton = SecondaryButton("取消"), okButton = PrimaryButton("确定", colour: Theme.Accent)))
        { Gap = Theme.Gap, Padding = new Thickness(Theme.CardPadding), Width = Theme.DialogWidth, CrossAlign = Align.Stretch };
        var card = new Box(frame) { Fill = Theme.Dialog, Corners = new Corners(Theme.DialogRadius), Anchor = Anchors.Center };
        return new Box(card) { Name = "CarbinNameChange", Anchor = Anchors.Fill, Fill = Theme.Scrim, Hittable = true };
    }

    static Label Literal(string text, Tolvo.Engine.UI.Text.TextStyle style)
    {
        var l = Text(text, style);
        l.Literal = true;
        return l;
    }

    protected override void Start()
    {
        newCarbinNameText.TextChanged += OnNameValueChanged;
        okButton.OnClick = () => OnOk().Forget("[CarbinNameChange] rename");
        cancelButton.OnClick = OnCancel;
    }

    public void Initialize(Func<string, Task<bool>> onOk)
    {
        this.onOk = onOk;
        ShowCurrentName();
        newCarbinNameText.Text = "";
        OnNameValueChanged("");
        Node.SetAsLastSibling();
        uiManager.Popup(this);
    }

    public void OnNameValueChanged(string s)
    {
        trueNewCarbinNameText.Text = UITool.CheckAndResetName(s, Limit);
        newNameRangeTipText.Text = UITool.Check(s, Limit).width.ToString(CultureInfo.InvariantCulture) + "/" + Limit;
    }

    public async Task OnOk()
    {
        if (newCarbinNameText.Text.Length == 0)
        {
            Overlays.Current?.Toast("请输入舱室名", 1.5f);
            return;
        }
        // The name as it will be kept: what the field shows under it, not the raw text.
        var name = UITool.CheckAndResetName(newCarbinNameText.Text, Limit).Trim();
        if (name.Length == 0)
        {
            Overlays.Current?.Toast("请输入舱室名", 1.5f);
            return;
        }
        if (onOk != null && await onOk(name)) uiManager.Back();
        else
        {
            // Emptied by the page, not by typing: the cleaned name and the counter follow by hand. A refused name
            // has left the stored one at "舱室", which the current line now says.
            newCarbinNameText.Text = "";
            OnNameValueChanged("");
            ShowCurrentName();
        }
    }

    void ShowCurrentName() => currentCarbinNameText.Text = "当前：" + UserManager.GetCabinName(cabin);

    public void OnCancel() => uiManager.Back();

    /// <summary>
    /// Uploads a new name for the cabin and shows it; an illegal name falls back to "舱室", and any other failure
    /// puts the old name back, on the page and in the game data, so nothing looks saved that was not.
    /// </summary>
    public static async Task<bool> Rename(Cabin cabin, string newName, Label shown)
    {
        var old = UserManager.GetCabinName(cabin);
        shown.Text = newName;
        try
        {
            await UserManager.Instance.SetCabinName(cabin, newName).ShowLoading(null, 2f);
            return true;
        }
        catch (TolvoException e) when (e.errCode == TolvoErrorCode.IllegalInput)
        {
            shown.Text = "舱室";
            Overlays.Current?.Toast("舱室名包含非法词汇", 1.5f);
            await UserManager.Instance.SetCabinName(cabin, "舱室").ShowLoading(null, 2f);
            Log.Warning("[CarbinNameChange] the name was refused: " + e.Message);
            return false;
        }
        catch (TolvoException e)
        {
            Log.Exception(e, "carbin rename failed");
            shown.Text = old;
            if (UserManager.userData?.cabinName is { } names) names[cabin] = old;
            Overlays.Current?.Toast("舱室改名失败，请重试", 1.5f);
            return false;
        }
    }
}
