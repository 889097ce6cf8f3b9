namespace com.TolvoTech.Tolvo3D.Scripts.SceneLoad;

public static class SceneName
{
    public const string MainScene = "OuteriorBasement";
    public const string Exercise = "InteriorExerciseModule";
    public const string Focus = "InteriorFocusModule";
    public const string Sleep = "InteriorSleepModule";
    public const string Login = "Login";
    public const string Configuration = "Configuration";
    public const string Startup = "Startup";

    public static bool IsCabinScene(string name) => name is Exercise or Focus or Sleep;
}

/// <summary>The one controller of a 3D scene; it writes itself into <see cref="ScenesManager.SceneController"/> when created.</summary>
public interface ISceneController
{
    /// <summary>After a transition into the scene has finished.</summary>
    Task OnLoadScene();

    /// <summary>When the scene was loaded by the start-up path.</summary>
    Task LoadSceneFromStartUp();

    bool isInitialized { get; }
}
