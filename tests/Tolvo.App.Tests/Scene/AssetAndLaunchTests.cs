/*
 * Checks how DynamicAssets finds and types packaged files, and how MainSceneController tells a new
 * app day from the same one. The constructor selects the test package first, because the asset
 * tests read real entries from it. A path that leads nowhere raises an ArgumentException, while an
 * asset that exists but has another type comes back as null. The launch test needs no scene: it
 * passes two instants straight to a static method.
 */
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Outerior;
using NodaTime;
using NodaTime.Text;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Rendering;

namespace Tolvo.App.Tests.HomeScene;

[Collection(Services.AppStatics.Name)]
public sealed class AssetAndLaunchTests
{
    public AssetAndLaunchTests() => Support.TestPackage.Use();

    /// <summary>
    /// Both slash styles reach the same file, while a path that climbs out with ".." is answered
    /// just like a missing one, message included.
    /// </summary>
    [Theory]
    [InlineData("Audio/MusicData.json", true)]
    [InlineData("Audio\\MusicData.json", true)]
    [InlineData("Audio/Nothing.json", false)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("Audio/../../content.txt", false)]
    public void Paths_are_package_relative_and_never_leave_it(string path, bool exists)
    {
        Assert.Equal(exists, DynamicAssets.Exists(path));
        if (exists) Assert.False(string.IsNullOrEmpty(DynamicAssets.Load<string>(path)));
        else Assert.Equal("Asset not found: " + path, Assert.Throws<ArgumentException>(() => DynamicAssets.Load<string>(path)).Message);
    }

    [Fact]
    public void An_asset_of_another_kind_is_null_and_the_station_is_a_model()
    {
        Assert.Null(DynamicAssets.Load<ModelTemplate>("Audio/MusicData.json"));
        Assert.Null(DynamicAssets.Load<string>("Audio/BGM/mainscene.mp3"));
        var station = DynamicAssets.Load<ModelTemplate>(OuteriorBasementScene.StationModel)!.Instantiate();
        var names = station.Descendants().Select(n => n.Name).ToHashSet();
        // Superset takes the required names first, so the model may hold further nodes without
        // failing.
        Assert.Superset(new HashSet<string> { "ExerciseCabin", "FocusCabin", "SleepCabin", "Lantern", "Ship", "GoldOre", "PinkOre", "MintOre" }, names);
    }

    [Fact]
    public async Task A_missing_atlas_fails_when_awaited()
    {
        var e = await Assert.ThrowsAsync<ArgumentException>(() => DynamicAssets.LoadAsync<SpriteAtlas>("Shop/Icons/SpriteAtlas.spriteatlasv2"));
        Assert.Equal("Asset not found: Shop/Icons/SpriteAtlas.spriteatlasv2", e.Message);
    }

    // App days turn at 04:00 China time.
    [Theory]
    [InlineData("2026-12-18T03:59:00+08", "2026-12-18T04:01:00+08", true)]
    [InlineData("2026-12-18T04:01:00+08", "2026-12-18T23:30:00+08", false)]
    [InlineData("2026-12-18T23:30:00+08", "2026-12-19T03:00:00+08", false)]
    [InlineData("2026-12-18T23:30:00+08", "2026-12-19T04:00:00+08", true)]
    public void A_launch_is_on_a_new_day_when_the_app_day_changed(string last, string now, bool newDay)
    {
        var pattern = OffsetDateTimePattern.CreateWithInvariantCulture("uuuu-MM-dd'T'HH:mm:sso<+HH>");
        // Moved back four hours, 23:30 on the 18th is 19:30 and 03:00 on the 19th is 23:00, both
        // on the 18th, while 04:00 becomes 00:00 on the 19th, a new day.
        Assert.Equal(newDay, MainSceneController.IsNewAppDay(pattern.Parse(last).Value.ToInstant(), pattern.Parse(now).Value.ToInstant()));
        // The smallest instant, as a last launch, must count as an earlier day without
        // overflowing.
        Assert.True(MainSceneController.IsNewAppDay(Instant.MinValue, pattern.Parse(now).Value.ToInstant()));
    }
}
