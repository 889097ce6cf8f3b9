using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Interior;

/// <summary>
/// The controller of a cabin scene. It registers with the scene manager, plays the cabin's music, builds the cabin's
/// pages, brings the creature home and places the cabin's furniture; the scene counts as ready once that is done or
/// has failed. Each visit has its own edit logic, discarded with the scene.
/// </summary>
public abstract class PlacementSceneController : Component, ISceneController
{
    public static PlacementSceneController? Instance { get; private set; }

    public bool isInitialized { get; private set; }

    /// <summary>
    /// The cabin's layout was read and its furniture stands. Until then furnishing stays shut: what it saved would
    /// go over a stored layout that was never read, and the backend refuses that.
    /// </summary>
    public bool furnitureLoaded { get; private set; }

    public const string FurnitureLoadErrorText = "家具加载错误";

    public string musicPath = "";

    public UIManager? pages;
    public InteriorSceneUIController? furnishingPage;
    public PlacedGameobjectController? placedGameobjectController;
    public InteriorSceneDataViewModel viewModel = new();

    public abstract Cabin cabinName { get; }

    public static void ReturnToMainScene() => ScenesManager.Instance.LoadScene(SceneName.MainScene);

    public virtual Task OnLoadScene() => Task.CompletedTask;

    public virtual Task LoadSceneFromStartUp() => Task.CompletedTask;

    protected override void Awake()
    {
        ScenesManager.Instance.SceneController = this;
        Instance = this;
        if (musicPath.Length > 0) LulloSoundManager.PlayBgm(musicPath, 0.75f);
    }

    protected override void Start()
    {
        var root = Node.Parent ?? Node;
        CabinCreature.Enter(root.Find(TolvoAnimationController.OriginName));
        if (UILayers.IsInstalled) BuildPages(root);
        GoBackDetector.Instance.AddGoBackEvent(OnGoBack);
        SetUp().Forget("[PlacementSceneController] set-up failed");
    }

    /// <summary>
    /// The back key in a cabin: it closes the popup on top (as its own close button would), else it does what the
    /// page's return button does: out of furnishing, or back to the station.
    /// </summary>
    public void OnGoBack()
    {
        if (!isInitialized || pages == null || furnishingPage == null) return;
        if (pages.GetPageCount > 1) pages.Back();
        else furnishingPage.OnReturn();
    }

    void BuildPages(Node root)
    {
        pages = UIManager.Create(root, "CabinPages");
        placedGameobjectController = Node.AddComponent(new PlacedGameobjectController { viewModel = viewModel });
        // Popups come after the page they open over, so they draw above it.
        furnishingPage = pages.AddPage(new InteriorSceneUIController
        {
            cabin = cabinName, uiManager = pages, viewModel = viewModel, placedGameobjectController = placedGameobjectController,
            interiorCamera = root.Find("MainCamera")?.GetComponent<InteriorCamera>(),
        });
        furnishingPage.carbinFurnitureData.prosperityDetailsPage = pages.AddPage(new ProsperityDetailsPageView { uiManager = pages });
        var info = pages.AddPage(new PlacedItemInfoView { uiManager = pages });
        info.evergyLowNoticePage = pages.AddPage(new EnergyLowNoticeView { uiManager = pages });
        furnishingPage.carbinNameChangePage = pages.AddPage(new CarbinNameChangePageView { uiManager = pages, cabin = cabinName });
        var templates = furnishingPage.layoutTemplatePage = pages.AddPage(new LayoutTemplatePageView { uiManager = pages });
        templates.currentController = placedGameobjectController;
        templates.interiorSceneUIController = furnishingPage;
        placedGameobjectController.interiorSceneUIController = furnishingPage;
        placedGameobjectController.carbinFurnitureData = furnishingPage.carbinFurnitureData;
        placedGameobjectController.placedGameobjectUIComponentContent = furnishingPage.placedGameobjectUIComponentContent;
        placedGameobjectController.placedGameobjectItemInfoPage = info;
        placedGameobjectController.skinWallSurface = root.Find("Room/" + Prefix + "_wall_slot")?.GetComponent<SpecialSurface>();
        placedGameobjectController.skinFloorSurface = root.Find("Room/" + Prefix + "_floor_slot")?.GetComponent<SpecialSurface>();
        pages.Forward(furnishingPage);
    }

    string Prefix => cabinName.ToString().ToLowerInvariant();

    async Task SetUp()
    {
        await Frame.NextFrame();
        try
        {
            await LoadFurniture();
        }
        finally
        {
            isInitialized = true;
        }
    }

    /// <summary>
    /// Reads the cabin's layout and places its furniture; true when it did. A failure is told and leaves the cabin
    /// open, empty or half furnished, rather than holding the transition for ever.
    /// </summary>
    async Task<bool> LoadFurniture()
    {
        try
        {
            if (placedGameobjectController != null) await UserPlacementLogic.Instance.InitUserPlaced(cabinName, placedGameobjectController);
            furnitureLoaded = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[PlacementSceneController] the cabin's furniture could not be set up");
            Overlays.Current?.Toast(FurnitureLoadErrorText, 1.5f);
        }
        furnishingPage?.OnFurnitureLoaded();
        return furnitureLoaded;
    }

    /// <summary>
    /// Reads the layout again after a failed load, with what the failed one placed taken away first; true once the
    /// furniture stands. One retry runs at a time.
    /// </summary>
    public async Task<bool> RetryFurniture()
    {
        if (furnitureLoaded) return true;
        if (retrying) return false;
        retrying = true;
        try
        {
            PlacementSystem.Instance.RemoveOrdinaryObjects(UserPlacementLogic.Instance);
            return await LoadFurniture();
        }
        finally
        {
            retrying = false;
        }
    }

    bool retrying;

    protected override void OnDestroy()
    {
        if (GoBackDetector.HasInstance) GoBackDetector.Instance.RemoveGoBackEvent(OnGoBack);
        if (Instance == this) Instance = null;
        UserPlacementLogic.Discard();
        CabinCreature.Leave();
    }
}

public sealed class ExerciseSceneController : PlacementSceneController
{
    public override Cabin cabinName => Cabin.Exercise;
}

public sealed class FocusSceneController : PlacementSceneController
{
    public override Cabin cabinName => Cabin.Focus;
}

public sealed class SleepSceneController : PlacementSceneController
{
    public override Cabin cabinName => Cabin.Sleep;
}
