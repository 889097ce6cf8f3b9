/*
 * Keeps a cabin's furniture in step between the server's layouts, the working layout and the
 * scene. EnterCabin clears the scene records, reads the surfaces, layouts and item map, and then
 * makes the stored layout current through SetCurrentCheckpoint. Edits change the working layout in
 * memory with UpsertItem and RemoveItem, and reach the server through SaveTargetCheckpoint;
 * UseTargetCheckpoint swaps the whole arrangement and rebuilds the scene. Special items sit in
 * fixed slots and only change skin, while ordinary ones are placed on surfaces. The
 * layoutsUnavailable flag blocks saving from the start of an entry until its reads have succeeded.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Newtonsoft.Json;
using Tolvo.Engine.Physics;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

/// <summary>
/// The furniture of the cabin on show and its layouts on the server: the current layout (checkpoint -1) and the
/// named templates. Records are values: every change stores a changed copy. The scene object of an item and its
/// entry in the current layout carry different ids and are matched by catalogue item id.
/// </summary>
public sealed class PlacementSystem : SingletonComponent<PlacementSystem>
{
    public const int currentCheckpointId = -1;
    /// <summary>
    /// Handled apart from other items: it is part of each initial arrangement, and
    /// GetCheckpointExistItems never counts it as standing elsewhere, so every cabin can have one.
    /// </summary>
    public const string TeleporterId = "tolvo_teleporter";

    /// <summary>
    /// Scene objects of ordinary pieces, keyed by the id of their record in placedItems. Special
    /// items have a record there but no entry here.
    /// </summary>
    public Dictionary<string, PlacedGameObject> allPlacedGameObjects = [];
    /// <summary>
    /// Filled by RefreshData for all cabins; entering or saving a cabin in this class does not
    /// update it.
    /// </summary>
    public List<UserPlacementData> allCabinCurrentCheckpoints = [];
    /// <summary>
    /// The shown cabin's layouts as stored, the current one included. They are kept apart from the
    /// working layout, so unsaved edits do not show up here.
    /// </summary>
    public List<UserPlacementData> currentCabinAllCheckpoints = [];
    /// <summary>
    /// The working layout that edits go into; null while a cabin is being entered and after its
    /// load has failed.
    /// </summary>
    public UserPlacementData? currentCabinCheckpoint;
    /// <summary>
    /// Catalogue item id to the cabin the item stands in, for deciding what a layout has to leave
    /// out.
    /// </summary>
    public Dictionary<string, Cabin> allItemsCabinInfo = [];
    public readonly List<PlacementObjectCollisionDetector> collisionList = [];
    public int placedItemLayer, surfaceLayer;
    public Dictionary<string, PlacementSurface> placementSurfaces = [];
    public Dictionary<string, SpecialSurface> specialSurfaces = [];
    /// <summary>
    /// Records of what stands in the scene, keyed by record id, both ordinary and special. Moving a
    /// piece stores a changed record under the same id, whereas a skin change of a special item
    /// brings a new id.
    /// </summary>
    public Dictionary<string, PlacedItem> placedItems = [];
    public Cabin currentCabin = Cabin.None;

    /// <summary>Set when the shown cabin's layouts could not be read: nothing may then be saved over them.</summary>
    public bool layoutsUnavailable { get; private set; }

    public bool isDestroying { get; private set; }

    /// <summary>
    /// The working layout's own list and not a copy, so adding or removing here changes that
    /// layout. Null when there is no layout.
    /// </summary>
    public List<PlacedItem>? currentPlacedItems => currentCabinCheckpoint?.placedItems;

    /// <summary>
    /// Builds a new list at each read, and a layout without items counts as empty.
    /// </summary>
    public List<PlacedItem> allCabinCurrentItems => [.. allCabinCurrentCheckpoints.SelectMany(c => c.placedItems ?? [])];

    /// <summary>
    /// Turns a layer number into a one-bit mask, so masks can be joined with a bitwise or. If the
    /// two layers were 8 and 9, the masks would be 256 and 512, and together 768.
    /// </summary>
    public int placedItemLayerMask => 1 << placedItemLayer;
    public int surfaceLayerMask => 1 << surfaceLayer;
    public int placementLayersMask => placedItemLayerMask | surfaceLayerMask;

    // Read on first use when a cabin opens before the sign-in's load (a scene opened directly for development).
    static GlobalPlacementData.JsonData Catalogue => GlobalPlacementData.data ??= GlobalPlacementData.LoadJsonData();
    public Dictionary<string, Kind> localKinds => Catalogue.kinds;
    public Dictionary<string, Surface> localSurfaces => Catalogue.surfaces;
    public Dictionary<string, PlaceableItem> localItems => Catalogue.items;
    public GlobalPlacementData.JsonData localData => Catalogue;

    protected override void Awake()
    {
        placedItemLayer = Layers.Get("PlacementItem");
        surfaceLayer = Layers.Get("PlacementSurface");
    }

    protected override void Start() => allPlacedGameObjects = [];

    protected override void OnDestroy() => isDestroying = true;

    /// <summary>Forgets what belonged to the signed-in user, so the next user's first entry filters nothing by it.</summary>
    public static void Unload()
    {
        // With no instance there is nothing to forget, so Instance is not touched. The shown
        // cabin's own layouts are left alone here, because the next EnterCabin replaces them.
        if (!HasInstance) return;
        Instance.allItemsCabinInfo = [];
        Instance.allCabinCurrentCheckpoints = [];
    }

    // 1. Start-up load of every cabin's current layout.
    public async Task RefreshData()
    {
        try
        {
            var all = await ApiClient.Placement.FindAll<UserPlacementData>();
            var current = all.Where(l => l.checkpointId == currentCheckpointId).ToList();
            foreach (var layout in current) Restore(layout);
            // Assigned only after every layout has been restored, so a failure leaves the previous
            // list whole. The failure ends in a toast and a log entry, and the caller does not see
            // it.
            allCabinCurrentCheckpoints = current;
        }
        catch (Exception e)
        {
            Toast("获取摆件数据失败");
            Log.Exception(e, "[PlacementSystem] loading the layouts failed");
        }
    }

    // 2. Entering a cabin.
    public async Task EnterCabin(Cabin cabin)
    {
        // Set before UpdateSurfaceDict, which looks up the surfaces of currentCabin.
        currentCabin = cabin;
        placedItems.Clear();
        allPlacedGameObjects.Clear();
        UpdateSurfaceDict();
        // Raised before the first read, so an exception from either server read leaves saving
        // blocked. Without it, an empty list after a failed read would look like a cabin never
        // saved, and the initial arrangement could be stored over the real one.
        layoutsUnavailable = true;
        currentCabinCheckpoint = null;
        try
        {
            currentCabinAllCheckpoints = await GetCurrentCabinAllCheckpoints(cabin);
        }
        catch (Exception e)
        {
            currentCabinAllCheckpoints = [];
            Toast("获取摆件数据失败");
            Log.Exception(e, "[PlacementSystem] loading the cabin's layouts failed");
            // Passed on after the toast, so the caller learns that the cabin was not entered.
            throw;
        }
        // The item map first: filtering by the previous user's or cabin's map would drop furniture and save that.
        allItemsCabinInfo = await ApiClient.Placement.FindPlacementCabinInfo() ?? [];
        // Lowered only once the layouts and the item map are both read, and before the next call,
        // which throws while the flag is up.
        layoutsUnavailable = false;
        await SetCurrentCheckpoint(currentCheckpointId);
        await UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Level_1, 1);
    }

    async Task<List<UserPlacementData>> GetCurrentCabinAllCheckpoints(Cabin cabin)
    {
        var layouts = await ApiClient.Placement.Find<UserPlacementData>(cabin);
        foreach (var layout in layouts) Restore(layout);
        return layouts;
    }

    /// <summary>
    /// Rebuilds a loaded layout's items against the catalogue. One that the catalogue does not hold (an item, a skin
    /// or a surface of another version) is not placed but kept with the layout as it came, and saved back with it.
    /// </summary>
    void Restore(UserPlacementData layout)
    {
        // Collected in a new list while the loaded one is walked, and put in its place at the end.
        // Of five stored items with one unknown, four end up placed and one in keptItems.
        var placed = new List<PlacedItem>();
        foreach (var item in layout.placedItems ?? [])
        {
            // The try surrounds a single item, so one unknown entry does not cost the layout the
            // rest.
            try
            {
                placed.Add(RestoreData(item));
            }
            catch (KeyNotFoundException)
            {
                Log.Error($"[PlacementSystem] {item.itemId} ({item.skinId} on {item.location?.surfaceId}) is not in the catalogue; it is kept in the layout unplaced");
                layout.keptItems.Add(JsonConvert.SerializeObject(item));
            }
        }
        layout.placedItems = placed;
    }

    public void UpdateSurfaceDict()
    {
        try
        {
            // When a lookup fails, a dictionary not yet replaced keeps its earlier content, and
            // the failure is logged without being passed on.
            placementSurfaces = SurfaceCenter.GetUseablePlacementSurfaces(currentCabin);
            specialSurfaces = SurfaceCenter.GetUseableSpecialSurfaces(currentCabin);
        }
        catch (Exception e)
        {
            Toast("获取表面数据失败");
            Log.Exception(e, "[PlacementSystem] reading the surfaces failed");
        }
    }

    // 3. Server records rebuilt against the catalogue, each with a new id.
    public ItemLocation RestoreData(ItemLocation stored) => ItemLocation.Create(localSurfaces[stored.surfaceId], stored.position, stored.rotation);

    public PlacedItem RestoreData(PlacedItem stored)
    {
        // The plain dictionary lookups for item, skin and surface are deliberate: each throws
        // KeyNotFoundException for an unknown id, and Restore relies on that to keep the item
        // unplaced. The effect becomes Normal, whatever was stored.
        var item = localItems[stored.itemId];
        return PlacedItem.Create(item.skins[stored.skinId], RestoreData(stored.location), PlacedItemEffect.Normal);
    }

    // 4. The arrangement of a cabin without a layout.
    public List<PlacedItem> GetInitialItems()
    {
        var result = new List<PlacedItem>();
        foreach (var slot in specialSurfaces.Values)
        {
            // The first catalogue item that lists this slot's surface wins, so with several
            // candidates the catalogue's order decides.
            var item = localItems.Values.FirstOrDefault(i => i.surfaceIds.Contains(slot.surfaceId))
                ?? throw new InvalidOperationException("no item for the slot " + slot.surfaceId);
            result.Add(PlacedItem.Create(item.defaultSkin, ItemLocation.CreateSpecial(slot.model), PlacedItemEffect.Normal));
        }
        // Added separately because it stands on an ordinary floor surface and not in a special
        // slot. A cabin with three slots therefore starts with four items.
        var teleporter = localItems[TeleporterId];
        var floor = placementSurfaces.Values.FirstOrDefault(s => s.model.kind == SurfaceKind.Floor)
            ?? throw new InvalidOperationException("the cabin has no floor to stand the teleporter on");
        result.Add(PlacedItem.Create(teleporter.defaultSkin, ItemLocation.Create(floor.model, floor.GetDefaultCoord(), 0), PlacedItemEffect.Normal));
        return result;
    }

    // 5. Making a layout current.
    public async Task SetCurrentCheckpoint(int target)
    {
        // Checked before anything is built, so a refused call leaves the working layout as it was.
        RefuseWhenUnavailable();
        // The new layout carries the current id whatever the target is. Choosing template 2 copies
        // its items into a new current layout, and the template itself stays unchanged.
        var layout = new UserPlacementData { checkpointId = currentCheckpointId, cabin = currentCabin, name = "default" };
        var source = currentCabinAllCheckpoints.FirstOrDefault(l => l.checkpointId == target);
        if (source == null && target == currentCheckpointId)
        {
            // Never saved (templates made before the first save leave no current layout): start from the initial
            // arrangement, and keep a copy as the stored entry so a reset can return to it.
            layout.placedItems = GetInitialItems();
            CopyTargetItemsToSource(out var stored, layout.placedItems);
            currentCabinAllCheckpoints.Insert(0, new UserPlacementData { checkpointId = currentCheckpointId, cabin = currentCabin, name = "default", placedItems = stored });
            currentCabinCheckpoint = layout;
            // Returns before the save, so this path sends nothing to the server; the arrangement
            // is first stored by a later save.
            return;
        }
        if (source == null) throw new KeyNotFoundException($"the cabin has no layout {target}");
        // Items that the map puts in another cabin are left out, so one piece does not stand in
        // two cabins. If a template holds a lamp, a desk and a chair and the lamp stands
        // elsewhere, the new layout gets the desk and chair while the template keeps all three.
        var excluded = GetCheckpointExistItems(target).Select(i => i.itemId).ToHashSet();
        CopyTargetItemsToSource(out var kept, (source.placedItems ?? []).Where(i => !excluded.Contains(i.itemId)).ToList());
        layout.placedItems = kept;
        layout.keptItems = [.. source.keptItems];
        // Saved before it becomes the working layout, so when the server refuses, the previous one
        // stays current.
        await ApiClient.Placement.Save(layout);
        currentCabinCheckpoint = layout;
    }

    void RefuseWhenUnavailable()
    {
        if (layoutsUnavailable) throw new InvalidOperationException("the cabin's layouts could not be read; nothing is saved over them");
    }

    // 6. Items standing in other cabins.
    public bool IsExistItemInOtherCabin(string itemId) => allItemsCabinInfo.TryGetValue(itemId, out var cabin) && cabin != currentCabin;

    /// <summary>
    /// The id must exist in the shown cabin's list, because First throws otherwise;
    /// SetCurrentCheckpoint has already found the layout when it calls this.
    /// </summary>
    public List<PlacedItem> GetCheckpointExistItems(int id)
    {
        var layout = currentCabinAllCheckpoints.First(l => l.checkpointId == id);
        return (layout.placedItems ?? []).Where(i => IsExistItemInOtherCabin(i.itemId) && i.itemId != TeleporterId).ToList();
    }

    /// <summary>
    /// The map has one entry per item, so the result is either empty or the given id alone. The
    /// teleporter gets no exception here.
    /// </summary>
    public List<string> GetItemIdsInOtherCabin(string itemId) =>
        allItemsCabinInfo.Where(p => p.Key == itemId && p.Value != currentCabin).Select(p => p.Key).ToList();

    /// <summary>
    /// Despite the parameter names, the copy runs from target into the new list source. Each record
    /// is copied, so replacing or removing entries in one list leaves the other alone, but the
    /// copies are shallow and share their skin and location objects.
    /// </summary>
    public static void CopyTargetItemsToSource(out List<PlacedItem> source, List<PlacedItem> target) => source = [.. target.Select(i => i with { })];

    // 7. Layout operations on the server; the local list changes only once the server has taken the change.
    public async Task AddCheckpoint(string name, int id)
    {
        RefuseWhenUnavailable();
        // A new template starts from the initial arrangement and not from what is on show. The
        // caller must choose an id not yet in the list, since lookups by id take the first match.
        var layout = new UserPlacementData { cabin = currentCabin, checkpointId = id, name = name, placedItems = GetInitialItems() };
        await ApiClient.Placement.Save(layout);
        currentCabinAllCheckpoints.Add(layout);
    }

    /// <summary>
    /// With isCoverData the layout takes over the working arrangement; without it the stored items
    /// stay and only the name can change. A null newName keeps the old name.
    /// </summary>
    public async Task SaveTargetCheckpoint(int id, bool isCoverData, string? newName = null)
    {
        try
        {
            // Inside the try, so a refusal also brings the toast and the log entry before it
            // reaches the caller.
            RefuseWhenUnavailable();
            var target = currentCabinAllCheckpoints.First(l => l.checkpointId == id);
            // The changes go into a copy that is sent first; the entry in the list is updated only
            // after the save, so a failed save leaves it as it was.
            var copy = new UserPlacementData
            {
                cabin = target.cabin, checkpointId = target.checkpointId, name = newName ?? target.name, placedItems = target.placedItems,
                keptItems = target.keptItems,
            };
            // What this version could not place goes with the arrangement it was found in.
            if (isCoverData)
            {
                CopyTargetItemsToSource(out var items, currentPlacedItems ?? []);
                copy.placedItems = items;
                copy.keptItems = [.. currentCabinCheckpoint?.keptItems ?? []];
            }
            await ApiClient.Placement.Save(copy);
            target.name = copy.name;
            target.placedItems = copy.placedItems;
            target.keptItems = copy.keptItems;
        }
        catch (Exception e)
        {
            Toast("保存模板数据失败");
            Log.Exception(e, "[PlacementSystem] saving a layout failed");
            throw;
        }
    }

    /// <summary>
    /// A failure ends here with a toast and a log entry, and the template stays in the list. The
    /// caller gets no exception and has to look at the list to know the outcome.
    /// </summary>
    public async Task RemoveCheckpoint(int id)
    {
        try
        {
            await ApiClient.Placement.Delete(currentCabin, id);
            currentCabinAllCheckpoints.RemoveAll(l => l.checkpointId == id);
        }
        catch (Exception e)
        {
            Toast("模板删除失败");
            Log.Exception(e, "[PlacementSystem] deleting a template failed");
        }
    }

    // 8. Switching the arrangement. When the switch fails, the arrangement from before it is put back.
    public async Task UseTargetCheckpoint(PlacedGameobjectController ctrl, int id)
    {
        var before = currentCabinCheckpoint;
        var logic = UserPlacementLogic.Instance;
        // Done before the switch, while placedItems still describes the old arrangement. Special
        // items stay, as Rebuild only gives their slots a new skin.
        RemoveOrdinaryObjects(logic);
        try
        {
            await SetCurrentCheckpoint(id);
        }
        catch
        {
            currentCabinCheckpoint = before;
            Rebuild(ctrl, before?.placedItems ?? []);
            // The old arrangement is being put back by now, but the caller still has to hear that
            // the switch failed.
            throw;
        }
        Rebuild(ctrl, currentPlacedItems ?? []);
        if (TolvoAnimationController.Instance is { } creature) creature.ResetPosition(true);
    }

    /// <summary>Takes every ordinary piece out of the scene; a failure is logged and ends the removal.</summary>
    public void RemoveOrdinaryObjects(UserPlacementLogic logic)
    {
        try
        {
            // Walks a snapshot, so that records can leave placedItems during the removal without
            // breaking the loop.
            foreach (var item in placedItems.Values.ToList())
                if (!item.placeableItem!.isSpecial) logic.RemoveItem(item);
        }
        catch (Exception e) { Log.Exception(e, "[PlacementSystem] removing the furniture failed"); }
    }

    /// <summary>
    /// Slots change skin at once, while ordinary pieces are started without waiting. The method can
    /// return before the furniture stands, and a piece that fails is logged without stopping the
    /// others.
    /// </summary>
    void Rebuild(PlacedGameobjectController ctrl, List<PlacedItem> items)
    {
        foreach (var item in items)
        {
            if (item.placeableItem!.isSpecial) ChangeSpecialItemSkin(item.skin, item.location.surfaceId);
            else ctrl.AfterLoadScene_CreateFurnitureUIComponent(item).Forget("[PlacementSystem] placing furniture failed");
        }
    }

    // 9. Scene objects of the shown cabin.
    public PlacedGameObject PlaceItem(Skin skin, ItemLocation location, bool isPreview)
    {
        if (skin.item.isSpecial) Log.Error("item is special");
        var record = PlacedItem.Create(skin, location, isPreview ? PlacedItemEffect.Previewing : PlacedItemEffect.Normal);
        // An unknown surface throws before the record or the object is registered, so neither
        // dictionary is left with half an entry.
        if (!placementSurfaces.TryGetValue(location.surfaceId, out var surface))
        {
            Log.Error("item location illegal");
            throw new InvalidOperationException("item location illegal: " + location.surfaceId);
        }
        var obj = surface.PlaceItem(record);
        // The click handler captures the id and not the record, because moving a piece replaces
        // the record while the id stays the same.
        var id = record.id;
        obj.clickHandler.onClick += () => UserPlacementLogic.Instance.OnItemClicked(id).Forget("[PlacementSystem] item tap failed");
        placedItems[id] = record;
        allPlacedGameObjects.Add(id, obj);
        return obj;
    }

    public void ChangeSpecialItemSkin(Skin skin, string surfaceId)
    {
        if (!specialSurfaces.TryGetValue(surfaceId, out var slot))
        {
            // Unlike PlaceItem, an unknown slot is only logged, and the records stay as they are.
            Log.Error("item location illegal");
            return;
        }
        var record = PlacedItem.Create(skin, ItemLocation.CreateSpecial(slot.model), PlacedItemEffect.Normal);
        // The new record has a new id, so the old one has to be found by catalogue item and
        // removed; otherwise the item would be listed twice.
        var old = placedItems.Values.FirstOrDefault(p => p.itemId == skin.item.id);
        if (old != null) placedItems.Remove(old.id);
        placedItems[record.id] = record;
        slot.SetSkin(skin);
    }

    public PlacedItem UpdatePlacementItem(PlacedItem item, ItemLocation newLocation)
    {
        // The scene object has to be attached to the new surface first, because the update below
        // works on the surface named in the new location. The record passed in is not altered;
        // callers must go on with the returned one.
        if (newLocation.surfaceId != item.location.surfaceId) ChangePlacementItemSurface(item, item.location, newLocation);
        return UpdatePlacementItemOnSurface(item with { location = newLocation }, true);
    }

    public void ChangePlacementItemSurface(PlacedItem item, ItemLocation last, ItemLocation next)
    {
        Log.Info("Change Surface of " + item.id + ": " + last.surfaceId + " -> " + next.surfaceId);
        var from = placementSurfaces[last.surfaceId];
        // Clears the effect on the surface being left, since later updates set it only on the new
        // one.
        from.SetSurfaceEffect(PlacedItemEffect.Normal, null, false);
        // The detached object itself is attached to the next surface, so it is moved and not
        // created again.
        placementSurfaces[next.surfaceId].AttachObject(from.DetachObject(item.id));
    }

    public PlacedItem UpdatePlacementItemOnSurface(PlacedItem item, bool useAnimation)
    {
        var surface = placementSurfaces[item.location.surfaceId];
        // Stored before the effect is worked out, so the record kept here can differ from the
        // returned one, which may carry Previewing or Conflicting.
        placedItems[item.id] = item;
        // Only the selected piece is tested for fit. Moved onto a spot where it cannot stand it
        // becomes Conflicting, elsewhere Previewing; an unselected piece keeps the effect it came
        // with.
        if (UserPlacementLogic.HasInstance && UserPlacementLogic.Instance.selectedItem?.id == item.id)
            item = item with { effect = surface.CanPlaceItem(item) ? PlacedItemEffect.Previewing : PlacedItemEffect.Conflicting };
        surface.UpdateItem(item, useAnimation);
        surface.SetSurfaceEffect(item.effect, item.location, useAnimation);
        return item;
    }

    /// <summary>
    /// Throws for an id without a scene object, which includes the records of special items.
    /// </summary>
    public PlacedGameObject GetPlacedGameObject(string id) => allPlacedGameObjects[id];

    /// <summary>
    /// Returns the working layout's own entry for the same catalogue item, whose id differs from
    /// that of the scene record. Null means either that the item is not in the layout, or, after a
    /// toast, that there is no layout.
    /// </summary>
    public PlacedItem? GetPlacedItem(PlacedItem item)
    {
        try
        {
            var list = currentPlacedItems ?? throw new InvalidOperationException("the current layout has no items");
            return list.FirstOrDefault(i => i.itemId == item.itemId);
        }
        catch (Exception e)
        {
            Toast("获取摆件数据失败");
            Log.Exception(e, "[PlacementSystem] reading the layout failed");
            return null;
        }
    }

    /// <summary>
    /// Removing first keeps one entry per catalogue item and moves the changed one to the end of
    /// the list. Without a working layout nothing happens, and the server sees the change only at
    /// the next save.
    /// </summary>
    public void UpsertItem(PlacedItem item)
    {
        RemoveItem(item);
        currentPlacedItems?.Add(item);
    }

    /// <summary>
    /// Matches by catalogue item and not by record id, since the scene record passed in has another
    /// id than the layout's entry.
    /// </summary>
    public void RemoveItem(PlacedItem item) => currentPlacedItems?.RemoveAll(i => i.itemId == item.itemId);

    /// <summary>
    /// Several detectors may carry the same placeId, and one of them colliding is enough.
    /// </summary>
    public bool HasCollision(string id) => collisionList.Any(d => d.placeId == id && d.IsCollision());

    /// <summary>
    /// Only the detector of type Item is marked; when there is none for this id, the call does
    /// nothing.
    /// </summary>
    public void SetCollisionSelect(string id, bool select) =>
        collisionList.FirstOrDefault(d => d.placeId == id && d.placementType == PlacementType.Item)?.SetSelect(select);

    public void RemoveDestroyItem(PlacementObjectCollisionDetector destroyItem)
    {
        // Tells every listed detector to drop the destroyed one, so that none goes on counting it.
        // The loop runs over a snapshot, which lets the list change meanwhile.
        foreach (var d in collisionList.ToList()) d.RemoveDestroyItem(destroyItem);
    }

    public bool IsPlacementLayer(int layer) => layer == placedItemLayer || layer == surfaceLayer;

    /// <summary>
    /// Without a current overlay the message is dropped silently, so the callers that report a
    /// failure also log it.
    /// </summary>
    static void Toast(string text) => Overlays.Current?.Toast(text, 1.5f);
}
