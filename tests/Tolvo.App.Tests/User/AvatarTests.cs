/*
 * Checks that the avatar catalogue loads from CSV in file order, that each listed avatar has a
 * picture, and how a reload treats an empty or faulty table. UserAvatarManager keeps its list and
 * map in static state that each Load replaces, so the tests load what they need themselves.
 */
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;
using Tolvo.App.Tests.Services;
using Tolvo.Engine.Assets;

namespace Tolvo.App.Tests.User;

[Collection(AppStatics.Name)]
public sealed class AvatarTests
{
    [Fact]
    public void The_catalogue_keeps_file_order_and_every_avatar_has_a_picture()
    {
        TestContent.UseForPictures();
        UserAvatarManager.Load(File.ReadAllText(Path.Combine(TestContent.Folder!, "ModuleData", UserAvatarManager.AvatarCsvPath)));
        Assert.Equal("initial_blue", UserAvatarManager.avatarList[0].id);
        Assert.Equal(8, UserAvatarManager.avatarMap.Count);

        // The eight side by side, to look at.
        using var strip = SKSurface.Create(new SKImageInfo(8 * 220, 220));
        strip.Canvas.Clear(new SKColor(0x17, 0x14, 0x3F));
        var x = 10f;
        foreach (var avatar in UserAvatarManager.avatarList)
        {
            var picture = ThemePictures.Get(avatar.picturePath);
            Assert.NotNull(picture);
            strip.Canvas.Save();
            strip.Canvas.Translate(x, 10);
            strip.Canvas.DrawPicture(picture);
            strip.Canvas.Restore();
            // One cell is 220 wide and drawing starts 10 in, so the eighth picture begins at 10 +
            // 7 * 220 = 1550 on a strip 1760 wide.
            x += 220;
        }
        var gallery = Path.Combine(AppContext.BaseDirectory, "gallery");
        Directory.CreateDirectory(gallery);
        using var png = strip.Snapshot().Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(Path.Combine(gallery, "avatars.png"), png.ToArray());
    }

    [Fact]
    public void A_header_alone_is_empty_and_a_repeated_id_fails_leaving_the_map()
    {
        // Loaded first so that the header alone has something to clear.
        UserAvatarManager.Load("id,name\na,甲\n");
        UserAvatarManager.Load("id,name\n");
        Assert.Empty(UserAvatarManager.avatarList);
        Assert.Empty(UserAvatarManager.avatarMap);
        UserAvatarManager.Load("id,name\na,甲\n");
        Assert.ThrowsAny<ArgumentException>(() => UserAvatarManager.Load("id,name\nb,乙\nb,丙\n"));
        // The repeated id stops the load after the list has been replaced: it holds both b rows,
        // while the map still has a from the load before.
        Assert.Equal(2, UserAvatarManager.avatarList.Count);
        Assert.Equal(["a"], UserAvatarManager.avatarMap.Keys);
    }
}
