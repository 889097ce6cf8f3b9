using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.UI;

/// <summary>
/// Holds one back listener bound to a scene name, and offers a ready-made quit question. The app's back key is
/// served by the screen states, so nothing raises this listener; the scenes that set one keep it for that day.
/// </summary>
public sealed class PhoneBackHandler : SingletonComponent<PhoneBackHandler>
{
    public delegate void BackDelegate(string sceneName);

    BackDelegate? phoneBackEvent;

    public event BackDelegate? PhoneBackEvent
    {
        add
        {
            BackDelegate? seen, next;
            do { seen = phoneBackEvent; next = (BackDelegate?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref phoneBackEvent, next, seen) != seen);
        }
        remove
        {
            BackDelegate? seen, next;
            do { seen = phoneBackEvent; next = (BackDelegate?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref phoneBackEvent, next, seen) != seen);
        }
    }

    /// <summary>Replaces whatever listener there was by one that runs <paramref name="action"/> for that scene only.</summary>
    public void AddListener(string sceneName, Action action) =>
        phoneBackEvent = name => { if (name == sceneName) action(); };

    /// <summary>The listener that asks whether to quit the app.</summary>
    public void SetPhoneBackQuitFunction(string sceneName) => AddListener(sceneName, () => AskToQuit(sceneName));

    void AskToQuit(string sceneName) =>
        DialogController.Instance.Show("退出应用", "确认要退出应用吗？", "确定", Runtime.Quit, "取消", () =>
        {
            SetPhoneBackQuitFunction(sceneName);
            DialogController.Instance.Hide();
        });

    /// <summary>Whether a listener is held.</summary>
    internal bool HasListener => phoneBackEvent != null;
}
