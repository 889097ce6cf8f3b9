using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Account;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Manual;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Onboarding;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.Settings;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The account pages on a stack of their own, each after the one before is taken away: the settings with the manual,
/// about and contact pages, the phone binding, the first-run guide and the onboarding's question panels.
/// </summary>
static class AccountGallery
{
    static Node? shown;

    public static IEnumerable<GalleryPage> Pages()
    {
        yield return Page("account-settings", stack => SettingsMainPageController.Install(stack).InitializeData());
        yield return Page("account-manual", stack => ManualPageController.Install(stack).Initialize());
        yield return Page("account-manual-topic", stack => ManualPageController.Install(stack).manualDetailsPage.Initialize(ManualType.Carbins));
        yield return Page("account-about", stack => stack.AddPage(new AboutMePageView { uiManager = stack }).Initialize());
        yield return Page("account-contact", stack => stack.AddPage(new ContactUsPageController { uiManager = stack }).Initialize());
        yield return Page("account-bind-phone", stack => BindPhoneNumberPageController.Install(stack).Initialize(null));
        yield return Page("account-guide", _ => NewUsersGuideController.Create(UILayers.Tour).Initialize().Forget("[Gallery] guide"), own: true);
        yield return Page("account-questions", _ => UserGuideQuestionPage.Open(UILayers.Tour), own: true);
    }

    static GalleryPage Page(string name, Action<UIManager> open, bool own = false) => new(name, async () =>
    {
        OverlayGallery.ClearOverlays();
        shown?.Destroy();
        foreach (var child in UILayers.Tour.Children.ToArray()) child.Destroy();
        var root = new Node("AccountGallery");
        Runtime.AddRoot(root);
        if (!UserStateMachineManager.HasInstance) root.AddComponent<UserStateMachineManager>();
        shown = root;
        var stack = UIManager.Create(root, "AccountGalleryPages");
        await Frame.NextFrame();
        open(stack);
        // The guide types its first line; the others settle.
        await Frame.Delay(own ? 4 : 0.6);
    });
}
