using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Common;

namespace com.TolvoTech.Tolvo3D.Scripts.Core;

/// <summary>
/// The updaters' questions to the user: the prompt that announces an update, the download progress, and the
/// closing page that asks for a restart or an install or reports a failure. Each question is awaited and
/// answered by the page's confirm button; the prompt's cancel and an error page's button quit the app.
/// </summary>
public sealed class UpdateUIController : SingletonComponent<UpdateUIController>
{
    public readonly UpdateMainPageView updateMainPageView = new();
    public readonly UpdateProgressPageView updateProgressPageView = new();
    public readonly UpdateFinishPageView updateFinishPageView = new();

    /// <summary>Raised when a page is shown or hidden, for the view that draws it.</summary>
    public event Action? PagesChanged;

    UpdatePagesView? view;

    protected override void Awake()
    {
        base.Awake();
        updateProgressPageView.updateMainPageView = updateMainPageView;
        view = new UpdatePagesView(this);
    }

    /// <summary>A size of 0 is one the host could not tell; the prompt then says nothing of it rather than "0.00Mb".</summary>
    public Task AskForUpdateApk(ulong size, string updateLog, string version) =>
        Show(updateMainPageView.Ask("发现新版本", version,
            "亲爱的用户，当前客户端有新版本，具体更新内容如下\n" + updateLog + "\n" +
            (size > 0 ? string.Format(CultureInfo.InvariantCulture, "本次更新大小为{0:F2}Mb，", size / 1024f / 1024f) : "") +
            "即将跳转至浏览器进行更新。"));

    public Task AskForUpdateIOSApp(string updateLog, string version) =>
        Show(updateMainPageView.Ask("发现新版本", version,
            "亲爱的用户，当前客户端有新版本，具体更新内容如下\n" + updateLog + "\n即将跳转至应用商店进行更新。"));

    public Task AskForUpdateAssetBundle(ulong size)
    {
        updateMainPageView.size = size;
        return Show(updateMainPageView.Ask("更新提示", "",
            "亲爱的用户，为了提升您的游戏体验，我们对资源进行了更新，" +
            string.Format(CultureInfo.InvariantCulture, "\n本次更新大小为{0:F2}Mb。是否确认更新？", size / 1024f / 1024f)));
    }

    public void SetShowUpdateProgress(bool show)
    {
        updateProgressPageView.SetAppearance(show);
        PagesChanged?.Invoke();
    }

    public void SetUpdateProgress(float progress) => updateProgressPageView.SetUpdateProgress(progress);

    public Task AskForReload() =>
        Show(updateFinishPageView.Ask("更新完成", "亲爱的用户，您的客户端已经更新完毕，请重新启动以应用更新。"));

    public Task AskForInstall() =>
        Show(updateFinishPageView.Ask("更新完成", "亲爱的用户，您的客户端已经下载完毕，请进行安装。"));

    /// <summary>A failure that ends the app shows the error page; any other only a toast.</summary>
    public void ShowError(string reason, bool terminate)
    {
        if (terminate)
        {
            updateFinishPageView.ShowError("初始化失败", "资源包更新失败(" + reason + ")，请重试或重新安装。", Runtime.Quit);
            PagesChanged?.Invoke();
        }
        else
        {
            Overlays.Current?.Toast("检查更新失败(" + reason + ")，请检查网络", 5);
        }
    }

    Task Show(Task question)
    {
        PagesChanged?.Invoke();
        return question;
    }

    protected override void Update()
    {
        updateProgressPageView.Tick(Frame.DeltaTime);
        if (updateProgressPageView.Visible) view?.Tick();
    }
}

/// <summary>The prompt page: title, version, description and the confirm and cancel buttons.</summary>
public sealed class UpdateMainPageView
{
    public ulong size;
    TaskCompletionSource? missionTask;
    public Action? onOk;
    public Action? onCancel;
    public string versionText = "", titleText = "", descriptionText = "";

    public bool Visible { get; private set; }

    internal Task Ask(string title, string version, string description)
    {
        titleText = title;
        versionText = version;
        descriptionText = description;
        Visible = true;
        missionTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return missionTask.Task;
    }

    public void OnStartUpdate()
    {
        onOk?.Invoke();
        Visible = false;
        missionTask?.TrySetResult();
    }

    public void OnCancelUpdate()
    {
        onCancel?.Invoke();
        Runtime.Quit();
    }
}

/// <summary>The download progress page: the bar and a speed that changes about once a second.</summary>
public sealed class UpdateProgressPageView
{
    public double currentTime;
    public double deltaTime = 1.0;
    public double prevSize, currentSize;
    public UpdateMainPageView? updateMainPageView;
    public float progress;
    public string downloadSpeedText = "";

    public bool Visible { get; private set; }

    public void SetAppearance(bool show)
    {
        currentTime = 0;
        prevSize = 0;
        Visible = show;
        if (!show) return;
        progress = 0;
        downloadSpeedText = string.Format(CultureInfo.InvariantCulture, "{0:F} Kb/s", 0.0);
    }

    public void SetUpdateProgress(float value)
    {
        progress = Math.Clamp(value, 0, 1);
        currentSize = value * (double)(updateMainPageView?.size ?? 0);
    }

    internal void Tick(float frameSeconds)
    {
        if (!Visible) return;
        if (currentTime > deltaTime)
        {
            currentTime = 0;
            var speed = (currentSize - prevSize) / deltaTime / 1024;
            downloadSpeedText = string.Format(CultureInfo.InvariantCulture, "{0:F} Kb/s", speed);
            prevSize = currentSize;
        }
        currentTime += frameSeconds;
    }
}

/// <summary>The closing page: restart, install, or the error form whose button quits.</summary>
public sealed class UpdateFinishPageView
{
    TaskCompletionSource? missionTask;
    public Action? onOk;
    public string titleText = "", descriptionText = "";

    public bool Visible { get; private set; }

    internal Task Ask(string title, string description)
    {
        titleText = title;
        descriptionText = description;
        Visible = true;
        missionTask = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return missionTask.Task;
    }

    internal void ShowError(string title, string description, Action quit)
    {
        titleText = title;
        descriptionText = description;
        onOk = quit;
        Visible = true;
    }

    public void OnOk()
    {
        onOk?.Invoke();
        Visible = false;
        missionTask?.TrySetResult();
        missionTask = null;
    }
}
