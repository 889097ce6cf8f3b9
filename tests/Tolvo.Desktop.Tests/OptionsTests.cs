/*
 * Feeds argument arrays to DesktopOptions.Parse and checks either the options it returns or the
 * message of the OptionException it throws. The tests cover a full valid set, wrong input with the
 * message each case must give, and the rule that plain http is accepted for a loopback server
 * only.
 */
using Tolvo.Desktop.Options;

namespace Tolvo.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = DesktopOptions.Parse(["--data", "d", "--server", "https://api.example.com", "--size", "432x936",
            "--shortcut", "start_focus", "--dev", "--scene", "CabinScene"]);
        // A relative folder is resolved against the current directory, so the expected value is
        // built the same way.
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
        Assert.Equal(new Uri("https://api.example.com"), o.Server);
        Assert.Equal((432, 936), o.Size);
        Assert.Equal("start_focus", o.Shortcut);
        Assert.True(o.Dev);
        Assert.Equal("CabinScene", o.Scene);
        // No arguments must equal a newly made DesktopOptions, which works only while the type
        // compares by value.
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([]));
        Assert.Equal((864, 1872), DesktopOptions.Parse(["--size=864x1872"]).Size);
    }

    /// <summary>
    /// The first string is a part of the expected message, the rest are the arguments. "--data
    /// --dev" shows that a known option is not swallowed as a value, while "-432x936" is taken as
    /// one and fails the size rule.
    /// </summary>
    [Theory]
    [InlineData("Unknown option: --fast", "--fast")]
    [InlineData("--data needs a value", "--data")]
    [InlineData("--data needs a value", "--data", "--dev")]
    [InlineData("--size must be", "--size", "432")]
    [InlineData("--size must be", "--size", "100x200")]
    [InlineData("--size must be", "--size", "-432x936")]
    [InlineData("Unknown shortcut 'open_shop'", "--shortcut", "open_shop")]
    [InlineData("--scene needs --dev", "--scene", "Home")]
    [InlineData("--scene needs a scene name", "--dev", "--scene", "../x")]
    [InlineData("--dev is given twice", "--dev", "--dev")]
    [InlineData("Unknown option: --dev=yes", "--dev=yes")]
    [InlineData("--server needs an https:// address", "--server", "api.example.com")]
    [InlineData("--server needs an https:// address", "--server", "ftp://127.0.0.1")]
    public void A_wrong_option_says_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<OptionException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("https://api.example.com", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.9.0.1", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://api.example.com", false)]
    [InlineData("http://localhost.example.com", false)]
    [InlineData("http://127.0.0.1.example.com", false)]
    [InlineData("http://192.168.1.2", false)]
    [InlineData("http://0.0.0.0", false)]
    public void Plain_http_is_only_for_loopback(string url, bool allowed)
    {
        if (allowed) Assert.Equal(new Uri(url), DesktopOptions.Parse(["--server", url]).Server);
        else Assert.Contains("HTTPS", Assert.Throws<OptionException>(() => DesktopOptions.Parse(["--server", url])).Message);
    }
}
