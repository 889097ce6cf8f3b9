using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>
/// The creature inside a cabin: it stands at "TolvoOrigin"; a tap on interactive furniture walks it to the piece's
/// "Pivot" and plays the piece's animation, the next such tap brings it home. While furniture is edited it is out of sight.
/// </summary>
public sealed class TolvoAnimationController : Component
{
    public const string OriginName = "TolvoOrigin";

    /// <summary>How far below its place the creature waits while furniture is edited, in scene units.</summary>
    public const float OutOfSightDrop = 100;

    public static TolvoAnimationController? Instance { get; private set; }

    public float moveTime = 1;
    public Animator? animator;
    public Node? tolvoTransform;
    public MeshRenderer? castVFX;
    public FurnitureInteract? furnitureInteract;
    public PlacedGameObject? interactingObject;
    public Task? runningAnimTask;
    public bool isInAnim;
    public bool animAllowed = true;
    public CancellationTokenSource? waitingForAnimCancellationTokenSource;

    /// <summary>The home spot: the scene object named "TolvoOrigin" of the loaded cabin.</summary>
    public Node? origin;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A walk still under way when the cabin closes must not move the creature, which outlives the cabin.
        animAllowed = false;
        waitingForAnimCancellationTokenSource?.Cancel();
    }

    Node Creature => tolvoTransform ?? Node;

    /// <summary>The creature's animator: idle, moving and one state for each furniture interaction.</summary>
    public static AnimatorController BuildController()
    {
        var c = new AnimatorController { DefaultState = "Idle" };
        c.AddState("Idle", new AnimationClip("Idle") { Loop = true }.SmoothKeys("", AnimatedProperty.Scale, (0, Vector3.One), (1.2f, new Vector3(1.03f, 0.97f, 1.03f)), (2.4f, Vector3.One)));
        c.AddState("Moving", new AnimationClip("Moving") { Loop = true }.SmoothKeys("", AnimatedProperty.Scale, (0, Vector3.One), (0.18f, new Vector3(0.92f, 1.1f, 0.92f)), (0.36f, Vector3.One)));
        c.AddState("Sleep", new AnimationClip("Sleep") { Loop = true }.SmoothKeys("", AnimatedProperty.Scale, (0, new Vector3(1.08f, 0.86f, 1.08f)), (1.6f, new Vector3(1.12f, 0.82f, 1.12f)), (3.2f, new Vector3(1.08f, 0.86f, 1.08f))));
        c.AddState("Sit", new AnimationClip("Sit") { Loop = true }.SmoothKeys("", AnimatedProperty.Scale, (0, new Vector3(1.05f, 0.92f, 1.05f)), (1.5f, new Vector3(1.07f, 0.9f, 1.07f)), (3, new Vector3(1.05f, 0.92f, 1.05f))));
        c.AddState("Exercise", new AnimationClip("Exercise") { Loop = true }.SmoothKeys("", AnimatedProperty.Scale, (0, Vector3.One), (0.25f, new Vector3(0.9f, 1.12f, 0.9f)), (0.5f, Vector3.One)));
        c.AddState("Gaze", new AnimationClip("Gaze") { Loop = true }.SmoothKeys("", AnimatedProperty.Euler, (0, new Vector3(-6, 0, 0)), (2, new Vector3(-10, 8, 0)), (4, new Vector3(-6, 0, 0))));
        c.AddTransition(null, "Moving", 0.15f, new Condition.Trigger("BeginMoving"));
        c.AddTransition(null, "Idle", 0.2f, new Condition.Trigger("EndMoving"));
        foreach (var state in new[] { "Sleep", "Sit", "Exercise", "Gaze" }) c.AddTransition(null, state, 0.3f, new Condition.Trigger(state));
        return c;
    }

    public async Task OnClickFurniture(PlacedGameObject obj)
    {
        if (runningAnimTask != null || !animAllowed) return;
        Task sequence;
        if (isInAnim) sequence = ExitAnim();
        else
        {
            sequence = EnterAnim(obj);
            if (castVFX?.Material is { } vfx) _ = Tween.To(() => vfx.GetFloat("_Alpha"), v => vfx.SetFloat("_Alpha", v), 0, 0.5f).SetEase(Ease.InOutCubic);
        }
        runningAnimTask = sequence;
        try { await sequence; }
        finally { runningAnimTask = null; }
    }

    public async Task EnterAnim(PlacedGameObject obj)
    {
        isInAnim = true;
        interactingObject = obj;
        var target = obj.gameObject.Find("Pivot") ?? obj.gameObject.Descendants().FirstOrDefault(n => n.Name == "Pivot");
        furnitureInteract = obj.gameObject.GetComponent<FurnitureInteract>() ?? obj.gameObject.GetComponentInChildren<FurnitureInteract>();
        if (furnitureInteract == null || string.IsNullOrEmpty(furnitureInteract.characterAnimTrigger) || target == null) return;
        try { await DoMove(target); }
        catch (OperationCanceledException) { }
        if (!isInAnim || !animAllowed || furnitureInteract == null) return;
        animator?.SetTrigger(furnitureInteract.characterAnimTrigger);
        furnitureInteract.SetInteracting(true);
    }

    public async Task ExitAnim()
    {
        isInAnim = false;
        if (origin != null)
        {
            try { await DoMove(origin.Position); }
            catch (OperationCanceledException) { }
        }
        furnitureInteract?.SetInteracting(false);
        interactingObject = null;
        furnitureInteract = null;
    }

    public Task DoMove(Node target) => Move(target.Position, target.Rotation);

    public Task DoMove(Vector3 target) => Move(target, null);

    async Task Move(Vector3 position, Quaternion? rotation)
    {
        animator?.SetTrigger("BeginMoving");
        await Frame.Delay(0.5);
        // Edit mode hid the creature while it waited to set off: it stays out of sight.
        if (!animAllowed) return;
        var creature = Creature;
        _ = Tween.To(() => creature.Position, p => creature.Position = p, position, moveTime).SetEase(Ease.InOutCubic).SetTarget(creature);
        await Frame.Delay((int)((moveTime - 0.1f) * 1000) / 1000.0);
        await WaitUntilState("Moving");
        if (rotation is { } r && animAllowed) creature.Rotation = r;
        animator?.SetTrigger("EndMoving");
        await WaitUntilState("Idle");
    }

    /// <summary>Checks once a frame; a later wait cancels this one. Bounded, so a missing animator never hangs.</summary>
    public async Task WaitUntilState(string state)
    {
        waitingForAnimCancellationTokenSource?.Cancel();
        var source = waitingForAnimCancellationTokenSource = new CancellationTokenSource();
        for (var frames = 0; animator != null && animator.CurrentState.Name != state && frames < 600; frames++)
        {
            await Frame.NextFrame();
            source.Token.ThrowIfCancellationRequested();
        }
    }

    public void ResetPosition(bool useAnim)
    {
        var creature = Creature;
        Tween.Kill(creature);
        if (origin == null) return;
        creature.Rotation = origin.Rotation;
        // A layout applied while furniture is edited (a reset, a template) must not bring the creature back into the way.
        var target = animAllowed ? origin.Position : origin.Position - new Vector3(0, OutOfSightDrop, 0);
        if (useAnim) Tween.To(() => creature.Position, p => creature.Position = p, target, moveTime).SetEase(Ease.InOutCubic).SetTarget(creature);
        else creature.Position = target;
    }

    public void SetAllowAnim(bool allow)
    {
        animAllowed = allow;
        if (allow)
        {
            ResetPosition(false);
            return;
        }
        if (isInAnim) ExitAnim().Forget("[TolvoAnimationController] leaving the furniture");
        var creature = Creature;
        Tween.Kill(creature);
        creature.Position -= new Vector3(0, OutOfSightDrop, 0);
    }
}
