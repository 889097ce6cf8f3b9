namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>A message from the host itself, drawn above everything at the top of the window.</summary>
public sealed record HostNotice(string Id, string Title, string Text);

/// <summary>
/// The host's notices: a local text message, a calendar reminder, the reminder to return to a focus. They are
/// labelled as the host's, never as something that came from outside. May be raised from any thread; the
/// events are raised on the main thread.
/// </summary>
public static class HostNotices
{
    /// <summary>The id of a text message's notice: a sign-in code, whose use ends with the sign-in.</summary>
    public const string TextMessageId = "sms";

    static readonly List<HostNotice> current = [];

    public static event Action<HostNotice>? Shown;
    public static event Action<string>? Dismissed;

    public static IReadOnlyList<HostNotice> Current
    {
        get { lock (current) return [.. current]; }
    }

    /// <summary>Shows a notice; one with the same id replaces it.</summary>
    public static void Show(HostNotice notice)
    {
        lock (current)
        {
            current.RemoveAll(n => n.Id == notice.Id);
            current.Add(notice);
        }
        OnMain(() => Shown?.Invoke(notice));
    }

    public static void Dismiss(string id)
    {
        bool removed;
        lock (current) removed = current.RemoveAll(n => n.Id == id) > 0;
        if (removed) OnMain(() => Dismissed?.Invoke(id));
    }

    static void OnMain(Action action)
    {
        if (MainThread.IsCurrent) action();
        else MainThread.Post(action);
    }
}
