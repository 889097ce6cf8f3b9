/*
 * Finds icon sprites by id in atlases loaded through DynamicAssets. A family's sprite getter calls
 * its atlas getter, which loads by a constant path, overwrites the family's static field and
 * returns the atlas for the lookup. The fields thus record the latest load and are not consulted
 * by the getters. A missing atlas throws, whereas a missing id yields null, so callers need to
 * handle the two differently.
 */
using Tolvo.Engine.Assets;

namespace com.TolvoTech.Tolvo3D.Scripts.Assets;

/// <summary>
/// Icons by id from the package's sprite atlases, one getter pair per family. An atlas is loaded on every call (the
/// package answers a repeated load cheaply) and kept in its family's field; an id the atlas lacks gives null.
/// </summary>
public static class AddressableSpriteGetter
{
    /// <summary>
    /// Paths are relative to the package root; DynamicAssets puts "Assets/" and the package name in
    /// front.
    /// </summary>
    const string achievementAtlasPath = "Achievement/Icons/SpriteAtlas.spriteatlasv2";
    const string furnitureAtlasPath = "PlacementData/Icon/SpriteAtlas.spriteatlasv2";
    const string userAvatorAtlasPath = "UserAvatar/Icons/SpriteAtlas.spriteatlasv2";
    const string shopAtlasPath = "Shop/Icons/SpriteAtlas.spriteatlasv2";
    const string currencyAtlasPath = "Currency/Icons/SpriteAtlas.spriteatlasv2";
    const string drawCardsAtlasPath = "DrawCard/Icon/SpriteAtlas.spriteatlasv2";
    const string accessoryAtlasPath = "Accessory/Icons/SpriteAtlas.spriteatlasv2";
    const string challengeAtlasPath = "Challenge/Icons/SpriteAtlas.spriteatlasv2";
    const string habitAtlasPath = "Habit/Icons/SpriteAtlas.spriteatlasv2";
    /// <summary>
    /// A template, not a loadable path: {0} must be filled in first.
    /// </summary>
    const string appearanceEditAtlasPath = "Customization/Icons/{0}/SpriteAtlas.spriteatlasv2";

    /// <summary>
    /// Each stays null until its atlas getter first succeeds; reading a field loads nothing.
    /// </summary>
    public static SpriteAtlas? achievementSpriteAtlas, furnitureSpriteAtlas, userAvatorSpriteAtlas, shopSpriteAtlas,
        currencySpriteAtlas, drawCardsSpriteAtlas, accessorySpriteAtlas, challengeSpriteAtlas, habitSpriteAtlas;

    /// <summary>
    /// Never returns null. Load itself throws for a path that does not exist and gives null for an
    /// asset of another kind; the fallback turns that null into the same exception and message.
    /// </summary>
    static SpriteAtlas Atlas(string path) => DynamicAssets.Load<SpriteAtlas>(path) ?? throw new ArgumentException("Asset not found: " + path);

    /// <summary>
    /// The assignment is also the result. If the load throws, the field keeps its former value.
    /// </summary>
    public static SpriteAtlas GetAchievementSpriteAtlas() => achievementSpriteAtlas = Atlas(achievementAtlasPath);
    public static Sprite? GetAchievementSprite(string id) => GetAchievementSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetFurnitureSpriteAtlas() => furnitureSpriteAtlas = Atlas(furnitureAtlasPath);
    public static Sprite? GetFurnitureSprite(string id) => GetFurnitureSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetUserAvatorSpriteAtlas() => userAvatorSpriteAtlas = Atlas(userAvatorAtlasPath);
    public static Sprite? GetUserAvatorSprite(string id) => GetUserAvatorSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetShopSpriteAtlas() => shopSpriteAtlas = Atlas(shopAtlasPath);
    public static Sprite? GetShopSprite(string id) => GetShopSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetCurrencySpriteAtlas() => currencySpriteAtlas = Atlas(currencyAtlasPath);
    public static Sprite? GetCurrencySprite(string id) => GetCurrencySpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetDrawCardsSpriteAtlas() => drawCardsSpriteAtlas = Atlas(drawCardsAtlasPath);
    public static Sprite? GetDrawCardsSprite(string id) => GetDrawCardsSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetAccessorySpriteAtlas() => accessorySpriteAtlas = Atlas(accessoryAtlasPath);
    public static Sprite? GetAccessorySprite(string id) => GetAccessorySpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetChallengeSpriteAtlas() => challengeSpriteAtlas = Atlas(challengeAtlasPath);
    public static Sprite? GetChallengeSprite(string id) => GetChallengeSpriteAtlas().GetSprite(id);

    public static SpriteAtlas GetHabitSpriteAtlas() => habitSpriteAtlas = Atlas(habitAtlasPath);
    public static Sprite? GetHabitSprite(string id) => GetHabitSpriteAtlas().GetSprite(id);

    /// <summary><paramref name="format"/> is a question's icon folder or "templates"; this atlas is not kept.</summary>
    public static SpriteAtlas GetAppearanceEditSpriteAtlas(string format) => Atlas(string.Format(appearanceEditAtlasPath, format));
    /// <summary>
    /// With format "templates" the atlas path becomes
    /// "Customization/Icons/templates/SpriteAtlas.spriteatlasv2". An unknown folder throws; an
    /// unknown id within a known folder gives null.
    /// </summary>
    public static Sprite? GetAppearanceEditSprite(string format, string id) => GetAppearanceEditSpriteAtlas(format).GetSprite(id);
}
