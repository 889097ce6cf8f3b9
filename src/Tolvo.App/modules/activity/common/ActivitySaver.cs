using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// Keeps the running activity's record in the local database so that a killed app takes it up again. The one
/// document is replaced in a single write, never deleted first, and stays until the activity has been accepted
/// by the backend or dropped: a kill at any moment, the start-up that restores it included, finds it again. It
/// names the account it belongs to and outlives a sign-out, so that an activity the backend could not take yet is
/// sent at its owner's next start or sign-in, and never under another account. A document that cannot be read
/// is set aside, once, and the app starts without it.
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

        /// <summary>The account the activity belongs to; none in a backup written before accounts were named.</summary>
        public string? userId { get; set; }
    }

    public const string TableName = nameof(BackupsData);

    /// <summary>Where an unreadable backup is moved, so that it is kept for a look but never read at a start again.</summary>
    public const string SetAsideTableName = TableName + "Unreadable";

    public readonly string tableName = TableName;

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
        var backup = new BackupsData { id = DocumentId, backupData = record, type = type, userId = User.UserManager.user?.id };
        Collection.Upsert(backup);
        data = backup;
    }

    /// <summary>
    /// Writes the record now when its job runs, as the job's next turn would: a pause or a resume must not wait for
    /// it, or a stop within that second would bring the activity back in its state from before.
    /// </summary>
    public void SaveNowIfRunning(ActivityRecordBase record, UserStateType type)
    {
        if (schedule != null) SaveData(record, type);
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

    /// <summary>The backup on disk, or null; one that cannot be read, or holds no activity, is set aside.</summary>
    public BackupsData? Load()
    {
        var db = PersistenceManager.Instance.db;
        LiteDB.BsonDocument? raw = null;
        try
        {
            var documents = db.GetCollection(tableName);
            raw = documents.FindById(DocumentId) ?? documents.FindAll().FirstOrDefault();
            if (raw == null) return null;
            var found = db.Mapper.ToObject<BackupsData>(raw);
            if (found?.backupData is ActivityRecordBase) return found;
            SetAside(raw, "it holds no activity record");
        }
        catch (Exception e)
        {
            SetAside(raw, e.GetType().Name + ": " + e.Message);
        }
        return null;
    }

    /// <summary>Moves the unreadable document out of the way, with a log line; the next start does not meet it.</summary>
    void SetAside(LiteDB.BsonDocument? raw, string why)
    {
        Log.Error($"[ActivitySaver] the backup could not be read ({why}); it is set aside in {SetAsideTableName} and the app starts without it");
        var db = PersistenceManager.Instance.db;
        try
        {
            if (raw != null)
            {
                var copy = new LiteDB.BsonDocument(raw.ToDictionary(p => p.Key, p => p.Value));
                copy.Remove("_id");
                db.GetCollection(SetAsideTableName).Insert(copy);
            }
            db.GetCollection(tableName).DeleteAll();
        }
        catch (Exception e)
        {
            // Even its removal fails: the collection goes as a whole.
            Log.Exception(e, "[ActivitySaver] setting the backup aside failed; it is dropped");
            db.DropCollection(tableName);
        }
    }

    /// <summary>
    /// At a start or a sign-in: when an activity of the signed-in account was backed up, the main scene opens in its
    /// running state. The backup stays on disk until its manager has taken the record up and the backend has stored
    /// it or the user dropped it. Another account's backup is left for its owner.
    /// </summary>
    public bool TryLoadActivity()
    {
        var found = Load();
        if (found == null) return false;
        var signedIn = User.UserManager.user?.id;
        if (found.userId != null && found.userId != signedIn)
        {
            Log.Info("[ActivitySaver] the backed-up " + found.type + " belongs to another account; it waits for its owner");
            return false;
        }
        data = found;
        MainSceneStartup.stateType = data.type;
        Log.Info("[ActivitySaver] restoring a running " + data.type);
        return true;
    }
}
