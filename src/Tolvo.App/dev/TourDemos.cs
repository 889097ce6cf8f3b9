using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;

namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// The appearance editor's tour, which a user meets at the editor's first opening in a run: opens the home scene, the
/// editor on it, and plays the editor's own four steps over it.
/// </summary>
public sealed class TestAppearanceTour : DevTool
{
    /// <summary>How many frames the home scene and the editor may take to come up.</summary>
    public const int WaitFrames = 3600;

    public override void Describe(DevInspector panel) => panel.Operation(nameof(StartTour), StartTour);

    public async Task StartTour()
    {
        Print("loading the home scene");
        // The panel leaves with this scene: from here on only the log of the app hears of the tour.
        await SceneManager.Load(StartupController.MainScene);
        await OpenEditorAndPlay();
    }

    /// <summary>Opens the editor over the loaded home scene and starts its tour once the loading curtain is gone.</summary>
    public static async Task OpenEditorAndPlay()
    {
        var frames = 0;
        while (AppearanceEditPageView.Current == null || !UserStateMachineManager.HasInstance)
        {
            if (++frames > WaitFrames) throw new TimeoutException("The home scene has no appearance editor");
            await Frame.NextFrame();
        }
        if (!UserStateMachineManager.Instance.TryTrigger(UserStateEvent.ToAppearanceEditPage))
            throw new InvalidOperationException("The appearance editor cannot be opened from here");
        while (!AppearanceEditPageView.loadingAnimationTask.Task.IsCompleted)
        {
            if (++frames > WaitFrames) throw new TimeoutException("The appearance editor did not finish loading");
            await Frame.NextFrame();
        }
        var editor = AppearanceEditPageView.Current ?? throw new InvalidOperationException("The appearance editor was closed");
        editor.StartTour();
        Log.Info("[TestAppearanceTour] the appearance editor's tour is playing");
    }
}
