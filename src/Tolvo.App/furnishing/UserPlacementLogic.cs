/*
 * Turns finger input and UI calls into changes on the PlacementSystem, which holds the maps of
 * items, objects and surfaces, while this singleton holds the selection and the flags around it.
 * OnEnterCabin has to run first, because it loads the cabin and hooks up the finger handlers. A
 * selection starts in SelectItem, from a click or from a preview made by PlaceItem, and drags and
 * turns then replace selectedItem with an updated copy. It ends by completing, cancelling or
 * unloading; CommitCurrent, CancelCurrent and UnloadCurrent also raise onEndPlacement. Saving and
 * resetting go through the checkpoint methods, and two task fields keep them from overlapping.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Progression;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Engine.Physics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public enum RotateDir { Left = 0, Right = 1 }

public sealed record StatisticsData(int prosperity, int load)
{
    /// <summary>
    /// Two items with prosperity 10 and 5 and load 2 and 3 print as "StatisticsData { prosperity =
    /// 15, load = 5 }".
    /// </summary>
    public override string ToString() => "StatisticsData" + " { " + "prosperity = " + prosperity + ", load = " + load + " }";
}

/// <summary>
/// The edit state of one cabin visit: edit mode, at most one selected item, its drag over the grids and its turns,
/// and the end of its placement by commit, cancel or storing away. The cabin scene controller discards the instance
/// when its scene goes, so every visit starts afresh.
/// </summary>
public sealed class UserPlacementLogic : Singleton<UserPlacementLogic>
{
    public const float RayCastMaxDistance = 200;

    public bool editEnabled;
    public PlacedGameObject? currentPlacedGameObject, pastPlacedGameObject;
    /// <summary>
    /// SelectItem raises onBeginPlacement; CommitCurrent, CancelCurrent and UnloadCurrent raise
    /// onEndPlacement. Switching straight from one item to another settles the first without an end
    /// event, so listeners can see several begins before one end.
    /// </summary>
    public event Action? onBeginPlacement, onEndPlacement;
    /// <summary>
    /// The bool tells whether the object selected before has the same id as the new one. The object
    /// can be null on deselect, because SelectItem raises that event even when nothing was selected
    /// before.
    /// </summary>
    public event Action<PlacedGameObject?, bool>? onItemSelect, onItemDeSelect;
    /// <summary>
    /// Replaced rather than edited by each drag step and turn, so a reference taken earlier may
    /// hold an old location. Compare ids to ask whether two values mean the same piece.
    /// </summary>
    public PlacedItem? selectedItem;
    public bool isDraggingItem;
    public Camera? cam;
    /// <summary>
    /// The location at the moment of selection. HandleCurrentWhenSelectAnother compares against it
    /// to tell whether the item was moved or turned; clearing the selection leaves it as it is.
    /// </summary>
    public ItemLocation? currentItemOriginalLocation;
    public Finger? draggingFinger;
    /// <summary>
    /// Kept after they finish and tested with IsCompleted, which is also true for a failed task, so
    /// a failure does not block the next save or reset.
    /// </summary>
    Task? _saveTask, _resetTask;
    /// <summary>
    /// Read this field, not the property, when the flag must survive the read.
    /// </summary>
    bool currentItemIsPreview;

    /// <summary>
    /// In expressions inside this class, System means this property and not the framework
    /// namespace.
    /// </summary>
    static PlacementSystem System => PlacementSystem.Instance;

    public Cabin currentCabin => System.currentCabin;

    /// <summary>True while the selection is a new item not yet in the layout; reading it clears it.</summary>
    public bool CurrentItemIsPreview
    {
        // Because a read uses the flag up, a method that reads it and then calls another reader
        // must write it back first, as HandleCurrentWhenSelectAnother does before cancelling.
        get { var v = currentItemIsPreview; currentItemIsPreview = false; return v; }
    }

    /// <summary>Ends this visit's instance: its finger handlers go with it.</summary>
    public static void Discard()
    {
        if (!HasInstance) return;
        // Must come before the instance is dropped: the Fingers events hold references to its
        // handlers and would go on calling them.
        Instance.UnRegisterDragEvents();
        DestroySingleton();
    }

    // 1. Starting a cabin.
    public async Task InitUserPlaced(Cabin cabin, PlacedGameobjectController controller)
    {
        // The item list is read only after this await, since entering the cabin is what makes it
        // current.
        await OnEnterCabin(cabin, SceneCameraGetter.mainCamera).ShowLoading(null, 2f);
        var items = System.currentPlacedItems;
        if (items == null) return;
        var placing = new List<Task>();
        // Iterates over a copy, so changes to the list during loading cannot break the loop.
        // Special items only need a skin change on their slot; the others get objects whose
        // creation runs side by side and is awaited together below.
        foreach (var item in items.ToList())
        {
            if (item.placeableItem!.isSpecial) System.ChangeSpecialItemSkin(item.skin, item.location.surfaceId);
            else placing.Add(controller.AfterLoadScene_CreateFurnitureUIComponent(item));
        }
        await Task.WhenAll(placing);
        TolvoAnimationController.Instance?.ResetPosition(false);
    }

    public async Task OnEnterCabin(Cabin cabin, Camera? camera)
    {
        Log.Info("enter cabin: " + cabin);
        cam = camera;
        await System.EnterCabin(cabin);
        // Hooked up only once the cabin has loaded, so a failed load leaves no new handlers
        // behind. The fields below are then set directly, without the events and animation switch
        // that SetEditEnabled and UnSelectItem would cause.
        RegisterDragEvents();
        selectedItem = null;
        isDraggingItem = false;
        editEnabled = false;
    }

    public void RegisterDragEvents()
    {
        // Unsubscribing first makes repeated calls harmless: entering a second cabin would
        // otherwise run each handler twice per touch. Removing a handler that was not added does
        // nothing.
        UnRegisterDragEvents();
        Fingers.Pressed += BeginDragItem;
        Fingers.Moved += OnDragItem;
        Fingers.Lifted += EndDragItem;
    }

    public void UnRegisterDragEvents()
    {
        Fingers.Pressed -= BeginDragItem;
        Fingers.Moved -= OnDragItem;
        Fingers.Lifted -= EndDragItem;
    }

    // 2. Edit mode. Leaving it settles a selection the way a cancel does, so no uncommitted object stays behind.
    public void SetEditEnabled(bool enable)
    {
        if (editEnabled == enable) return;
        Log.Info("Placemnt.SetEditEnabled: " + enable);
        // Runs while editEnabled is still true, so listeners to the deselect and end events still
        // see edit mode on.
        if (!enable && selectedItem != null) CancelCurrent();
        editEnabled = enable;
        TolvoAnimationController.Instance?.SetAllowAnim(!enable);
        EventTracker.TrackEvent(enable ? "Placement_EnableEdit" : "Placement_DisableEdit");
    }

    // 3. Selection.
    public async Task OnItemClicked(string id)
    {
        Log.Info("OnItemClicked: " + id);
        if (!editEnabled) { Log.Info("editEnabled=false, ignore"); return; }
        if (isDraggingItem) { Log.Info("isDraggingItem=true, ignore"); return; }
        if (!System.allPlacedGameObjects.TryGetValue(id, out var obj)) return;
        // Settles the earlier selection first, because SelectItem throws when another item is
        // still selected.
        if (selectedItem != null && obj.placedItem != selectedItem) await HandleCurrentWhenSelectAnother();
        // Settling may have replaced the entry (a committed move): select what the object now is.
        if (System.allPlacedGameObjects.TryGetValue(id, out var settled)) SelectItem(settled);
    }

    /// <summary>
    /// Marks the object as selected in the collision system and on its surface, and tells the
    /// listeners. A repeat of the same item or a call outside edit mode is ignored, but a different
    /// selection still open is a caller's error and throws.
    /// </summary>
    public void SelectItem(PlacedGameObject obj)
    {
        if (selectedItem == obj.placedItem) { Log.Info("SelectItem: already selected the same item, ignore"); return; }
        if (!editEnabled) { Log.Info("SelectItem: editEnabled=false, ignore"); return; }
        if (selectedItem != null) throw new InvalidOperationException("another item already selected: " + selectedItem.id);
        selectedItem = obj.placedItem;
        System.SetCollisionSelect(obj.placedItem.id, true);
        pastPlacedGameObject = currentPlacedGameObject;
        var isSame = pastPlacedGameObject != null && pastPlacedGameObject.placedItem.id == obj.placedItem.id;
        onItemDeSelect?.Invoke(pastPlacedGameObject, isSame);
        currentPlacedGameObject = obj;
        onItemSelect?.Invoke(obj, isSame);
        onBeginPlacement?.Invoke();
        currentItemOriginalLocation = obj.placedItem.location;
        // A location whose surface is not available gets no highlight; the selection itself still
        // stands.
        if (SurfaceCenter.availablePlacementSurfaces.TryGetValue(obj.placedItem.location.surfaceId, out var surface))
        {
            surface.SetSurfaceEffect(PlacedItemEffect.Previewing, obj.placedItem.location, false);
            surface.SetItemEffect(obj, PlacedItemEffect.Previewing);
        }
        Log.Info("SelectItem " + obj.placedItem.id);
    }

    /// <summary>
    /// Drops the selection without touching the layout, so the item's location must be settled
    /// before this call. The deselect event goes out before ClearSelection, while
    /// currentPlacedGameObject still names the object.
    /// </summary>
    public void UnSelectItem()
    {
        if (selectedItem == null) return;
        if (!System.isDestroying) System.SetCollisionSelect(selectedItem.id, false);
        Log.Info("UnSelectItem " + selectedItem.id);
        ClearEffects();
        onItemDeSelect?.Invoke(currentPlacedGameObject, false);
        ClearSelection();
    }

    void ClearEffects()
    {
        // Resets all placement surfaces and not just the item's own, since a drag may have carried
        // it from one surface to another.
        foreach (var surface in System.placementSurfaces.Values)
        {
            if (currentPlacedGameObject != null) surface.SetItemEffect(currentPlacedGameObject, PlacedItemEffect.Normal);
            surface.SetSurfaceEffect(PlacedItemEffect.Normal, null, false);
        }
    }

    void ClearSelection()
    {
        selectedItem = null;
        isDraggingItem = false;
        draggingFinger = null;
        currentPlacedGameObject = null;
        currentItemIsPreview = false;
    }

    // 4. Settling the selected item.
    public async Task HandleCurrentWhenSelectAnother()
    {
        // Taken once into a local because reading clears it; the cancel branch puts it back.
        var wasPreview = CurrentItemIsPreview;
        var item = selectedItem;
        if (item == null) return;
        var original = currentItemOriginalLocation;
        var moved = original == null || item.location.position != original.position || item.location.surfaceId != original.surfaceId ||
            item.location.rotation != original.rotation;
        // Keeps the change only for an item already in the layout that was moved or turned and
        // overlaps nothing. For example, a piece dragged from (1, 2) to (3, 2) without a collision
        // is committed; with a collision it goes back, and a new preview is removed even where it
        // fits.
        if (!wasPreview && !System.HasCollision(item.id) && moved)
        {
            Log.Info("HandleCurrentWhenSelectAnother:CompleteSelectedItemPlaced");
            await CompleteSelectedItemPlaced();
        }
        else
        {
            Log.Info("HandleCurrentWhenSelectAnother:CancelSelectedItemPlaced");
            currentItemIsPreview = wasPreview;
            CancelSelectedItemPlaced();
        }
    }

    /// <summary>
    /// Makes the current location final without checking for collisions, which is left to the
    /// callers. Other objects with the same itemId but another id are removed, from a copied list
    /// because RemoveItem changes the map being read. The location update needs selectedItem, so it
    /// comes before UnSelectItem.
    /// </summary>
    public Task CompleteSelectedItemPlaced()
    {
        var item = selectedItem;
        if (item == null) return Task.CompletedTask;
        System.placementSurfaces[item.location.surfaceId].CompletePlace(item);
        // Another skin of the same piece replaces the one that stood before.
        foreach (var other in System.allPlacedGameObjects.Values.Where(o => o.placedItem.itemId == item.itemId && o.placedItem.id != item.id).ToList())
            RemoveItem(other.placedItem);
        UpdateCurrentSelectedPlacedGameObjectLocation(item.location);
        UnSelectItem();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Has two outcomes. An item with a stored entry and a live object goes back to its stored
    /// location; a preview, or an item without either of these, is removed. With no selection it
    /// does nothing.
    /// </summary>
    public void CancelSelectedItemPlaced()
    {
        var item = selectedItem;
        if (item == null) return;
        var wasPreview = CurrentItemIsPreview;
        // The flag decides before any lookup, so a preview is never put back to a stored location.
        var stored = wasPreview ? null : System.GetPlacedItem(item);
        if (stored != null && System.allPlacedGameObjects.ContainsKey(item.id))
        {
            var back = System.UpdatePlacementItem(item, stored.location);
            // The restored item must become the selection before the update below, which finds the
            // object through selectedItem.
            selectedItem = back;
            System.placementSurfaces[back.location.surfaceId].CompletePlace(back);
            UpdateCurrentSelectedPlacedGameObjectLocation(back.location);
            UnSelectItem();
            return;
        }
        if (!System.isDestroying) System.SetCollisionSelect(item.id, false);
        ClearEffects();
        onItemDeSelect?.Invoke(currentPlacedGameObject, false);
        // A failure here is only logged, so that ClearSelection still runs and the next selection
        // is not refused.
        try { RemoveSelectedItem(); }
        catch (Exception e) { Log.Exception(e, "[UserPlacementLogic] removing the new item failed"); }
        ClearSelection();
    }

    public void UpdateCurrentSelectedPlacedGameObjectLocation(ItemLocation location)
    {
        if (selectedItem == null || !System.allPlacedGameObjects.TryGetValue(selectedItem.id, out var obj)) return;
        // Builds a changed copy, so both the map entry and currentPlacedGameObject have to be
        // pointed at it, or they would disagree about the location.
        var updated = obj with { placedItem = obj.placedItem with { location = location, effect = PlacedItemEffect.Normal } };
        System.allPlacedGameObjects[selectedItem.id] = updated;
        if (currentPlacedGameObject?.placedItem.id == selectedItem.id) currentPlacedGameObject = updated;
    }

    // 5. New items.
    public ItemLocation GetDefaultLocation(PlaceableItem item)
    {
        if (item.isSpecial) throw new InvalidOperationException("item is special");
        // Keeps the order of the item's own list and takes the first surface present in this
        // cabin: for surfaceIds a, b, a with only b present, the result is b. Special items have
        // slots instead and are rejected above.
        var candidates = item.surfaceIds.Distinct().Where(System.placementSurfaces.ContainsKey).ToList();
        if (candidates.Count == 0) throw new InvalidOperationException("no placeable surface");
        var surface = System.placementSurfaces[candidates[0]];
        return ItemLocation.Create(surface.model, ItemSpecificCoordModifier(item, surface.GetDefaultCoord()), 0);
    }

    /// <summary>
    /// Doors are held at y = 0, so (5, 3) becomes (5, 0); other kinds keep their coordinate. Both
    /// the default location and dragging use this, so the rule holds in each.
    /// </summary>
    public static Vector2Int ItemSpecificCoordModifier(PlaceableItem item, Vector2Int coord) => item.kindId == "door" ? coord with { y = 0 } : coord;

    /// <summary>
    /// Settles any open selection, then adds the item. Only a preview is selected and awaits a
    /// commit or cancel; a direct placement leaves nothing selected.
    /// </summary>
    public async Task<PlacedGameObject> PlaceItem(Skin skin, ItemLocation location, bool isPreview)
    {
        if (selectedItem != null) await HandleCurrentWhenSelectAnother();
        var obj = System.PlaceItem(skin, location, isPreview);
        currentItemIsPreview = isPreview;
        if (isPreview)
        {
            SelectItem(obj);
            // Set again because a listener called from SelectItem may have read
            // CurrentItemIsPreview and so cleared it.
            currentItemIsPreview = true;
        }
        EventTracker.TrackEvent("Placement_PlaceItem");
        return obj;
    }

    // 6. Finger drag of the selected item.
    Camera? RayCamera => cam is { IsDestroyed: false } ? cam : SceneCameraGetter.mainCamera ?? Camera.Main;

    public void BeginDragItem(Finger finger)
    {
        if (!editEnabled || finger.StartedOverUI) return;
        var camera = SceneCameraGetter.mainCamera ?? Camera.Main;
        if (camera == null) return;
        var hit = GetFingerItem(camera.ScreenPointToRay(finger.StartPosition));
        // A drag starts only on the item already selected, and a second finger cannot take over
        // while one is dragging.
        if (selectedItem == null || hit == null || hit.id != selectedItem.id || draggingFinger != null) return;
        Log.Info("BeginDragItem " + hit.id);
        draggingFinger = finger;
        isDraggingItem = true;
    }

    /// <summary>
    /// With a selection, looks through all hits for the selected object's root or a direct child of
    /// it, so another item in front does not block the touch. Without one, the nearest hit counts.
    /// Returns null when the hit has no click handler or its id is not in the placed items.
    /// </summary>
    public PlacedItem? GetFingerItem(Ray ray)
    {
        Node? hitNode = null;
        if (selectedItem != null && currentPlacedGameObject != null)
        {
            var root = currentPlacedGameObject.gameObject;
            hitNode = PhysicsWorld.RaycastAll(ray, RayCastMaxDistance).Select(h => h.Node).FirstOrDefault(n => n.Parent == root || n == root);
        }
        else if (PhysicsWorld.Raycast(ray, out var nearest)) hitNode = nearest.Node;
        var handler = hitNode?.GetComponent<ItemClickHandler>() ?? hitNode?.GetComponentInChildren<ItemClickHandler>();
        return handler != null && System.placedItems.TryGetValue(handler.placedItemId, out var item) ? item : null;
    }

    /// <summary>
    /// A null surface means no usable point, and the zero vector beside it carries no meaning. The
    /// layer mask limits the ray to surfaces, so furniture in between is ignored.
    /// </summary>
    public (PlacementSurface? surface, Vector2 point) GetFingerCoordInSurface(Finger finger)
    {
        var camera = RayCamera;
        if (camera == null) return (null, Vector2.Zero);
        var ray = camera.ScreenPointToRay(finger.Position);
        if (!PhysicsWorld.Raycast(ray, out var hit, RayCastMaxDistance, System.surfaceLayerMask)) return (null, Vector2.Zero);
        var surface = hit.Node.GetComponent<SurfaceRaycastHandler>()?.surface;
        if (surface == null) return (null, Vector2.Zero);
        // An ArgumentException from the coordinate calculation counts as a miss, so the drag skips
        // this step and goes on.
        try { return (surface, surface.GetTouchCoord(ray, camera)); }
        catch (ArgumentException) { return (null, Vector2.Zero); }
    }

    public void OnDragItem(Finger finger)
    {
        if (!isDraggingItem || finger != draggingFinger || selectedItem == null) return;
        var (surface, point) = GetFingerCoordInSurface(finger);
        // The item stays at its last valid location while the finger is over no surface or one its
        // surfaceIds do not list.
        if (surface == null || !selectedItem.placeableItem!.surfaceIds.Contains(surface.surfaceId)) return;
        // The door rule applies before the shape check: a door dragged to (4, 2) is tested and
        // placed at (4, 0). Overlaps are not refused here; they are checked when the placement is
        // settled.
        var coord = ItemSpecificCoordModifier(selectedItem.placeableItem, surface.RoundCoordToInt(point));
        var candidate = ItemLocation.Create(surface.model, coord, selectedItem.location.rotation);
        if (!surface.IsCoordInShape(coord) || candidate == selectedItem.location) return;
        Log.Info("Drag item to " + surface.surfaceId + " " + coord);
        selectedItem = System.UpdatePlacementItem(selectedItem, candidate);
    }

    /// <summary>
    /// Leaves the item selected where the last drag step put it; lifting the finger commits
    /// nothing.
    /// </summary>
    public void EndDragItem(Finger finger)
    {
        draggingFinger = null;
        isDraggingItem = false;
    }

    // 7. Rotation.
    public void RotateSelectedItem(RotateDir dir)
    {
        var item = selectedItem ?? throw new InvalidOperationException("no item selected");
        // A location without a rotation is treated as rotation 0. An unknown direction throws
        // below, before selectedItem is changed.
        var old = item.location.rotation ?? new ItemRotation(0);
        var turned = dir switch
        {
            RotateDir.Right => old.RotateRight(),
            RotateDir.Left => old.RotateLeft(),
            _ => throw new ArgumentOutOfRangeException(nameof(dir)),
        };
        selectedItem = item with { location = item.location with { rotation = turned } };
        selectedItem = System.UpdatePlacementItemOnSurface(selectedItem, true);
    }

    public void RotateCurrent() => RotateSelectedItem(RotateDir.Left);

    // 8. Ending a placement.
    public async Task<bool> CommitCurrent()
    {
        var item = selectedItem ?? throw new InvalidOperationException("no item selected");
        if (System.HasCollision(item.id))
        {
            Overlays.Current?.Toast("与其他物体发生碰撞", 1.5f);
            return false;
        }
        currentItemIsPreview = false;
        await CompleteSelectedItemPlaced();
        pastPlacedGameObject = currentPlacedGameObject = null;
        onEndPlacement?.Invoke();
        return true;
    }

    /// <summary>
    /// Raises onEndPlacement even when nothing was selected, so it can also be used to close the
    /// placement UI.
    /// </summary>
    public void CancelCurrent()
    {
        CancelSelectedItemPlaced();
        pastPlacedGameObject = currentPlacedGameObject = null;
        onEndPlacement?.Invoke();
    }

    /// <summary>
    /// Not an async method, so the exception for a missing selection is thrown at the call itself
    /// and not stored in the task.
    /// </summary>
    public Task UnloadCurrent()
    {
        var item = selectedItem;
        if (item == null)
        {
            Log.Info("no item selected");
            throw new InvalidOperationException("no item selected");
        }
        // Takes the object out of the cabin but leaves selectedItem set, which UnSelectItem below
        // needs in order to clear effects and notify listeners.
        try { RemoveSelectedItem(); }
        catch (Exception e) { Log.Exception(e, "[UserPlacementLogic] storing the item away failed"); }
        System.RemoveItem(item);
        UnSelectItem();
        pastPlacedGameObject = currentPlacedGameObject = null;
        onEndPlacement?.Invoke();
        return Task.CompletedTask;
    }

    public void RemoveSelectedItem()
    {
        var item = selectedItem ?? throw new InvalidOperationException("no item selected");
        try { RemoveItem(item); }
        catch (Exception e) { Log.Exception(e, "[UserPlacementLogic] removing the item failed"); }
    }

    public void RemoveItem(PlacedItem item)
    {
        // Out of the maps first: destroying the object ends its overlaps, and their handlers must not find it.
        System.placedItems.Remove(item.id);
        System.allPlacedGameObjects.Remove(item.id);
        // The item's location must name the surface it now stands on, since that is where the
        // removal is done.
        System.placementSurfaces[item.location.surfaceId].RemoveItemById(item.id);
        EventTracker.TrackEvent("Placement_RemoveItem");
    }

    // 9. Wall and floor slots.
    public async Task ChangeSpecialSkin(Skin skin, string surfaceId)
    {
        // An open selection is settled even if the surface id then proves unknown; the slot itself
        // is changed only after the lookup succeeds.
        if (selectedItem != null) await HandleCurrentWhenSelectAnother();
        if (!System.specialSurfaces.TryGetValue(surfaceId, out var slot))
        {
            Log.Error("item location illegal");
            throw new InvalidOperationException("item location illegal: " + surfaceId);
        }
        System.ChangeSpecialItemSkin(skin, surfaceId);
        Log.Info("upsert");
        // The call above changes the look; this one records the skin as the slot's item in the
        // layout.
        System.UpsertItem(PlacedItem.Create(skin, ItemLocation.CreateSpecial(slot.model), PlacedItemEffect.Normal));
        Log.Info("ChangeSpecialSkin of " + surfaceId + " -> " + skin.id);
        EventTracker.TrackEvent("Placement_ChengeSkin");
    }

    // 10. Save and reset. A save asked for while one runs waits for it and reports its outcome.
    public async Task SaveAll()
    {
        // While a reset runs, the call returns at once and saves nothing, because the arrangement
        // is being replaced.
        if (_resetTask is { IsCompleted: false }) return;
        if (_saveTask is { IsCompleted: false })
        {
            await _saveTask;
            return;
        }
        _saveTask = Save();
        await _saveTask;

        async Task Save()
        {
            try { await SaveTargetCheckpoint(PlacementSystem.currentCheckpointId); }
            catch (Exception e)
            {
                Log.Exception(e, "[UserPlacementLogic] saving the furniture failed");
                // Rethrown so that the first caller and those waiting on the same task all see the
                // failure.
                throw;
            }
        }
    }

    /// <summary>Back to the saved arrangement; a failure is passed on, the arrangement from before stays in place.</summary>
    public async Task ResetAll(PlacedGameobjectController controller)
    {
        // Returns without resetting while a save or another reset runs, so a normal return does
        // not prove that a reset took place.
        if (_saveTask is { IsCompleted: false } || _resetTask is { IsCompleted: false }) return;
        _resetTask = UseTargetCheckpoint(controller, PlacementSystem.currentCheckpointId);
        try { await _resetTask; }
        catch (Exception e)
        {
            Log.Exception(e, "[UserPlacementLogic] resetting the furniture failed");
            throw;
        }
    }

    // 11. Templates.
    public async Task AddCheckpoint(string name, int id)
    {
        await System.AddCheckpoint(name, id);
        EventTracker.TrackEvent("Placement_AddCheckpoint");
    }

    public async Task SaveTargetCheckpoint(int id)
    {
        // A cabin without checkpoints first gets one with id 0, so there is an entry before the
        // save.
        if (System.currentCabinAllCheckpoints.Count == 0) await System.AddCheckpoint("新模板", 0);
        await System.SaveTargetCheckpoint(id, true);
        // Not awaited, so the save completes without waiting for this action.
        UserActionManager.Instance.AddSimpleAction(SimpleUserAction.Kind.Decorate, 1).Forget("[UserPlacementLogic] decorate action");
        EventTracker.TrackEvent("Placement_SaveCheckpoint");
    }

    public async Task UseTargetCheckpoint(PlacedGameobjectController controller, int id)
    {
        await System.UseTargetCheckpoint(controller, id);
        EventTracker.TrackEvent("Placement_SwitchCheckpoint");
    }

    public async Task UpdateCheckpointName(int id, string name)
    {
        // Used only as a check: First throws for an unknown id before anything is saved.
        _ = System.currentCabinAllCheckpoints.First(l => l.checkpointId == id);
        await System.SaveTargetCheckpoint(id, false, name);
    }

    public Task RemoveCheckpoint(int id) => System.RemoveCheckpoint(id);

    // 12. Statistics.
    public static StatisticsData StatisticsForItems(IEnumerable<PlacedItem> items)
    {
        int prosperity = 0, load = 0;
        foreach (var item in items)
        {
            prosperity += item.skin.prosperity;
            load += item.skin.load;
        }
        return new StatisticsData(prosperity, load);
    }

    /// <summary>
    /// Counts the objects standing in the cabin, so a selected item is included as long as it is in
    /// that map.
    /// </summary>
    public StatisticsData StaticticsForCurrentCabin() => StatisticsForItems(System.allPlacedGameObjects.Values.Select(o => o.placedItem));

    public StatisticsData StaticticsForAllCabins() => StatisticsForItems(System.allCabinCurrentItems);
}
