/*
 * Ties the local database's lifetime to the app's runtime events. Init opens it, schedules a
 * recurring save and subscribes the handlers, which reach the database through the field that Init
 * sets; while that field is null they do nothing.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>Starts the database during initialisation, saves it on pause and disable, and closes it on quit.</summary>
public sealed class PersistenceManagerHelper : SingletonComponent<PersistenceManagerHelper>
{
    public PersistenceManager? persistenceManager;
    Core.Schedule? saveJob;

    public void Init()
    {
        persistenceManager = PersistenceManager.Instance;
        persistenceManager.Init();
        var manager = persistenceManager;
        // A repeated Init reuses the same job object; passing false keeps these saves out of the
        // log.
        Core.Scheduler.Instance.AddSchedule(saveJob ??= new Core.Schedule("SaveLocalDB", new Core.Every(10), () => manager.SaveLocalDB(false)));
        // Removing first keeps a single subscription when Init runs again.
        Runtime.PauseChanged -= OnPauseChanged;
        Runtime.Quitting -= OnQuitting;
        Runtime.PauseChanged += OnPauseChanged;
        Runtime.Quitting += OnQuitting;
    }

    void OnPauseChanged(bool paused) => persistenceManager?.SaveLocalDB(true);

    void OnQuitting() => persistenceManager?.CloseLocalDB();

    protected override void OnDisable() => persistenceManager?.SaveLocalDB(true);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Runtime.PauseChanged -= OnPauseChanged;
        Runtime.Quitting -= OnQuitting;
        // Returns at once if quitting already closed the database, and closes it again if a later
        // save reopened it.
        persistenceManager?.CloseLocalDB();
    }
}
