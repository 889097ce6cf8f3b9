using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Mail;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>What the economy adds to start-up, to each user-data load and to logout.</summary>
public static class EconomyModule
{
    public static void Register()
    {
        GlobalInitializer.AddUserModule("Accessory", TolvoAccessorySystem.Init);
        GlobalInitializer.AddUserModule("Inventory", Inventory.Refresh);
        FeishuQn.SignedInUser = () => UserManager.user is { } u ? (u.mobile, u.id) : null;
    }

    /// <summary>The static tables, read before the user's modules load.</summary>
    public static void LoadStaticData() => GameItemStaticData.Init();

    /// <summary>At logout nothing of this account is kept for the next: items, accessories and mail.</summary>
    public static void Unload()
    {
        Inventory.ClearCache();
        TolvoAccessorySystem.ClearCache();
        if (MailBox.HasInstance) MailBox.Instance.Clear();
    }
}
