using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>
/// The pictures of the economy: the two currencies ("gold", "shard") and one per game item, by id. An id without a
/// picture gives none and is reported once.
/// </summary>
public static class ItemPictures
{
    public const string Gold = "gold";
    public const string Shard = "shard";

    public const string CurrencyAtlas = "Currency/Icons/SpriteAtlas.spriteatlasv2";
    public const string GameItemAtlas = "GameItem/Icons/SpriteAtlas.spriteatlasv2";

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static Sprite? Currency(string id) => From(CurrencyAtlas, id);

    public static Sprite? GameItem(string id) => From(GameItemAtlas, id);

    /// <summary>A reward's picture by its icon id: a currency, else a game item.</summary>
    public static Sprite? ForIconId(string? id) =>
        string.IsNullOrEmpty(id) ? null : id is Gold or Shard ? Currency(id) : GameItem(id);

    /// <summary>A square picture slot of the given size.</summary>
    public static Image Icon(float size) => new() { Name = "Icon", Width = size, Height = size, BlocksHits = false };

    static Sprite? From(string atlas, string id)
    {
        try
        {
            var sprite = AppAssets.Package?.LoadAtlas(atlas).GetSprite(id);
            if (sprite != null) return sprite;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report(atlas + ":" + id, e.Message);
            return null;
        }
        if (AppAssets.Package != null) Report(atlas + ":" + id, "no such picture");
        return null;
    }

    static void Report(string key, string why)
    {
        lock (reported)
            if (reported.Add(key)) Log.Warning("[ItemPictures] " + key + ": " + why);
    }
}
