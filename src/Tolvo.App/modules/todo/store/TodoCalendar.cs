using com.TolvoTech.Tolvo3D.Scripts.Core;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Todo;

/// <summary>
/// Keeps the phone calendar in line with the reminders of stored to-dos: one event per reminder, and the event's id
/// stored with the to-do so that a later change or deletion, also after a restart, finds it.
/// </summary>
public static class TodoCalendar
{
    public const string PermissionText = "请授予日历权限";
    public const string RemoveFailedText = "日历删除失败";
    public const string AddFailedText = "日历添加失败";

    /// <summary>
    /// After a to-do was saved with <paramref name="after"/> in place of the reminder it had when its editor opened:
    /// the old event goes, the new one comes. An unchanged reminder (a text edit) keeps its one event.
    /// </summary>
    public static async Task Sync(string todoId, ReminderInfo? before, ReminderInfo? after)
    {
        if (ReferenceEquals(before, after) || before == after) return;
        if (!await NativeSDK.RequestPermissionAsync(NativePermission.Calendar))
        {
            Toast(PermissionText);
            return;
        }
        if (before != null) RemoveEvent(before);
        if (after == null) return;
        string? id = null;
        try
        {
            id = NativeSDKReal.AddCalendarEvent(after.title, after.description, after.startTime, after.endTime, 0, EventKey(todoId));
        }
        catch (Exception e)
        {
            Log.Exception(e, "new phone calendar add failed");
        }
        if (id == null)
        {
            Toast(AddFailedText);
            return;
        }
        after.id = id;
        // The save that carried the reminder went up before the calendar answered; this one stores the id.
        await TodoManager.Instance.SetReminderId(todoId, id);
    }

    /// <summary>Removes the event of a deleted to-do's reminder.</summary>
    public static async Task Remove(ReminderInfo? reminder)
    {
        if (reminder?.id == null) return;
        if (!await NativeSDK.RequestPermissionAsync(NativePermission.Calendar))
        {
            Toast(PermissionText);
            return;
        }
        RemoveEvent(reminder);
    }

    static void RemoveEvent(ReminderInfo reminder)
    {
        // A reminder that never reached the calendar has no event to remove.
        if (reminder.id == null) return;
        try
        {
            if (!NativeSDKReal.RemoveCalendarEvent(reminder.id)) Toast(RemoveFailedText);
        }
        catch (Exception e)
        {
            Log.Exception(e, "old phone calendar delete failed");
            Toast(RemoveFailedText);
        }
    }

    /// <summary>What a to-do's event belongs to: the signed-in account's to-do, the same wherever the account signs in.</summary>
    public static string EventKey(string todoId) => $"todo-{todoId}.user-{Modules.User.UserManager.user?.id ?? "none"}";

    static void Toast(string text) => Overlays.Current?.Toast(text, 1.5f);
}
