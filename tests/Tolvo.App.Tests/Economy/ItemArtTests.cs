/*
 * Shows the shipped items and the two currencies in one reward popup, saves the picture and then
 * inspects the laid-out texts. The constructor installs a headless interface and loads the item
 * table, since the popup needs both; Dispose takes the popup and the runtime down again.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.Items;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using Tolvo.App.Tests.Services;
using Tolvo.Engine;
using Tolvo.Engine.Assets;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.App.Tests.Economy;

/// <summary>Every item and both currencies drawn in the reward popup, off screen.</summary>
[Collection(AppStatics.Name)]
public sealed class ItemArtTests : IDisposable
{
    public ItemArtTests()
    {
        Runtime.Reset();
        MainThread.Bind();
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        Support.TestPackage.Use();
        var root = Path.Combine(ContentFolder.Find()!, AssetPackage.DefaultName);
        GameItemStaticData.Init(p => File.ReadAllText(Path.Combine(root, p)));
        // A popup kept from an earlier test would belong to an interface that no longer exists.
        SeveralAwardsController.DestroySingleton();
    }

    public void Dispose()
    {
        SeveralAwardsController.DestroySingleton();
        Runtime.Reset();
    }

    [Fact]
    public void Every_reward_draws_with_its_name_whole()
    {
        var awards = GameItemStaticData.GameItems!.Values.Select(i => new AwardUIEffectItemData(i.name, i.description, i.id, 3, null))
            .Append(new("获取金币", "", ItemPictures.Gold, 12000, null))
            .Append(new("碎星之尘", "", ItemPictures.Shard, 40, null)).ToList();
        // The call is not awaited; the five ticks below advance it by a quarter of a second.
        SeveralAwardsController.Instance.OnGain(awards).Forget("test");
        for (var i = 0; i < 5; i++) Runtime.Tick(0.05);
        UILayout.Run();
        var dir = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(dir);
        UIRenderer.SavePng(UILayers.Root, Path.Combine(dir, "reward-popup-all-items.png"), 0.5f);
        var texts = UIInspector.VisibleTexts();
        Assert.All(texts, t => Assert.False(t.Element is Label { IsTruncated: true }, "cut short: " + t.Text));
        Assert.Contains(texts, t => t.Text == "x12000");
        // The currencies are left out because their pictures come from a different atlas.
        Assert.All(awards.Where(a => a.iconId is not (ItemPictures.Gold or ItemPictures.Shard)), a => Assert.NotNull(ItemPictures.GameItem(a.iconId)));
    }
}
