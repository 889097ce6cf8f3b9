namespace com.TolvoTech.Tolvo3D.Scripts.Tests;

/// <summary>
/// Shares a picture to each platform, to all four or through the platform chooser, and makes and saves the invitation
/// QR code, with everything it learns in the log. The share service, the gallery and the QR encoder are not part of
/// this build yet, so the scene holds the fixed values its operations use.
/// </summary>
public sealed class TestShare : DevTool
{
    /// <summary>The platforms of the group operations, in this order.</summary>
    public static readonly IReadOnlyList<string> Platforms = ["WeChat", "WeChatMoments", "QQ", "QZone"];

    public const string ShareFile = "share.jpg";
    public const string Album = "托沃";

    public override void Describe(DevInspector panel) =>
        panel.Show("platforms", () => string.Join(", ", Platforms))
            .Show("file", () => Path.Combine(Path.GetTempPath(), ShareFile))
            .Show("album", () => Album + " / " + ShareFile);
}
