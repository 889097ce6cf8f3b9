using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>
/// On a piece of furniture the creature can use: a tap sends it there, and the piece lights up while it is used.
/// A model offers this by the tag "interact:Trigger" on its root; its glowing parts carry the tag "glow".
/// </summary>
public sealed class FurnitureInteract : Component
{
    public const string TagPrefix = "interact:";
    static readonly Vector3 RunningGlow = new(1.0f, 0.78f, 0.5f);

    public bool isRunning;
    public List<MeshRenderer> Renders = [];
    public string characterAnimTrigger = "";
    public Animator? furnitureAnimator;
    public ItemClickHandler? clickHandler;

    readonly Dictionary<Material, Vector3> restingEmission = [];

    /// <summary>Adds the interaction to a placed object whose model asks for one.</summary>
    public static FurnitureInteract? Equip(PlacedGameObject obj)
    {
        if (obj.gameObject.Tag is not { } tag || !tag.StartsWith(TagPrefix, StringComparison.Ordinal)) return null;
        var renderers = obj.gameObject.GetComponentsInChildren<MeshRenderer>(true).ToList();
        var glowing = renderers.Where(r => r.Node.Tag == "glow").ToList();
        var interact = new FurnitureInteract { characterAnimTrigger = tag[TagPrefix.Length..], Renders = glowing.Count > 0 ? glowing : renderers };
        obj.clickHandler.Node.AddComponent(interact);
        return interact;
    }

    protected override void Start()
    {
        clickHandler = Node.GetComponent<ItemClickHandler>() ?? Node.GetComponentInChildren<ItemClickHandler>();
        if (clickHandler != null) clickHandler.onClick += OnClick;
    }

    public void OnClick() => StartAnim();

    public void StartAnim()
    {
        if (clickHandler == null || TolvoAnimationController.Instance is not { } creature) return;
        if (!PlacementSystem.Instance.allPlacedGameObjects.TryGetValue(clickHandler.placedItemId, out var obj)) return;
        creature.OnClickFurniture(obj).Forget("[FurnitureInteract] interaction failed");
    }

    /// <summary>"_IsRunning" goes to 1 in 1 s, or back to 0 in 0.5 s; the lit shader shows it as a warm glow.</summary>
    public void SetInteracting(bool isActive)
    {
        isRunning = isActive;
        foreach (var m in Renders.Select(r => r.Material).OfType<Material>().Distinct())
        {
            if (!restingEmission.TryGetValue(m, out var resting)) restingEmission[m] = resting = m.Emission;
            var material = m;
            Tween.Kill(material);
            Tween.To(() => material.GetFloat("_IsRunning"), v =>
            {
                material.SetFloat("_IsRunning", v);
                material.Emission = resting + RunningGlow * (0.55f * v);
            }, isActive ? 1 : 0, isActive ? 1 : 0.5f).SetEase(Ease.InOutSine).SetTarget(material);
        }
        furnitureAnimator?.SetTrigger(isActive ? "Interact" : "DisInteract");
    }
}
