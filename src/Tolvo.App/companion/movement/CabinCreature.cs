using System.Numerics;
using Tolvo.Engine.Motion;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

/// <summary>Puts the creature into a cabin at its home spot with its movement, and takes the movement off again on leaving.</summary>
public static class CabinCreature
{
    /// <summary>The creature's size in a cabin: the rooms are drawn closer than the station.</summary>
    public const float Scale = 0.75f;

    public static void Enter(Node? origin)
    {
        if (!TolvoMainController.HasInstance && !Common.PlayMode.IsPlaying) return;
        var root = TolvoMainController.Instance;
        root.Build();
        if (root.customizationConf == null) root.UpdateCustomizationConf(Rendering.Tolvo.TolvoModel.FirstLook());
        root.Node.LocalScale = new Vector3(Scale);
        var movement = root.Node.GetComponent<TolvoAnimationController>() ?? root.Node.AddComponent(new TolvoAnimationController());
        movement.origin = origin;
        movement.tolvoTransform = root.Node;
        var model = root.tolvoTransform ?? root.Node;
        movement.animator = model.GetComponent<Animator>() ?? model.AddComponent(new Animator(TolvoAnimationController.BuildController()));
        // A movement left over from the last visit must not carry its walk or its furniture into this one.
        movement.waitingForAnimCancellationTokenSource?.Cancel();
        movement.animAllowed = true;
        movement.isInAnim = false;
        movement.runningAnimTask = null;
        movement.furnitureInteract = null;
        movement.interactingObject = null;
        movement.ResetPosition(false);
        // The cabins are lit softly; the creature takes the portraits' studio light to stay glossy there.
        root.customizationController?.metaBallsMat.SetFloat("_ISVITURALIGHT", 1);
    }

    public static void Leave()
    {
        if (!TolvoMainController.HasInstance) return;
        var root = TolvoMainController.Instance;
        root.Node.GetComponent<TolvoAnimationController>()?.Destroy();
        root.customizationController?.metaBallsMat.SetFloat("_ISVITURALIGHT", 0);
        var model = root.tolvoTransform ?? root.Node;
        if (model.GetComponent<Animator>() is { } animator)
        {
            animator.Destroy();
            model.LocalScale = Vector3.One;
            model.LocalRotation = Quaternion.Identity;
        }
    }
}
