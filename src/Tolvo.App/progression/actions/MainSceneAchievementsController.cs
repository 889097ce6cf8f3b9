using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>
/// Reports taps on the home scene's creature, ore and ship. Each handler is listened to once, for as long as this
/// scene lives: the creature outlives the scene, so its listener is removed when the scene goes, or every visit
/// to a cabin and back would count one tap several times.
/// </summary>
public sealed class MainSceneAchievementsController : Component
{
    public readonly List<ClickHandler> clickOreHandlers = [];
    public readonly List<ClickHandler> clickShipHandlers = [];

    /// <summary>The creature's tap handler: the creature's own unless one is given.</summary>
    public ClickHandler? tolvoClickHandler;

    readonly List<(ClickHandler handler, Action listener)> subscriptions = [];

    public UserActionManager userActionManager => UserActionManager.Instance;

    protected override void Start()
    {
        if (tolvoClickHandler == null)
        {
            var creature = TolvoMainController.Instance;
            creature.Build();
            tolvoClickHandler = creature.ClickHandler;
        }
        if (tolvoClickHandler != null) Listen(tolvoClickHandler, SimpleUserAction.Kind.ClickTolvo);
        foreach (var h in clickOreHandlers) Listen(h, SimpleUserAction.Kind.ClickOre);
        foreach (var h in clickShipHandlers) Listen(h, SimpleUserAction.Kind.ClickShip);
    }

    void Listen(ClickHandler handler, SimpleUserAction.Kind kind)
    {
        void Tapped() => userActionManager.AddSimpleAction(kind, 1).Forget("[MainSceneAchievementsController] " + kind.name);
        handler.onClick += Tapped;
        subscriptions.Add((handler, Tapped));
    }

    protected override void OnDestroy()
    {
        foreach (var (handler, listener) in subscriptions) handler.onClick -= listener;
        subscriptions.Clear();
    }
}
