/*
 * Opens the catalogue page for walls and for floors and compares its entries with the looks held
 * by PlacementSystem. The constructor loads the placement data that both sides depend on. Listed
 * builds a page in a fresh scene, reads its entries and destroys the scene, so the second kind
 * does not meet the first one's nodes.
 */
using com.TolvoTech.Tolvo3D.Scripts.Placement;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using Tolvo.App.Tests.Services;
using Tolvo.App.Tests.Support;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.Placement.IllustrationPageView;

namespace Tolvo.App.Tests.Furnishing;

/// <summary>The collection catalogue's furniture lists, from the packaged catalogue with nothing unlocked.</summary>
[Collection(AppStatics.Name)]
public sealed class CollectionCatalogueTests
{
    public CollectionCatalogueTests()
    {
        TestPackage.Use();
        GlobalPlacementData.Init();
    }

    /// <summary>
    /// Runs entirely inside the main loop, because the page needs a frame to start before a list
    /// can be loaded into it. The host platform and overlays are installed before the page is
    /// created.
    /// </summary>
    static List<(string id, bool have)> Listed(ItemType type) => MainLoop.Run(async () =>
    {
        Host.Platform = new HeadlessPlatform();
        UISystem.Install();
        FrameworkOverlays.Install();
        var root = new Node("Catalogue");
        Runtime.AddRoot(root);
        var page = UIManager.Create(root, "Pages").AddPage(new IllustrationPageView());
        await Frame.NextFrame();
        page.LoadIllustrationItem(BaseType.Furniture, type);
        // ToList copies ids and flags out while the entries are still alive; a lazy query would be
        // read after the root is destroyed.
        var entries = page.itemContent.Children.OfType<IllustrationItemController>().Select(e => (e.data!.iconId, e.haveObj.ActiveSelf)).ToList();
        root.Destroy();
        return entries;
    });

    [Fact]
    public void Every_look_of_a_wall_or_floor_shows_as_owned_with_its_item_item_by_item()
    {
        // The walls and floors are special pieces, owned from the start; most of their looks are not unlocked.
        foreach (var type in new[] { ItemType.wall, ItemType.floor })
        {
            // The enum member's name doubles as the kind id, so renaming one without the other
            // would leave this list empty. The order of items and their looks is kept, since the
            // comparison below includes it.
            var expected = PlacementSystem.Instance.localItems.Values.Where(i => i.kindId == type.ToString())
                .SelectMany(i => i.skins.Values.Select(s => s.id)).ToList();
            // Makes sure at least one look is locked; otherwise the ownership check below would
            // pass without showing that locked looks count as owned too.
            Assert.Contains(PlacementSystem.Instance.localItems.Values.Where(i => i.kindId == type.ToString()).SelectMany(i => i.skins.Values), s => !s.isUnlocked);
            var listed = Listed(type);
            Assert.Equal(expected, listed.Select(e => e.id));
            Assert.All(listed, e => Assert.True(e.have, e.id + " shows as not owned"));
        }
    }
}
