/*
 * Checks how AppConfig.Init picks the bundle version from the build's code, the stored settings
 * and the built-in bundle, and how its fixed texts read. The theory fills LocalSettings in a fresh
 * sandbox and replaces the two static sources before it calls Init.
 */
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using Tolvo.App.Tests.Support;

namespace Tolvo.App.Tests.Foundation;

[Collection(Services.AppStatics.Name)]
public sealed class AppConfigTests : IDisposable
{
    readonly AppSandbox app = new();

    /// <summary>
    /// The sources are static and outlive a test, so they are put back here. The missing-version
    /// test sets none itself and needs a built-in source that yields nothing.
    /// </summary>
    public void Dispose()
    {
        AppConfig.VersionCodeSource = () => AppConfig.BuildVersionCode;
        AppConfig.BuiltinBundleVersionSource = () => null;
        app.Dispose();
    }

    /// <summary>
    /// With a matching code the later bundle wins: 2024-09 stored and 2024-10 built in gives
    /// 2024-10. With another code the built-in bundle wins even over a later stored one. A matching
    /// code without a stored bundle gives 0000-unknown, not the built-in version.
    /// </summary>
    [Theory]
    // stored code, stored bundle, built-in bundle, expected bundle
    [InlineData(null, null, "2024-09", "2024-09")]
    [InlineData("2026122801", "2024-10", "2024-09", "2024-10")]
    [InlineData("2026122801", "2024-09", "2024-10", "2024-10")]
    [InlineData("2026122801", "2024-10", "2024-10", "2024-10")]
    [InlineData("2025010101", "2024-10", "2024-09", "2024-09")]
    [InlineData("2026122801", null, "2024-09", "0000-unknown")]
    public void The_bundle_version_follows_the_build_and_the_stored_one(string? storedCode, string? storedBundle, string builtin, string expected)
    {
        if (storedCode != null) LocalSettings.Set(AppConfig.VersionCodeKey, storedCode);
        if (storedBundle != null) LocalSettings.Set(AppConfig.BundleVersionKey, storedBundle);
        AppConfig.VersionCodeSource = () => 2026122801;
        AppConfig.BuiltinBundleVersionSource = () => builtin;

        AppConfig.Init();

        Assert.Equal(expected, AppConfig.BundleVersion);
        Assert.Equal("2026122801", LocalSettings.Get<string>(AppConfig.VersionCodeKey));
        Assert.Equal("v1.0.0.2026122801", AppConfig.UserVersionStr);
    }

    [Fact]
    public void A_missing_version_file_fails_the_start_and_the_configuration_text_is_fixed()
    {
        Assert.Throws<InvalidOperationException>(AppConfig.Init);
        Assert.Equal("Mode: Release; \nAppUpdate: on; \nBuiltinBundle: on; \nBundleUpdate: off; \nDevMenu: off; ",
            AppConfig.GetStaticConfigInfo());
        Assert.Equal("http://127.0.0.1:9/tolvo3d/api", AppConfig.apiBaseUrl);
    }
}
