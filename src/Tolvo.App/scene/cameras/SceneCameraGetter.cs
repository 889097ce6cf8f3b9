using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Cameras;

/// <summary>The current scene's 3D camera ("MainCamera") and UI camera ("UICamera"), refreshed on every scene load.</summary>
public static class SceneCameraGetter
{
    public static Camera? mainCamera;
    public static Camera? uiCamera;

    /// <summary>Finds both cameras, retrying every 100 ms until both exist; scenes named like tests are skipped.</summary>
    public static async Task GetSceneCameras()
    {
        var name = SceneManager.Active?.Name ?? "";
        if (name is "Configuration" or "Startup" || name.ToLowerInvariant().Contains("test")) return;
        while (true)
        {
            mainCamera = Find("MainCamera");
            uiCamera = Find("UICamera");
            if (mainCamera != null && uiCamera != null) return;
            await Frame.Delay(0.1);
        }
    }

    static Camera? Find(string nodeName)
    {
        foreach (var scene in SceneManager.Loaded)
            foreach (var node in scene.Root.Descendants())
                if (node.Name == nodeName && node.ActiveInHierarchy && node.GetComponent<Camera>() is { } c) return c;
        return null;
    }
}
