/*
 * Drives the achievements page through a real load: the test runs under one phone number in the
 * backend helper, builds a scene node with the state machine and the page, and pumps frames until
 * the page reports that it has finished. Values are gathered inside the run and asserted after it.
 * AchievementSystem is a singleton shared by the process, so Dispose destroys it before the
 * backend goes.
 */
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.App.Tests.Economy;
using Tolvo.App.Tests.Profile;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;

namespace Tolvo.App.Tests.Progression;

/// <summary>The achievements page against the real backend: its tiles, a description by id, and the back gesture.</summary>
[Collection(AppStatics.Name)]
public sealed class AccomplishmentPageTests : IDisposable
{
    readonly EconomyBackend backend = new();

    public void Dispose()
    {
        AchievementSystem.DestroySingleton();
        backend.Dispose();
    }

    [Fact]
    public void A_new_account_sees_each_chain_locked_and_a_description_opens_by_id_with_the_back_gesture_held()
    {
        var toasts = new ToastLog();
        var r = backend.Run("13800000811", async () =>
        {
            var root = new Node("AchievementScene");
            Runtime.AddRoot(root);
            root.AddComponent<UserStateMachineManager>();
            await AchievementSystem.Instance.Init();
            var page = AccomplishmentMainPageView.Install(UIManager.Create(root, "AchievementPages"));
            await Frame.NextFrame();
            page.Initialize();
            // The load spans several frames. The loop gives up after 400, so a load that never
            // ends fails the first assertion below instead of hanging the test.
            for (var i = 0; i < 400 && !AccomplishmentMainPageView.initializeFinished; i++) await Frame.NextFrame();
            var tiles = page.items.Select(t => (t.achievementItem.id, locked: t.unachievedPanel.ActiveSelf)).ToList();
            // The unknown id goes first: it must only raise a toast, and the valid id after it
            // must still open its page.
            page.OpenDescriptionPageByScript("no-such-achievement");
            page.OpenDescriptionPageByScript("todo-1n");
            await Frame.NextFrame();
            // held negates interactive, so true means the back detector is off while the
            // description is open. It is read before OnClosePage, because closing turns the
            // detector on again, which released records.
            var shown = (page.accomplishmentDescriptionPage.nameText.Text, held: !GoBackDetector.Instance.interactive);
            page.accomplishmentDescriptionPage.OnClosePage();
            return (tiles, shown, released: GoBackDetector.Instance.interactive);
        });
        Assert.True(AccomplishmentMainPageView.initializeFinished);
        Assert.Contains(("todo-1n", true), r.tiles);
        // Only the first step of a chain shows while nothing is reached.
        Assert.All(r.tiles, t => Assert.True(t.locked));
        Assert.Equal(r.tiles.Count, r.tiles.Select(t => t.id).Distinct().Count());
        Assert.Contains("未找到成就no-such-achievement,无法打开详情页面", toasts.Shown);
        Assert.Equal(("万事开头", true), r.shown);
        Assert.True(r.released);
    }
}
