using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.SceneLoad;

/// <summary>
/// Every change between 3D scenes. A transition fades the overlay in, zooms the outgoing camera, loads the new
/// scene, waits until its controller is ready, releases the overlay at a calm point of its loop and zooms the new
/// camera back. The overlay takes every touch from the first frame of a transition to its end, and a second change
/// asked for meanwhile is ignored.
/// </summary>
public sealed class ScenesManager : SingletonComponent<ScenesManager>
{
    public string currentScene { get; private set; } = SceneName.Startup;

    public ISceneController? SceneController;
    public float zoomFOVDelta = 20;
    public float zoomSize = 1;
    public float zoomDuration = 0.5f;

    public event Action<string, string>? onSceneChanged;

    /// <summary>A transition is running; further <see cref="LoadScene"/> calls are ignored until it ends.</summary>
    public bool IsTransitioning { get; private set; }

    internal TransitionOverlay? overlay;

    protected override void Awake()
    {
        base.Awake();
        if (UILayers.IsInstalled) overlay = TransitionOverlay.Create(UILayers.Masks);
    }

    protected override void OnDestroy()
    {
        overlay?.DestroyOverlay();
        base.OnDestroy();
    }

    /// <summary>Starts a full transition and returns at once.</summary>
    public void LoadScene(string newScene)
    {
        if (IsTransitioning) { Log.Warning("[ScenesManager] " + newScene + " asked for while a transition runs; ignored"); return; }
        Transition(newScene).Forget("[ScenesManager] transition to " + newScene + " failed");
    }

    async Task Transition(string newScene)
    {
        IsTransitioning = true;
        var oldScene = currentScene;
        try
        {
            overlay?.Begin();
            await ZoomOut(oldScene);
            await Frame.Delay(zoomDuration);
            SceneController = null;
            HideCreature();
            await SceneManager.Load(newScene);
            await Frame.NextFrame();
            while (SceneController is { isInitialized: false }) await Frame.NextFrame();
            try
            {
                await AfterLoad(oldScene, newScene);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Load scene " + newScene + " error");
            }
            RaiseChanged(oldScene, newScene);
            currentScene = newScene;
        }
        finally
        {
            IsTransitioning = false;
            overlay?.Release();
            // A load that failed before its scene was ready must not leave the creature hidden.
            if (!creatureAwaited && TolvoMainController.HasInstance) TolvoMainController.Instance.SetShow(true);
            creatureAwaited = false;
        }
    }

    Task ZoomOut(string oldScene)
    {
        var cam = SceneCameraGetter.mainCamera;
        if (cam == null || cam.IsDestroyed) return Task.CompletedTask;
        if (SceneName.IsCabinScene(oldScene))
            return Tween.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, cam.OrthographicSize + zoomSize, zoomDuration).SetEase(Ease.InOutSine).Completion;
        if (oldScene == SceneName.MainScene)
            return Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, cam.FieldOfView - zoomFOVDelta, zoomDuration).SetEase(Ease.InOutSine).Completion;
        return Task.CompletedTask;
    }

    async Task AfterLoad(string oldScene, string newScene)
    {
        creatureAwaited = true;
        ShowCreatureWhenReady().Forget("[ScenesManager] creature");
        await Frame.NextFrame();
        await SceneCameraGetter.GetSceneCameras();
        if (overlay != null) await overlay.WaitForCalmPoint();
        overlay?.FadeOut();
        var cam = SceneCameraGetter.mainCamera;
        if (oldScene != SceneName.Startup && cam != null)
        {
            if (SceneName.IsCabinScene(newScene))
            {
                var size = cam.OrthographicSize;
                cam.OrthographicSize = size + zoomSize;
                _ = Tween.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, size, zoomDuration).SetEase(Ease.InOutSine);
            }
            else if (newScene == SceneName.MainScene)
            {
                var fov = cam.FieldOfView;
                cam.FieldOfView = fov - zoomFOVDelta;
                _ = Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, fov, zoomDuration).SetEase(Ease.InOutSine);
            }
        }
        if (SceneController != null) await SceneController.OnLoadScene();
    }

    // The creature is hidden from the start of a load until the new scene is ready, so a cabin never shows it
    // standing in an empty room while its furniture is still placed.
    bool creatureAwaited;

    static void HideCreature()
    {
        if (TolvoMainController.HasInstance) TolvoMainController.Instance.SetShow(false);
    }

    async Task ShowCreatureWhenReady()
    {
        while (SceneController is { isInitialized: false }) await Frame.NextFrame();
        if (TolvoMainController.HasInstance) TolvoMainController.Instance.SetShow(true);
    }

    /// <summary>The plain load after start-up, login or an activity restore: no overlay, no zoom.</summary>
    public void LoadSceneFromStartUp(string newScene, Action? onComplete = null) =>
        FromStartUp(newScene, onComplete).Forget("[ScenesManager] start-up load of " + newScene + " failed");

    async Task FromStartUp(string newScene, Action? onComplete)
    {
        Log.Info("LoadSceneFromStartUp: " + newScene);
        SceneController = null;
        GlobalUIMask.Instance.Show();
        var load = SceneManager.Load(newScene);
        RaiseChanged(SceneName.Startup, newScene);
        await load;
        onComplete?.Invoke();
        currentScene = newScene;
        GlobalUIMask.Instance.Hide();
        HideCreature();
        ShowCreatureWhenReady().Forget("[ScenesManager] creature");
        SceneCameraGetter.GetSceneCameras().Forget("[ScenesManager] cameras");
        if (SceneController != null) await SceneController.LoadSceneFromStartUp();
    }

    void RaiseChanged(string oldScene, string newScene)
    {
        try { onSceneChanged?.Invoke(oldScene, newScene); }
        catch (Exception e) { Log.Exception(e, "[ScenesManager] scene-change handler failed"); }
    }
}
