using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

public enum TolvoBackgroundType { Normal = 0, PurplePortrait = 1, WhitePortrait = 2, CameraScale = 3 }

/// <summary>
/// Switches the main scene between its normal view and the two portraits that show the creature large on a plain
/// background (the creature's menu, its editor and its dressing page).
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoMainSceneBackgroundController : Component
{
    public const float PorScale = 0.6f;
    public const float BaseScale = 1.0f;

    public Node? MainCameraTransform, CameraController, Platform;
    public Material? BackgroundMat;

    /// <summary>The skies behind the three views: the scene's own, the violet portrait and the white one.</summary>
    public Material? NormalSky, PurpleSky, WhiteSky;

    /// <summary>The scene camera's blur with a ring highlight: on in the purple portrait, where it holds the creature.</summary>
    public Effects.PostBlur? RingBlur;
    public Node? BaseCameraPivot, BasePlayerPivot, PorCameraPivot, PorPlayerPivot, PorInCameraPivot, PorInPlayerPivot;
    public TolvoBackgroundType backgroundType { get; private set; } = TolvoBackgroundType.Normal;

    /// <summary>How large the creature stands on the island; the portraits show it at full size.</summary>
    public float BasePlayerScale = 0.55f;

    protected override void Start()
    {
        var root = TolvoMainController.Instance;
        root.backgroundController = this;
        root.Build();
        root.SetTappable(true);
        NormalSky ??= SceneCamera?.Sky;
        if (root.customizationConf == null) root.UpdateCustomizationConf(TolvoModel.FirstLook());
        root.Node.LocalScale = new System.Numerics.Vector3(BasePlayerScale);
        if (BasePlayerPivot != null) Place(root.Node, BasePlayerPivot);
        SetBackgroundType(TolvoBackgroundType.Normal);
    }

    protected override void OnDestroy()
    {
        if (TolvoMainController.HasInstance && TolvoMainController.Instance.backgroundController == this)
        {
            TolvoMainController.Instance.backgroundController = null;
            TolvoMainController.Instance.SetTappable(false);
        }
    }

    static void Place(Node node, Node pivot)
    {
        node.Position = pivot.Position;
        node.Rotation = pivot.Rotation;
    }

    public void SetBackgroundType(TolvoBackgroundType newBackgroundType)
    {
        if (newBackgroundType == backgroundType) return;
        var (cameraPivot, playerPivot) = newBackgroundType switch
        {
            TolvoBackgroundType.Normal => (BaseCameraPivot, BasePlayerPivot),
            TolvoBackgroundType.PurplePortrait => (PorCameraPivot, PorPlayerPivot),
            TolvoBackgroundType.WhitePortrait => (PorInCameraPivot, PorInPlayerPivot),
            _ => throw new ArgumentException("no view for " + newBackgroundType, nameof(newBackgroundType)),
        };
        Log.Info("SetBackgroundType: " + newBackgroundType);
        Platform?.SetActive(newBackgroundType == TolvoBackgroundType.PurplePortrait);
        if (RingBlur != null) RingBlur.Enabled = newBackgroundType == TolvoBackgroundType.PurplePortrait;
        CameraController?.SetActive(newBackgroundType == TolvoBackgroundType.Normal);
        BackgroundMat?.SetFloat("_TypeIndex", newBackgroundType == TolvoBackgroundType.PurplePortrait ? 0 : 1);
        // The portraits are drawn at a lower resolution: the creature fills much of the screen there.
        if (SceneCamera != null) SceneCamera.RenderScale = newBackgroundType == TolvoBackgroundType.Normal ? BaseScale : PorScale;
        if (SceneCamera != null)
            SceneCamera.Sky = newBackgroundType switch
            {
                TolvoBackgroundType.PurplePortrait => PurpleSky ?? NormalSky,
                TolvoBackgroundType.WhitePortrait => WhiteSky ?? NormalSky,
                _ => NormalSky,
            };
        if (MainCameraTransform != null && cameraPivot != null) Place(MainCameraTransform, cameraPivot);
        var root = TolvoMainController.Instance;
        if (playerPivot != null) Place(root.Node, playerPivot);
        root.Node.LocalScale = new System.Numerics.Vector3(newBackgroundType == TolvoBackgroundType.Normal ? BasePlayerScale : 1);
        root.customizationController?.metaBallsMat.SetFloat("_ISVITURALIGHT", newBackgroundType == TolvoBackgroundType.Normal ? 0 : 1);
        if (root.rotationController is { } rotation)
        {
            rotation.pivot = playerPivot;
            rotation.Enabled = newBackgroundType != TolvoBackgroundType.Normal;
            if (newBackgroundType == TolvoBackgroundType.Normal && root.tolvoTransform != null)
                root.tolvoTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        backgroundType = newBackgroundType;
    }

    Camera? SceneCamera => MainCameraTransform?.GetComponent<Camera>();

    public Node? TolvoTransform => TolvoMainController.Instance.tolvoTransform;

    public CharacterRotationWithReturn? characterRotationWithReturn => TolvoMainController.Instance.rotationController;
}
#pragma warning restore CA1051, IDE1006
