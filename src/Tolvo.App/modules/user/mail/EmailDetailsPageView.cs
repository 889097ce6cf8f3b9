using System.Text.RegularExpressions;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Graphics;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;

/// <summary>
/// One mail over the list: its title, date, text and attachments, with a claim button while something is left to
/// claim and a delete button once nothing is. Questionnaire links in the text open in the browser with the user's
/// phone number, id and device prefilled. What delete and claim do is the list page's business.
/// </summary>
public sealed partial class EmailDetailsPageView : Component, IPageLayout
{
    /// <summary>The mail's link markup: the address in quotes, then the link's words.</summary>
    public static readonly Regex LinkMarkup = new("<feishu-qn=\"(?<url>[\\s\\S]*?)\">(?<text>[\\s\\S]*?)</feishu-qn>", RegexOptions.CultureInvariant);

    public Func<UserMailRecord, Task>? onDelete;
    public Func<UserMailRecord, Task>? onReceive;
    public Action? onClosePage;
    public bool hasAttachments;
    public UserMailRecord emailData = null!;
    public UIManager uiManager = null!;

    /// <summary>The addresses of the text's links; a link's id is its index here.</summary>
    public List<string> specialLinks = [];

    protected override void Start()
    {
        closeButton.Pro().onClick += OnClosePage;
        blackButton.Clicked += e =>
        {
            if (e.Target != blackButton) return;
            e.Handled = true;
            OnClosePage();
        };
        deleteButton.Pro().AddAsyncListener(OnDelete);
        receiveButton.Pro().AddAsyncListener(OnReceive);
        descriptionText_HasAttachments.LinkClicked += OnLinkClicked;
        descriptionText_NoAttachments.LinkClicked += OnLinkClicked;
    }

    public void Initialize(UserMailRecord record, Func<UserMailRecord, Task>? onDelete, Func<UserMailRecord, Task>? onReceive, Action? onClosePage)
    {
        emailData = record;
        this.onDelete = onDelete;
        this.onReceive = onReceive;
        this.onClosePage = onClosePage;
        hasAttachments = record.HasRewards;
        uiManager.PopupOver(this, OnClosePage);
        RefreshUI();
        LoadAttachments();
        RebuildLayout();
    }

    public void RefreshUI()
    {
        titleText.Text = emailData.mail.title ?? "";
        receiveDateText.Text = MailTexts.Date(emailData.sendTime);
        if (hasAttachments)
        {
            var claimed = emailData.state == UserMailState.RewardReceived;
            attachmentReceivedText.Text = claimed ? "以下附件已领取：" : "可领取以下附件：";
            receiveButton.SetActive(!claimed);
            deleteButton.SetActive(claimed);
            descriptionPanel_NoAttachments.Disappear().Forget("[Mail] fading a panel failed");
            descriptionPanel_HasAttachments.Appear().Forget("[Mail] fading a panel failed");
            descriptionText = descriptionText_HasAttachments;
        }
        else
        {
            receiveButton.SetActive(false);
            deleteButton.SetActive(true);
            descriptionPanel_NoAttachments.Appear().Forget("[Mail] fading a panel failed");
            descriptionPanel_HasAttachments.Disappear().Forget("[Mail] fading a panel failed");
            descriptionText = descriptionText_NoAttachments;
        }
        attachmentsSection.SetActive(hasAttachments);
        descriptionText.Text = TranslateMailText(emailData.mail.text ?? "");
    }

    public void LoadAttachments()
    {
        if (!hasAttachments) return;
        ClearAttachments();
        foreach (var effect in emailData.mail.rewards!) AddAttachment(effect);
    }

    /// <summary>Turns the link markup into rich-text links whose ids index <see cref="specialLinks"/>.</summary>
    public string TranslateMailText(string text)
    {
        specialLinks = [];
        var working = text;
        var k = 0;
        foreach (Match m in LinkMarkup.Matches(text))
        {
            specialLinks.Add(FeishuQn.AddHiddenParams(m.Groups["url"].Value));
            working = working.Replace(m.Value, "<link=\"" + k + "\">" + LinkLook(m.Groups["text"].Value) + "</link>", StringComparison.Ordinal);
            k++;
        }
        // The query of a form link names the user: only the address goes to the log.
        foreach (var link in specialLinks) Log.Debug("link: " + link.Split('?')[0]);
        return working;
    }

    /// <summary>A link's words in the colour of links, so that they read as something to tap.</summary>
    static string LinkLook(string words)
    {
        var c = Theme.Focus;
        return $"<color=#{c.Red:X2}{c.Green:X2}{c.Blue:X2}>{words}</color>";
    }

    /// <summary>Opens a tapped link, if it is a web address: mail comes from outside and must not start programs.</summary>
    public void OnLinkClicked(string id)
    {
        if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k) ||
            k >= specialLinks.Count) return;
        var address = specialLinks[k];
        if (!LinkOpener.IsWebAddress(address))
        {
            Log.Warning("[Mail] not a web address, left closed: " + address);
            return;
        }
        Log.Debug("Open link: [" + id + "] " + address.Split('?')[0]);
        Host.Platform.OpenUrl(address);
    }

    public void OnClosePage()
    {
        uiManager.Back();
        onClosePage?.Invoke();
    }

    public async Task OnDelete()
    {
        if (!await DialogController.Instance.ShowAsync("删除邮件", "确定要删除该邮件吗？", "确定")) return;
        if (onDelete != null) await onDelete(emailData).ShowLoading();
        OnClosePage();
    }

    public async Task OnReceive()
    {
        if (onReceive != null) await onReceive(emailData).ShowLoading();
        RefreshUI();
    }
}
