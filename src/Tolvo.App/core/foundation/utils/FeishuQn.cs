using System.Runtime.InteropServices;

namespace com.TolvoTech.Tolvo3D.Scripts.Common;

/// <summary>Prefills the feedback form with who is asking, so the user need not type it.</summary>
public static class FeishuQn
{
    /// <summary>The signed-in user's mobile number and id; the user manager supplies it.</summary>
    public static Func<(string mobile, string userId)?> SignedInUser { get; set; } = () => null;

    /// <summary>Only links to this host get the hidden fields; the form's address is a setting.</summary>
    public static string FormHost => new Uri(AppConfig.WebHost).Host;

    public static string AddHiddenParams(string url)
    {
        var user = SignedInUser() ?? throw new InvalidOperationException("The feedback form needs a signed-in user");
        return AddHiddenParams(url, user.mobile, user.userId);
    }

    /// <summary>
    /// Adds the escaped fields to an address of the form host, joined to any query it already has.
    /// Other addresses come back unchanged: they must not learn who the user is.
    /// </summary>
    public static string AddHiddenParams(string url, string mobile, string userId)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            !string.Equals(uri.Host, FormHost, StringComparison.OrdinalIgnoreCase))
            return url;
        var device = $"{DeviceType} {DeviceModel} {Environment.MachineName}";
        var fields = "prefill_mobile=" + Uri.EscapeDataString(mobile) + "&hide_mobile=1&prefill_userid=" +
                     Uri.EscapeDataString(userId) + "&hide_userid=1&prefill_device=" + Uri.EscapeDataString(device) +
                     "&hide_device=1";
        var builder = new UriBuilder(uri);
        var query = builder.Query.TrimStart('?');
        builder.Query = query.Length == 0 ? fields : query + "&" + fields;
        return builder.Uri.AbsoluteUri;
    }

    public static string DeviceType => "Desktop";

    public static string DeviceModel => RuntimeInformation.OSDescription;
}
