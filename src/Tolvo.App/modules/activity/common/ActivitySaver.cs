using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Keeps the running activity's record in the local database so that a killed app takes it up again. The one
/// document is replaced in a single write, never deleted first, and stays until the activity has been accepted
/// by the backend or dropped: a kill at any moment, the start-up that restores it included, finds it again.
/// </summary>
public sealed class ActivitySaver : Singleton<ActivitySaver>
{
    public const string ScheduleName = "ActivitySchedule";
    const int DocumentId = 1;

    /// <summary>One document of the collection: the record, stored with its class, and the screen to return to.</summary>
    public sealed class BackupsData
    {
        public int id { get; set; }

        public object? backupData { get; set; }

        public UserStateType type { get; set; }
    }

    public readonly string tableName = nameof(BackupsData);

    /// <summary>The backup last written in this run, or the one found at start-up.</summary>
    public BackupsData? data { get; private set; }

    Schedule? schedule;

    LiteDB.ILiteCollection<BackupsData> Collection => PersistenceManager.Instance.db.GetCollection<BackupsData>(tableName);

    /// <summary>Writes the record at once, then again every second while it runs.</summary>
    public void AddSchedule(ActivityRecordBase record, UserStateType type)
    {
        StopSchedule();
        schedule = new Schedule(ScheduleName, new Every(1), () => SaveData(record, type));
        SaveData(record, type);
        Scheduler.Instance.AddSchedule(schedule);
    }

    /// <summary>Writes the live record now; the end stamp is saved this way before anything is sent.</summary>
    public void SaveData(ActivityRecordBase record, UserStateType type)
    {
        var backup = new BackupsData { id = DocumentId, backupData = record, type = type };
        Collection.Upsert(backup);
        data = backup;
    }

    /// <summary>Stops the job and keeps the last backup.</summary>
    public void StopSchedule()
    {
        if (schedule == null) return;
        if (Scheduler.HasInstance) Scheduler.Instance.RemoveSchedule(schedule);
        schedule = null;
    }

    /// <summary>The activity was accepted or dropped: the job stops and the backup goes.</summary>
    public void RemoveSchedule()
    {
        StopSchedule();
        Collection.DeleteAll();
    }

    public object? GetData() => data?.backupData;

    /// <summary>The backed-up record when it is a <typeparamref name="T"/>; anything else is dropped with the backup.</summary>
    public T? TakeUp<T>() where T : ActivityRecordBase
    {
        var record = GetData() as T;
        if (record == null && data != null) RemoveSchedule();
        return record;
    }

    /// <summary>The backup on disk, or null; a damaged one is logged and dropped.</summary>
    public BackupsData? Load()
    {
        try
        {
            var found = Collection.FindById(DocumentId) ?? Collection.FindAll().FirstOrDefault();
            return found?.backupData is ActivityRecordBase ? found : null;
        }
        catch (Exception e) when (e is LiteDB.LiteException or InvalidCastException)
        {
            Log.Error("[ActivitySaver] the backup could not be read: " + e.Message);
            Collection.DeleteAll();
            return null;
        }
    }

    /// <summary>
    /// At start-up: when an activity was backed up, opens the main scene in its running state. The backup stays on
    /// disk until its manager has taken the record up and the activity ends.
    /// </summary>
    public bool TryLoadActivity()
    {
        data = Load();
        if (data == null) return false;
        MainSceneStartup.stateType = data.type;
        Log.Info("[ActivitySaver] restoring a running " + data.type);
        return true;
    }
}
