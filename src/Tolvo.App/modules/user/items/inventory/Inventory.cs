using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Items;

/// <summary>How many of one game item the user owns, as the backend counts it.</summary>
public sealed class InventoryCounter
{
    public string key = "";
    public int count;

    public GameItem? GameItem() => GameItemManager.Instance.GetItem(key);
}

/// <summary>
/// The client's copy of the user's items. The backend owns every count: after each change the whole list is read
/// again. Before the first successful read, and after logout, the user is taken to own nothing.
/// </summary>
public static partial class Inventory
{
    public const string BlindBoxId = "Blind Box";

    /// <summary>In the backend's order; null until a read succeeds.</summary>
    public static List<InventoryCounter>? items { get; private set; }

    /// <summary>Reads the list again. Never fails: a failure is logged and the previous list stays.</summary>
    public static async Task Refresh()
    {
        try
        {
            items = await ApiClient.Inventory.FindAll<InventoryCounter>() ?? [];
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Inventory] refresh failed");
        }
    }

    public static int GetCount(string gameItemId) => Find(gameItemId)?.count ?? 0;

    public static void ClearCache() => items = null;

    static InventoryCounter? Find(string gameItemId) =>
        items?.FirstOrDefault(c => string.Equals(c.key, gameItemId, StringComparison.Ordinal));

    /// <summary>Uses <paramref name="num"/> items on the backend, reads the list again and applies the item's effect once.</summary>
    public static async Task<InventoryCounter?> UseGameItem(string gameItemId, int num)
    {
        var counter = Find(gameItemId);
        if (counter == null || counter.count - num < 0) throw new InvalidOperationException();
        var updated = await ApiClient.Inventory.Use<InventoryCounter>(gameItemId, num);
        await Refresh();
        if (updated != null && GameItemManager.Instance.GetItem(updated.key)?.effect is { } effect) await ReadBack(effect);
        EventTracker.TrackEvent("Use_GameItem", new() { ["gameItemId"] = gameItemId, ["cnt"] = num });
        return updated;
    }

    /// <summary>Opens one blind box; its counter goes down by one here, without a read.</summary>
    public static async Task<IEffect?> UseBlindBox()
    {
        var counter = Find(BlindBoxId);
        if (counter == null || counter.count <= 0) throw new InvalidOperationException("No blind box to open");
        var effect = await ApiClient.Inventory.UseBlindBox<IEffect>();
        counter.count--;
        if (effect != null) await ReadBack(effect);
        EventTracker.TrackEvent("Use_GameItem", new() { ["gameItemId"] = BlindBoxId, ["cnt"] = 1 });
        return effect;
    }

    /// <summary>
    /// Applies the effect of an item the backend has already consumed. Applying only reads state back, so a failure
    /// is logged rather than reported as a failed use.
    /// </summary>
    static async Task ReadBack(IEffect effect)
    {
        try
        {
            await effect.Apply();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception(e, "[Inventory] reading back after using an item failed");
        }
    }

    internal static void ResetForTests() => items = null;
}
