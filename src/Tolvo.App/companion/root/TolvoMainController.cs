using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.TolvoCustomization;
using com.TolvoTech.Tolvo3D.Scripts.Rendering.Tolvo;
using Tolvo.Engine.Physics;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>
/// The creature's root, kept for the whole run: its renderer and accessory holder and the two configurations that
/// decide its look. The hair hides whenever the worn head item covers the hair's place.
/// </summary>
#pragma warning disable CA1051, IDE1006
public sealed class TolvoMainController : SingletonComponent<TolvoMainController>
{
    public TolvoAccessoryController? accessoryController;
    public TolvoCustomizationController? customizationController;
    public Node? tolvoTransform;
    public TolvoMainSceneBackgroundController? backgroundController;
    public CharacterRotationWithReturn? rotationController;

    /// <summary>
    /// The creature's tap target: a sphere round its body on the home scene's tappable layer. It is off until a scene
    /// that counts taps on the creature switches it on, so that elsewhere it neither blocks taps nor meets triggers.
    /// </summary>
    public SphereCollider? tolvoCollider;
    public ClickHandler? ClickHandler;

    public TolvoCharacterConfiguration? customizationConf { get; private set; }
    public TolvoAccessoryConfiguration? accessoryConf { get; private set; }
    public bool show { get; private set; } = true;

    /// <summary>Builds the creature model under this node once; the look comes with the first configuration.</summary>
    public void Build()
    {
        if (customizationController != null) return;
        tolvoTransform = new Node("TolvoModel");
        Node.Add(tolvoTransform);
        customizationController = TolvoModel.Build(tolvoTransform);
        accessoryController = new TolvoAccessoryController();
        tolvoTransform.With(accessoryController);
        accessoryController.CreatePivots(tolvoTransform);
        // Off until a portrait view turns it on.
        rotationController = new CharacterRotationWithReturn { target = tolvoTransform, Enabled = false };
        Node.With(rotationController);
        var tapTarget = new Node("TolvoCollider");
        tolvoTransform.Add(tapTarget);
        tolvoCollider = new SphereCollider { Radius = 0.6f, LayerName = "SceneObject", Enabled = false };
        ClickHandler = new ClickHandler();
        tapTarget.With(tolvoCollider).With(ClickHandler);
        rotationController.body = tolvoCollider;
    }

    /// <summary>Switches the creature's tap target on or off; the home scene has it on while it lives.</summary>
    public void SetTappable(bool value)
    {
        Build();
        tolvoCollider!.Enabled = value;
    }

    public void UpdateCustomizationConf(TolvoCharacterConfiguration? conf)
    {
        Build();
        customizationConf = conf;
        customizationController!.UpdateConf(conf);
        ApplyHairRule();
    }

    public void UpdateAccessoryConf(TolvoAccessoryConfiguration? conf)
    {
        Build();
        accessoryConf = conf;
        accessoryController!.UpdateConf(conf);
        ApplyHairRule();
    }

    void ApplyHairRule()
    {
        var visible = !IsHairConflict(accessoryConf, customizationConf);
        customizationController?.SetShowHair(visible);
    }

    public static bool IsHairConflict(TolvoAccessoryConfiguration? accessoryConf, TolvoCharacterConfiguration? customizationConf)
    {
        if (accessoryConf?.head == null || customizationConf == null || customizationConf.hairType == HairType.None) return false;
        var item = TolvoAccessorySystem.allItems[accessoryConf.head.id];
        var hair = HairTable.HairInfoMap[customizationConf.hairType];
        return item.hatPosition.ConflictsWith(hair.position);
    }

    public void SetShow(bool value)
    {
        if (value == show) return;
        show = value;
        (tolvoTransform ?? Node).SetActive(value);
    }
}

/// <summary>Attaches the worn accessory models to six pivots of the creature.</summary>
public sealed class TolvoAccessoryController : Component
{
    public const string AddressableBasePath = "Accessory/Prefabs/";

    public Node? leftHandPivot, rightHandPivot, leftHoldPivot, rightHoldPivot, headPivot, backPivot;
    public readonly List<Node> clothesList = [];

    internal void CreatePivots(Node model)
    {
        Node Pivot(string name, System.Numerics.Vector3 at)
        {
            var n = new Node(name) { LocalPosition = at };
            model.Add(n);
            return n;
        }
        leftHandPivot = Pivot("LeftHandPivot", new(-0.62f, -0.14f, -0.05f));
        rightHandPivot = Pivot("RightHandPivot", new(0.62f, -0.14f, -0.05f));
        leftHoldPivot = Pivot("LeftHoldPivot", new(-0.7f, -0.1f, -0.2f));
        rightHoldPivot = Pivot("RightHoldPivot", new(0.7f, -0.1f, -0.2f));
        headPivot = Pivot("HeadPivot", new(0, 0.56f, 0));
        backPivot = Pivot("BackPivot", new(0, 0.05f, 0.56f));
    }

    public void UpdateConf(TolvoAccessoryConfiguration? conf)
    {
        if (conf == null) { Log.Error("conf is null"); return; }
        foreach (var n in clothesList) n.Destroy();
        clothesList.Clear();
        foreach (var (item, pivot) in new[]
                 {
                     (conf.l_hand, leftHandPivot), (conf.r_hand, rightHandPivot), (conf.l_holding, leftHoldPivot),
                     (conf.r_holding, rightHoldPivot), (conf.head, headPivot), (conf.back, backPivot),
                 })
        {
            if (item == null || pivot == null) continue;
            var model = LoadPrefab(item.id).Instantiate();
            pivot.Add(model);
            clothesList.Add(model);
        }
    }

    public static global::Tolvo.Engine.Rendering.ModelTemplate LoadPrefab(string assetPath) =>
        Assets.DynamicAssets.Load<global::Tolvo.Engine.Rendering.ModelTemplate>(AddressableBasePath + assetPath + ".yaml")
        ?? throw new ArgumentException("Asset not found: " + AddressableBasePath + assetPath);

    public void SetShowHat(bool value) => headPivot?.SetActive(value);
}
#pragma warning restore CA1051, IDE1006
