/*
 * Places furniture and gives each piece a floating panel of buttons. PlacedGameobjectController
 * places a piece through UserPlacementLogic, then CreateUIComponents makes its panel and hangs a
 * PlacedGameobjectUIController on a child node of the piece. Selection events show or hide that
 * panel, and its buttons go through the per-piece controller back to Commit, Cancel, UnLoad and
 * the rest, which act on the edit the logic currently holds. While a panel is active, LateUpdate
 * asks CalculateUIPosition for its place, weighing the screen rectangles of the pieces, the canvas
 * edges and the furnishing page's bars.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Cameras;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoCharacter;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.Placement;

public enum PlacedGameobjectUIType { ChooseFromSetFurnitureMode = 0, ChooseFromStatisticanMode = 1, LevelUp = 2, Hide = 3 }

/// <summary>
/// The floating controls of a cabin's furniture: one panel per placed piece, shown while the piece is selected in
/// furnishing mode, and the card taps of the furnishing page turned into calls on the edit logic.
/// </summary>
public sealed class PlacedGameobjectController : Component
{
    /// <summary>
    /// The methods below split on wall and floor, which change the skin of a surface; the other
    /// types are placed as objects with a panel.
    /// </summary>
    public enum FurnitureType { core = 0, door = 1, window = 2, wall = 3, floor = 4, device = 5, tableAndChair = 6, compartment = 7, other = 8 }

    /// <summary>How far above a piece's anchor its panel floats, in scene units.</summary>
    public const float PanelLift = 1.5f;

    public InteriorSceneDataViewModel viewModel = new();
    public InteriorSceneUIController? interiorSceneUIController;
    public CarbinFurnitureData? carbinFurnitureData;
    public UIElement placedGameobjectUIComponentContent = null!;
    public SpecialSurface? skinWallSurface, skinFloorSurface;
    public PlacedItemInfoView? placedGameobjectItemInfoPage;

    public Camera? mainCamera => SceneCameraGetter.mainCamera ?? Camera.Main;

    static UserPlacementLogic Logic => UserPlacementLogic.Instance;

    protected override void Start()
    {
        // Added beside the page's own handlers, never in their place.
        Logic.onItemSelect += AppearUIOnItemSelect;
        Logic.onItemDeSelect += DisappearUIOnItemDeSelect;
    }

    protected override void OnDestroy()
    {
        // Teardown may find the logic already gone; then there is nothing to unsubscribe from, and
        // Instance is not touched.
        if (!UserPlacementLogic.HasInstance) return;
        Logic.onItemSelect -= AppearUIOnItemSelect;
        Logic.onItemDeSelect -= DisappearUIOnItemDeSelect;
    }

    /// <summary>
    /// For pieces that come with the scene: the panel is made but not shown, unlike in
    /// OnCreateFurniture, where the new piece is shown ready for placing.
    /// </summary>
    public async Task AfterLoadScene_CreateFurnitureUIComponent(PlacedItem item)
    {
        var obj = await Logic.PlaceItem(item.skin, item.location, false);
        CreateUIComponents(obj);
    }

    public async Task SetFurnitureMode_OnCreateItem(Skin skin, FurnitureType type)
    {
        if (type is FurnitureType.wall or FurnitureType.floor) await OnCreateSkin(skin, type);
        else await OnCreateFurniture(skin);
        AfterChange();
    }

    public async Task OnCreateFurniture(Skin skin)
    {
        var location = Logic.GetDefaultLocation(skin.item);
        var obj = await Logic.PlaceItem(skin, location, true);
        CreateUIComponents(obj).ShowUI(PlacedGameobjectUIType.ChooseFromSetFurnitureMode);
    }

    public Task OnCreateSkin(Skin skin, FurnitureType type)
    {
        // Whatever isn't wall gets the floor surface, so callers must pass wall or floor, as
        // SetFurnitureMode_OnCreateItem does.
        var slot = type == FurnitureType.wall ? skinWallSurface : skinFloorSurface;
        return Logic.ChangeSpecialSkin(skin, slot?.surfaceId ?? "");
    }

    public async Task SetFurnitureMode_OnSelectPlacedItem(Skin skin, FurnitureType type)
    {
        // A wall or floor skin has no placed object to select, so a tap on one just refreshes the
        // page.
        if (type is not (FurnitureType.wall or FurnitureType.floor)) await OnSelectPlacedFurniture(skin);
        AfterChange();
    }

    public async Task OnSelectPlacedFurniture(Skin skin)
    {
        // Matches on the item id, so with several pieces of the same item the first one found is
        // selected. Finding none is logged instead of thrown, and the caller still refreshes.
        var obj = PlacementSystem.Instance.allPlacedGameObjects.Values.FirstOrDefault(o => o.placedItem.itemId == skin.item.id);
        if (obj == null)
        {
            Log.Exception(new InvalidOperationException("placedGobj not found"));
            return;
        }
        await Logic.OnItemClicked(obj.placedItem.id);
    }

    /// <summary>
    /// Brings the furniture list and the cabin's figures back in step after an edit; both are
    /// optional and skipped when null.
    /// </summary>
    void AfterChange()
    {
        interiorSceneUIController?.UpdateCurrentTypeFurnitureUI();
        carbinFurnitureData?.UpdateData(false);
    }

    public PlacedGameobjectUIController CreateUIComponents(PlacedGameObject obj)
    {
        var panel = new PlacedGameobjectUIComponent { Name = "UIComponent: " + obj.placedItem.id };
        placedGameobjectUIComponentContent.Add(panel);
        var controller = new PlacedGameobjectUIController();
        var holder = new Node("UIController: " + obj.placedItem.id);
        // Hanging the controller under the piece lets the select handlers find it with
        // GetComponentInChildren, and makes it go when the piece is destroyed, taking its panel
        // along through OnDestroy.
        obj.gameObject.Add(holder);
        holder.AddComponent(controller);
        controller.Initialize(obj, panel, CalculateUIPosition, Commit, UnLoad, Move, Rotate, OpenItemInfoPage, Cancel);
        // A reset or a template load takes pieces away with their controllers: those leave the list here.
        viewModel.placedGameobjectUIController.RemoveAll(c => c.IsDestroyed);
        viewModel.placedGameobjectUIController.Add(controller);
        FurnitureInteract.Equip(obj);
        return controller;
    }

    public void AppearUIOnItemSelect(PlacedGameObject? obj, bool isSame)
    {
        // Selecting the same piece again changes nothing, and a piece may be destroyed by the time
        // the event arrives.
        if (obj == null || isSame || obj.gameObject.IsDestroyed) return;
        var controller = obj.gameObject.GetComponentInChildren<PlacedGameobjectUIController>(true);
        if (controller == null || InteriorSceneUIController.currentMode == InteriorSceneUIController.FurnitureDetailsMode.Statistician) return;
        // Selecting a piece is enough to set this. While it is set, the template page asks for a
        // save before it writes a template.
        if (interiorSceneUIController != null) interiorSceneUIController.showSaveTip = true;
        controller.ShowUI(PlacedGameobjectUIType.ChooseFromSetFurnitureMode);
    }

    public void DisappearUIOnItemDeSelect(PlacedGameObject? obj, bool isSame)
    {
        if (obj == null || isSame || obj.gameObject.IsDestroyed) return;
        obj.gameObject.GetComponentInChildren<PlacedGameobjectUIController>(true)?.HideUI();
    }

    /// <summary>
    /// CommitCurrent takes no piece, so what is committed is the edit the logic holds, whatever obj
    /// is. An exception becomes a toast and false, so the panel's button gets an answer instead of
    /// a failed task.
    /// </summary>
    public async Task<bool> Commit(PlacedGameObject obj)
    {
        try
        {
            var done = await Logic.CommitCurrent();
            AfterChange();
            return done;
        }
        catch (Exception e)
        {
            Log.Error("carbin furniture commit failed");
            Toast("摆放失败");
            Log.Exception(e);
            return false;
        }
    }

    public void Cancel()
    {
        try
        {
            Logic.CancelCurrent();
            AfterChange();
        }
        catch (Exception e)
        {
            Log.Error("carbin furniture cancel place failed");
            Log.Exception(e);
            Toast("取消失败");
        }
    }

    public void UnLoad(PlacedGameObject obj) => UnLoadAsync(obj).Forget("[PlacedGameobjectController] unload");

    /// <summary>
    /// UnloadCurrent works on the logic's current piece; obj serves to clear the list afterwards.
    /// </summary>
    async Task UnLoadAsync(PlacedGameObject obj)
    {
        try
        {
            await Logic.UnloadCurrent();
            AfterChange();
            // If the piece was destroyed, its controller goes with it and is swept from the list
            // at the next CreateUIComponents. Otherwise the entries with this placed id are
            // removed here.
            if (!obj.gameObject.IsDestroyed)
                viewModel.placedGameobjectUIController.RemoveAll(c => c.obj?.placedItem.id == obj.placedItem.id);
        }
        catch (Exception e)
        {
            Log.Error("carbin furniture unload failed");
            Log.Exception(e);
            Toast("卸载失败");
        }
    }

    public void Move(PlacedGameObject obj) { }

    public void Rotate(int _) => Logic.RotateCurrent();

    public void OpenItemInfoPage(PlacedGameObject obj)
    {
        if (placedGameobjectItemInfoPage == null) return;
        placedGameobjectItemInfoPage.uiManager.Popup(placedGameobjectItemInfoPage);
        placedGameobjectItemInfoPage.Initialize(obj);
    }

    /// <summary>
    /// The panel's place, in the canvas from its centre: just over the piece on screen, or just under it when over
    /// would cover another piece and under covers less, so a piece never hides its neighbours while it is placed;
    /// kept inside the canvas.
    /// </summary>
    public Vector2 CalculateUIPosition(Node anchor, Vector2 panelSize)
    {
        var camera = mainCamera;
        if (camera == null) return Vector2.Zero;
        var objects = PlacementSystem.HasInstance ? PlacementSystem.Instance.allPlacedGameObjects.Values.ToList() : [];
        // The anchor may be a child of the piece, so the owner is found by walking up from it.
        var own = objects.FirstOrDefault(o => IsWithin(anchor, o.gameObject));
        var piece = own == null ? null : ScreenRect(camera, own.gameObject);
        // Without an owner or a mesh there is no rectangle to sit against, so the panel floats
        // PanelLift above the anchor. Subtracting half the screen turns screen coordinates into
        // canvas ones from the centre.
        if (piece is not { } p)
        {
            var screen = camera.WorldToScreenPoint(anchor.Position + new Vector3(0, PanelLift, 0));
            return ClampToWindow(panelSize, new Vector2(screen.X - Screen.Width / 2, screen.Y - Screen.Height / 2));
        }
        // Pieces without a mesh give no rectangle and drop out at OfType.
        var others = objects.Where(o => o != own).Select(o => ScreenRect(camera, o.gameObject)).OfType<Rect>().ToList();
        var x = (p.MinX + p.MaxX) / 2;
        var (low, high) = FreeBand();
        // On a 1920 by 1080 screen, a piece spanning x 800 to 1000 and y 400 to 500 with a 300 by
        // 100 panel puts the centre at (900, 574), which is (-60, 34) from the middle. Below gives
        // y 326, or -214. The band is applied last, so it has the final say on height.
        var above = ClampToBand(panelSize, ClampToWindow(panelSize, new Vector2(x, p.MaxY + PanelGap + panelSize.Y / 2) - Centre), low, high);
        var below = ClampToBand(panelSize, ClampToWindow(panelSize, new Vector2(x, p.MinY - PanelGap - panelSize.Y / 2) - Centre), low, high);
        // The area hidden at a position. The piece itself counts too, because clamping can push
        // the panel back over it.
        float Covered(Vector2 at) => others.Sum(o => Rect.Around(at + Centre, panelSize).Overlap(o)) + Rect.Around(at + Centre, panelSize).Overlap(p);
        var overAbove = Covered(above);
        // Below wins just when it hides strictly less; a tie, or an uncovered place above, keeps
        // the panel above.
        return overAbove > 0 && Covered(below) < overAbove ? below : above;
    }

    /// <summary>
    /// The height on screen, y up, from the centre, that panels keep within: under the cabin's figures and over the
    /// furniture sheet while it shows, so a panel never slides under either.
    /// </summary>
    (float low, float high) FreeBand()
    {
        var low = -Screen.Height / 2f;
        var high = Screen.Height / 2f;
        // Without the furnishing page the whole screen height is free.
        if (interiorSceneUIController is not { } page) return (low, high);
        if (page.figuresBar.ActiveInHierarchy) high = page.figuresBar.WorldRect.Y - PanelGap - Centre.Y;
        if (page.setFurniturePanel.ActiveInHierarchy) low = page.setFurniturePanel.WorldRect.Top + PanelGap - Centre.Y;
        return (low, high);
    }

    /// <summary>
    /// With a band from -200 to 400 and a panel 100 high, y stays within -150 to 350, so -214
    /// becomes -150. A band lower than the panel leaves the position alone; Math.Clamp would throw
    /// there, as its minimum would pass its maximum.
    /// </summary>
    static Vector2 ClampToBand(Vector2 panel, Vector2 position, float low, float high) =>
        high - low < panel.Y ? position : position with { Y = Math.Clamp(position.Y, low + panel.Y / 2, high - panel.Y / 2) };

    /// <summary>The gap between a piece and its panel on screen, in virtual units.</summary>
    public const float PanelGap = 24;

    /// <summary>
    /// The middle of the screen in screen coordinates: subtract it to get a canvas position, add it
    /// to get back.
    /// </summary>
    static Vector2 Centre => new(Screen.Width / 2, Screen.Height / 2);

    /// <summary>
    /// A node counts as within itself, which matters because ShowUI uses the piece's own node as
    /// anchor when it has no placingUIAppearPos.
    /// </summary>
    static bool IsWithin(Node node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    /// <summary>A rectangle on the screen, y up.</summary>
    public readonly record struct Rect(float MinX, float MinY, float MaxX, float MaxY)
    {
        public static Rect Around(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);

        /// <summary>
        /// The shared area, zero when the rectangles are apart. From (0, 0, 10, 10) and (6, 8, 20,
        /// 20) it is 4 by 2, so 8. Width and height are floored at zero separately, or two negative
        /// ones would multiply into a positive area.
        /// </summary>
        public float Overlap(Rect o) => MathF.Max(0, MathF.Min(MaxX, o.MaxX) - MathF.Max(MinX, o.MinX)) * MathF.Max(0, MathF.Min(MaxY, o.MaxY) - MathF.Max(MinY, o.MinY));
    }

    /// <summary>Where a piece's meshes fall on the screen; none when it has no mesh.</summary>
    public static Rect? ScreenRect(Camera camera, Node piece)
    {
        var bounds = Bounds.Empty;
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>(false)) bounds = bounds.Encapsulate(r.WorldBounds);
        if (bounds.IsEmpty) return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // The three bits of i pick min or max on each axis, which covers the eight corners of the
        // box: i = 5 gives max X, min Y, max Z. Every corner is projected because any of them can
        // be outermost on screen, depending on the camera's angle.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var s = camera.WorldToScreenPoint(corner);
            minX = MathF.Min(minX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxX = MathF.Max(maxX, s.X);
            maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX, maxY);
    }

    public static Vector2 ClampToWindow(Vector2 panel, Vector2 position)
    {
        // With a canvas of 1000 and a panel of 200 the centre stays within -400 to 400. The lower
        // limit is applied last, so a panel of 1200 ends at 100, its left or bottom edge on the
        // canvas edge and the excess past the other side.
        float Clamp(float v, float canvas, float size) => MathF.Max(MathF.Min(v, canvas / 2 - size / 2), size / 2 - canvas / 2);
        return new Vector2(Clamp(position.X, Screen.Width, panel.X), Clamp(position.Y, Screen.Height, panel.Y));
    }

    static void Toast(string text) => Overlays.Current?.Toast(text, 1.5f);
}

/// <summary>Keeps one piece's panel over the piece and relays its buttons, adding the piece.</summary>
public sealed class PlacedGameobjectUIController : Component
{
    public PlacedGameObject? obj;
    public PlacedGameobjectUIComponent? placedGameobjectUI;
    /// <summary>
    /// Null until the first ShowUI, and LateUpdate leaves the panel where it is until then.
    /// </summary>
    public Node? anchoredTransform;
    Func<Node, Vector2, Vector2>? onCalculateUIPosition;
    Func<PlacedGameObject, Task<bool>>? onLoad;
    Action<PlacedGameObject>? onUnLoad, onMove, onOpenItemInfoPage;
    Action<int>? onRotate;
    Action? onCancel;

    public void Initialize(PlacedGameObject obj, PlacedGameobjectUIComponent panel, Func<Node, Vector2, Vector2> onCalculateUIPosition,
        Func<PlacedGameObject, Task<bool>> onLoad, Action<PlacedGameObject> onUnLoad, Action<PlacedGameObject> onMove, Action<int> onRotate,
        Action<PlacedGameObject> onOpenItemInfoPage, Action onCancel)
    {
        (this.obj, placedGameobjectUI, this.onCalculateUIPosition, this.onLoad, this.onUnLoad, this.onMove, this.onRotate, this.onOpenItemInfoPage, this.onCancel) =
            (obj, panel, onCalculateUIPosition, onLoad, onUnLoad, onMove, onRotate, onOpenItemInfoPage, onCancel);
        // The panel calls these relays, not the outer callbacks, so the piece can be added and a
        // missing one handled here.
        panel.onLoad = OnLoad;
        panel.onUnLoad = OnUnLoad;
        panel.onMove = OnMove;
        panel.onRotate = OnRotate;
        panel.onOpenItemInfoPage = OnOpenItemInfoPage;
        panel.onCancel = OnCancel;
    }

    protected override void LateUpdate()
    {
        // Runs each frame because the camera or the piece may move; an inactive panel is skipped,
        // which spares the search over the placed pieces.
        if (placedGameobjectUI is { ActiveSelf: true } panel && anchoredTransform != null && onCalculateUIPosition != null)
            panel.AnchoredPosition = onCalculateUIPosition(anchoredTransform, panel.ActualSize);
    }

    // The panel goes with its piece, whoever removes the piece.
    protected override void OnDestroy() => placedGameobjectUI?.Destroy();

    public void ShowUI(PlacedGameobjectUIType type)
    {
        Log.Info("PlacementItemUI: ShowUI " + type);
        if (obj == null || placedGameobjectUI == null) return;
        // A piece that can go on a surface whose id contains "wall" gets no rotation; the match is
        // case-sensitive, and one such surface is enough.
        var canRotate = !obj.placedItem.placeableItem!.surfaceIds.Any(s => s.Contains("wall", StringComparison.Ordinal));
        anchoredTransform = obj.gameObject.Find("placingUIAppearPos") ?? obj.gameObject;
        switch (type)
        {
            case PlacedGameobjectUIType.ChooseFromSetFurnitureMode: placedGameobjectUI.ShowPlacingUI(canRotate); break;
            case PlacedGameobjectUIType.ChooseFromStatisticanMode: placedGameobjectUI.ShowChoosingUI(); break;
            case PlacedGameobjectUIType.LevelUp: placedGameobjectUI.ShowLevelUpUI(); break;
        }
        // Places the panel at once, so it doesn't spend a frame at its former position.
        LateUpdate();
    }

    public void HideUI()
    {
        Log.Info("PlacementItemUI: HideUI");
        placedGameobjectUI?.HideBaseUI();
    }

    Task<bool> OnLoad() => obj != null && onLoad != null ? onLoad(obj) : Task.FromResult(false);

    /// <summary>
    /// True means the unload was started, not finished: onUnLoad returns nothing to wait for, and a
    /// later failure is reported by a toast from UnLoadAsync.
    /// </summary>
    Task<bool> OnUnLoad()
    {
        if (obj == null) return Task.FromResult(false);
        // The teleporter must stay in the cabin, so it is refused here before the edit logic is
        // called.
        if (obj.placedItem.itemId == PlacementSystem.TeleporterId)
        {
            Overlays.Current?.Toast("该物品无法收纳", 1.5f);
            return Task.FromResult(false);
        }
        onUnLoad?.Invoke(obj);
        return Task.FromResult(true);
    }

    void OnMove()
    {
        if (obj != null) onMove?.Invoke(obj);
        ShowUI(PlacedGameobjectUIType.ChooseFromSetFurnitureMode);
    }

    void OnRotate(int degrees) => onRotate?.Invoke(degrees);

    void OnOpenItemInfoPage()
    {
        if (obj != null) onOpenItemInfoPage?.Invoke(obj);
    }

    void OnCancel() => onCancel?.Invoke();
}
