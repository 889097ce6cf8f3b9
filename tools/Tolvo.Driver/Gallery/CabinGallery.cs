/*
 * Yields gallery pages whose work runs only when the gallery opens them. Each one goes through
 * InCabin, which travels to the rest cabin if another scene is active and then closes leftover
 * pages, so a page does not depend on which one ran before it. The two item pages add OpenItemInfo
 * on top. What they share is the live scene and its singletons, so two of them must not run at
 * once.
 */
using com.TolvoTech.Tolvo3D.Scripts.Interior;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using Tolvo.Engine;

namespace Tolvo.Driver.Gallery;

/// <summary>
/// The rest cabin's pages, for the user that the profile pages signed in: the cabin with its figures and energy,
/// the prosperity details, a piece's card and its energy notice.
/// </summary>
static class CabinGallery
{
    public static IEnumerable<GalleryPage> Pages()
    {
        yield return new GalleryPage("cabin-rest", async () => await InCabin());
        yield return new GalleryPage("cabin-prosperity-details", async () =>
        {
            var page = (await InCabin()).furnishingPage ?? throw new InvalidOperationException("the cabin has no page");
            page.carbinFurnitureData.OpenProsperityDetailsPage();
            await Frame.Delay(0.6);
        });
        yield return new GalleryPage("cabin-item-info", async () =>
        {
            await OpenItemInfo();
            await Frame.Delay(0.6);
        });
        yield return new GalleryPage("cabin-energy-notice", async () =>
        {
            var info = await OpenItemInfo();
            await Frame.Delay(0.6);
            info.OnLevelUp();
            await Frame.Delay(0.6);
        });
    }

    static async Task<PlacedItemInfoView> OpenItemInfo()
    {
        var cabin = await InCabin();
        var controller = cabin.placedGameobjectController ?? throw new InvalidOperationException("the cabin has no pieces' controller");
        // Takes whichever piece the dictionary yields first, so the card shown depends on what the
        // cabin holds.
        var piece = PlacementSystem.Instance.allPlacedGameObjects.Values.FirstOrDefault() ?? throw new InvalidOperationException("the cabin is empty");
        controller.OpenItemInfoPage(piece);
        return controller.placedGameobjectItemInfoPage!;
    }

    /// <summary>The rest cabin, set up, with its pages back at the cabin's own.</summary>
    static async Task<PlacementSceneController> InCabin()
    {
        if (SceneManager.Active?.Name != SceneName.Sleep)
        {
            if (SceneManager.Active?.Name != SceneName.MainScene) await ProfileGallery.SignInAndGoHome();
            await ProfileGallery.CollectRewards();
            ScenesManager.Instance.LoadScene(SceneName.Sleep);
            // LoadScene is not awaited, so this polls until the controller is initialized and the
            // scene is active; one alone is not enough. It throws after 1801 frames, about 30
            // seconds at 60 a second.
            for (var frames = 0; PlacementSceneController.Instance is not { isInitialized: true } || SceneManager.Active?.Name != SceneName.Sleep; frames++)
            {
                if (frames > 1800) throw new TimeoutException("waited in vain for the rest cabin");
                await Frame.NextFrame();
            }
            await Frame.Delay(2);
            await ProfileGallery.CollectRewards();
        }
        var cabin = PlacementSceneController.Instance!;
        // With three pages on the stack, Back runs twice and the bottom page stays; a null stack
        // skips the loop.
        while (cabin.pages is { } pages && pages.GetPageCount > 1)
        {
            pages.Back();
            await Frame.Delay(0.5);
        }
        return cabin;
    }
}
