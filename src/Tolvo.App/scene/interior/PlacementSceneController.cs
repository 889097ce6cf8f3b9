using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;

namespace com.TolvoTech.Tolvo3D.Scripts.Interior;

/// <summary>
/// The controller of a cabin scene. It registers with the scene manager, plays the cabin's music and reports the
/// scene ready once the cabin is set up; the furnishing pages read <see cref="cabinName"/> to know which cabin shows.
/// </summary>
public abstract class PlacementSceneController : Component, ISceneController
{
    public static PlacementSceneController? Instance { get; private set; }

    public bool isInitialized { get; private set; }

    public string musicPath = "";

    /// <summary>The cabin's data panel and bottom controls, shown when the scene is created.</summary>
    public Node? userDataUI, bottomUI;

    public abstract Cabin cabinName { get; }

    public static void ReturnToMainScene() => ScenesManager.Instance.LoadScene(SceneName.MainScene);

    public virtual Task OnLoadScene() => Task.CompletedTask;

    public virtual Task LoadSceneFromStartUp() => Task.CompletedTask;

    public void InitializeViewModel()
    {
        userDataUI?.SetActive(true);
        bottomUI?.SetActive(true);
    }

    protected override void Awake()
    {
        ScenesManager.Instance.SceneController = this;
        Instance = this;
        InitializeViewModel();
        if (musicPath.Length > 0) LulloSoundManager.PlayBgm(musicPath, 0.75f);
    }

    protected override void Start() => SetUp().Forget("[PlacementSceneController] set-up failed");

    async Task SetUp()
    {
        await Frame.NextFrame();
        // The cabin's furniture is placed here once furnishing exists; the scene counts as ready either way.
        isInitialized = true;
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
