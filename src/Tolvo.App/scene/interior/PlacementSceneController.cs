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
            if (placedGameobjectController != null) await UserPlacementLogic.Instance.InitUserPlaced(cabinName, placedGameobjectController);
        }
        catch (Exception e)
        {
            // The cabin still opens, empty or half furnished, rather than holding the transition for ever.
            Log.Exception(e, "[PlacementSceneController] the cabin's furniture could not be set up");
            Overlays.Current?.Toast(FurnitureLoadErrorText, 1.5f);
        }
        finally
        {
            furnishingPage?.OnFurnitureLoaded();
            isInitialized = true;
        }
    }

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
