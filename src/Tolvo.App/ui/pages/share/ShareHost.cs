using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;

namespace com.TolvoTech.Tolvo3D.Scripts.Share;

public enum SharePlatform { WeChat = 0, WeChatMoments = 1, QQ = 2, QZone = 3 }

public enum ShareResponseState { Success = 0, Fail = 1, Cancel = 2 }

/// <summary>What is shared: the content type (2, a picture) and the picture's file.</summary>
public sealed record ShareContent(int contentType, string imagePath)
{
    public const int ImageType = 2;
}

/// <summary>The social channels: a share answers a request id at once and its result later, to every listener.</summary>
public interface IShareChannels
{
    int Share(ShareContent content, SharePlatform platform);

    /// <summary>One request to several platforms at once; each platform's result comes with the request's id.</summary>
    int ShareToAll(ShareContent content, IReadOnlyList<SharePlatform> platforms);

    /// <summary>
    /// The channels' own chooser of <paramref name="platforms"/> at a point of the screen; the platform chosen is
    /// shared under the request's id, and closing the chooser answers a cancel.
    /// </summary>
    int ShowPlatformList(IReadOnlyList<SharePlatform> platforms, Vector2 at, ShareContent content);

    event Action<int, ShareResponseState, SharePlatform, IReadOnlyDictionary<string, string>>? ShareResult;
}

/// <summary>The phone's photo gallery.</summary>
public interface IPhotoGallery
{
    /// <summary>Asks for the right to write pictures; the answer is the result.</summary>
    Task<bool> RequestWritePermission();

    /// <summary>Copies the file into the album under the name and reports (success, path) to the callback later.</summary>
    void SaveImageToGallery(string file, string album, string fileName, Action<bool, string?> done);
}

/// <summary>The share channels and the gallery that the host provides.</summary>
public static class ShareHost
{
    public static IShareChannels Channels { get; set; } = new DesktopShareChannels();

    /// <summary>No gallery until the host installs one: saving then reports a failure, never a success.</summary>
    public static IPhotoGallery Gallery { get; set; } = new NoPhotoGallery();

    sealed class NoPhotoGallery : IPhotoGallery
    {
        public Task<bool> RequestWritePermission() => Task.FromResult(true);

        public void SaveImageToGallery(string file, string album, string fileName, Action<bool, string?> done) =>
            MainThread.Post(() => done(false, null));
    }
}

/// <summary>
/// The social channels on a computer, where none of the apps are: a dialog names the channel and offers to put
/// the picture into the gallery folder, from where the user can send it. Exporting is the success, declining the
/// cancel; a failed export is a failure.
/// </summary>
public sealed class DesktopShareChannels : IShareChannels
{
    int nextId;

    public event Action<int, ShareResponseState, SharePlatform, IReadOnlyDictionary<string, string>>? ShareResult;

    public static string ChannelName(SharePlatform platform) => platform switch
    {
        SharePlatform.WeChat => "微信好友",
        SharePlatform.WeChatMoments => "朋友圈",
        SharePlatform.QQ => "QQ好友",
        _ => "QQ空间",
    };

    public int Share(ShareContent content, SharePlatform platform)
    {
        RequireFile(content);
        var id = ++nextId;
        Offer(id, content, platform);
        return id;
    }

    public int ShareToAll(ShareContent content, IReadOnlyList<SharePlatform> platforms)
    {
        RequireFile(content);
        if (platforms.Count == 0) throw new ArgumentException("A group share needs at least one platform", nameof(platforms));
        var id = ++nextId;
        var names = string.Join("、", platforms.Select(ChannelName));
        DialogController.Instance.Show("分享到" + names,
            "这台电脑上没有这些应用。要把图片导出到「图片/托沃」文件夹，再自行发送吗？",
            "导出图片", () => ExportAll(id, content, platforms), "取消", () => AnswerAll(id, ShareResponseState.Cancel, platforms, null));
        return id;
    }

    public int ShowPlatformList(IReadOnlyList<SharePlatform> platforms, Vector2 at, ShareContent content)
    {
        RequireFile(content);
        var id = ++nextId;
        PlatformChooser.Show(platforms, at, chosen => Offer(id, content, chosen), () => Answer(id, ShareResponseState.Cancel, platforms[0], null));
        return id;
    }

    static void RequireFile(ShareContent content)
    {
        if (!File.Exists(content.imagePath)) throw new FileNotFoundException("The share picture is missing", content.imagePath);
    }

    void Offer(int id, ShareContent content, SharePlatform platform) =>
        DialogController.Instance.Show("分享到" + ChannelName(platform),
            "这台电脑上没有" + ChannelName(platform) + "。要把图片导出到「图片/托沃」文件夹，再自行发送吗？",
            "导出图片", () => Export(id, content, platform), "取消", () => Answer(id, ShareResponseState.Cancel, platform, null));

    void ExportAll(int id, ShareContent content, IReadOnlyList<SharePlatform> platforms) =>
        ShareHost.Gallery.SaveImageToGallery(content.imagePath, ShareMainPageView.Album, ShareMainPageView.GalleryFileName,
            (ok, path) => AnswerAll(id, ok ? ShareResponseState.Success : ShareResponseState.Fail, platforms, path));

    void AnswerAll(int id, ShareResponseState state, IReadOnlyList<SharePlatform> platforms, string? path)
    {
        foreach (var platform in platforms) Answer(id, state, platform, path);
    }

    void Export(int id, ShareContent content, SharePlatform platform) =>
        ShareHost.Gallery.SaveImageToGallery(content.imagePath, ShareMainPageView.Album, ShareMainPageView.GalleryFileName,
            (ok, path) => Answer(id, ok ? ShareResponseState.Success : ShareResponseState.Fail, platform, path));

    void Answer(int id, ShareResponseState state, SharePlatform platform, string? path)
    {
        var data = new Dictionary<string, string>();
        if (path != null) data["path"] = path;
        ShareResult?.Invoke(id, state, platform, data);
    }
}
