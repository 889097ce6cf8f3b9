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
        if (!File.Exists(content.imagePath)) throw new FileNotFoundException("The share picture is missing", content.imagePath);
        var id = ++nextId;
        DialogController.Instance.Show("分享到" + ChannelName(platform),
            "这台电脑上没有" + ChannelName(platform) + "。要把图片导出到「图片/托沃」文件夹，再自行发送吗？",
            "导出图片", () => Export(id, content, platform), "取消", () => Answer(id, ShareResponseState.Cancel, platform, null));
        return id;
    }

    void Export(int id, ShareContent content, SharePlatform platform) =>
        ShareHost.Gallery.SaveImageToGallery(content.imagePath, "托沃", "share.jpg",
            (ok, path) => Answer(id, ok ? ShareResponseState.Success : ShareResponseState.Fail, platform, path));

    void Answer(int id, ShareResponseState state, SharePlatform platform, string? path)
    {
        var data = new Dictionary<string, string>();
        if (path != null) data["path"] = path;
        ShareResult?.Invoke(id, state, platform, data);
    }
}
