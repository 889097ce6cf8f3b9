using Tolvo.Engine.Rendering;
using Image = Tolvo.Engine.UI.Image;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// Shows what a camera draws into its texture in an interface image. The scene sets all three fields; the camera is
/// kept for the scene's own reference and is not read here.
/// </summary>
public sealed class CameraDisplay : Component
{
    public CameraTexture? renderTexture;
    public Image? rawImage;
    public Camera? renderCamera;

    protected override void Start()
    {
        if (rawImage == null)
        {
            Log.Error("[CameraDisplay] RawImage target is not assigned");
            return;
        }
        if (renderTexture == null)
        {
            Log.Error("[CameraDisplay] RenderTexture is not assigned");
            return;
        }
        rawImage.Texture = renderTexture;
        rawImage.SetActive(true);
    }
}
