using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.User;

/// <summary>
/// Makes the links of a text open one address in the system's browser: whichever link is tapped, <see cref="urlLink"/>
/// opens. Only a web address is opened.
/// </summary>
public sealed class UserPolicyWebTrigger : Component
{
    public Label? targetTextPanel;
    public string urlLink = "";

    protected override void Start()
    {
        targetTextPanel ??= Node as Label ?? throw new InvalidOperationException("UserPolicyWebTrigger belongs on a text");
        targetTextPanel.LinkClicked += OnLinkClicked;
    }

    protected override void OnDestroy()
    {
        if (targetTextPanel != null) targetTextPanel.LinkClicked -= OnLinkClicked;
    }

    void OnLinkClicked(string _)
    {
        if (targetTextPanel?.Text == null) return;
        if (!LinkOpener.IsWebAddress(urlLink))
        {
            Log.Warning("[Agreements] not a web address, left closed: " + urlLink);
            return;
        }
        LinkOpener.OpenOrCopy(urlLink, "协议全文");
    }
}
