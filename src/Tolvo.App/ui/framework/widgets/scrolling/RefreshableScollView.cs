using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.UI.Overlay;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Motion;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;

/// <summary>
/// A vertical list with rubber-band ends and pull-to-refresh at the top: pulled past <see cref="rangeHeight"/> and let
/// go, it holds there with its refresh animation, asks <see cref="refreshCallback"/> for more, and says "没有更多啦！"
/// when there was nothing more. The stretch is shown as the content's top and bottom padding.
/// </summary>
public sealed class RefreshableScollView : ScrollView
{
    public const float BottomPadding = 300;
    /// <summary>Units a second at which the stretch springs back.</summary>
    public const float ReturnSpeed = 600;
    public const string NothingMore = "没有更多啦！";

    static readonly List<WeakReference<RefreshableScollView>> live = [];
    static bool isStop;

    public float contentPaddingOfffset;
    public bool canLoad;
    public Tween? tweener;
    public UIElement contentLayout;
    public int rangeHeight = 70;
    public int maxSlideHeght = 200;
    public UIElement refreshAnimGroup;
    public UIElement refreshAnim;
    public Func<bool>? refreshCallback;

    readonly Arc spinner;

    public RefreshableScollView(params Node?[] rows) : base(new Column(rows) { Gap = Theme.GapSmall })
    {
        Name = nameof(RefreshableScollView);
        // The padding is the stretch: the content itself does not overscroll.
        Elastic = false;
        contentLayout = Content;
        spinner = new Arc { Name = "Spinner", Anchor = Anchors.Center, Size = new Vector2(Theme.IconSize), Color = Theme.Accent, Thickness = Theme.RingWidth, Sweep = 270 };
        refreshAnim = new UIElement(spinner) { Name = "RefreshAnim", Anchor = Anchors.TopStretch, Height = rangeHeight, Alpha = 0, BlocksHits = false };
        refreshAnimGroup = refreshAnim;
        refreshAnim.SetActive(false);
        Add(refreshAnim);
        Dragged += OnDraggedStep;
        DragEnded += _ => EndOfDrag().Forget("[RefreshableScollView] release failed");
        lock (live) live.Add(new(this));
    }

    /// <summary>While set, every drag on every such list is ignored, scrolling too (a row's swipe handle is held).</summary>
    public static bool IsStop
    {
        get => isStop;
        set
        {
            isStop = value;
            lock (live)
            {
                live.RemoveAll(w => !w.TryGetTarget(out var v) || v.IsDestroyed);
                foreach (var w in live) if (w.TryGetTarget(out var v)) v.Scrollable = !value;
            }
        }
    }

    protected override void OnHierarchyActiveChanged(bool active)
    {
        base.OnHierarchyActiveChanged(active);
        if (!active) return;
        canLoad = false;
        contentPaddingOfffset = 0;
        SetPadding(0, BottomPadding);
    }

    void SetPadding(float top, float bottom) => contentLayout.Padding = new Thickness(0, top, 0, bottom);

    protected override void Tick(float dt)
    {
        base.Tick(dt);
        // Both ends follow the stretch, so the top gap is gone once it springs back.
        var o = contentPaddingOfffset;
        SetPadding(o > 0 ? (int)o : 0, o > 0 ? BottomPadding : BottomPadding - (int)o);
        if (refreshAnim.ActiveSelf) spinner.StartAngle = (spinner.StartAngle + 360 * dt) % 360;
    }

    void OnDraggedStep(PointerEvent e)
    {
        // A drag that does not scroll the list (a row being moved) does not stretch it either.
        if (IsStop || !Scrollable) return;
        var dy = e.Delta.Y;
        var o = contentPaddingOfffset;
        // A list shorter than its view is at both ends at once.
        var fits = MaxOffset <= 0;
        if (dy < -3 && (fits || NormalizedPosition >= 0.99f || o < 0))
            contentPaddingOfffset += o > 0 ? (2 - 2 * o / maxSlideHeght) * 15 : 15;
        else if (dy > 3 && (fits || NormalizedPosition < 0.01f || o > 0))
            contentPaddingOfffset -= o < 0 ? (2 - 2 * MathF.Abs(o) / maxSlideHeght) * 15 : 15;
        canLoad = contentPaddingOfffset > rangeHeight;
    }

    Tween OffsetTo(float target)
    {
        tweener?.Kill();
        tweener = Tween.To(() => contentPaddingOfffset, v => contentPaddingOfffset = v, target, ReturnSpeed).SetSpeedBased().SetTarget(this);
        return tweener;
    }

    async Task EndOfDrag()
    {
        if (IsStop) return;
        try
        {
            if (!canLoad)
            {
                _ = OffsetTo(0).OnComplete(() => contentPaddingOfffset = 0);
                return;
            }
            canLoad = false;
            await OffsetTo(rangeHeight);
            contentPaddingOfffset = rangeHeight;
            PlayAnim();
            await Frame.Delay(0.15);
            var nothingMore = refreshCallback?.Invoke() ?? true;
            if (nothingMore)
            {
                await OffsetTo(0);
                contentPaddingOfffset = 0;
                StopAnim();
                ToastController.Instance.Show(NothingMore, 1.5f);
            }
            else StopAnim();
        }
        finally { canLoad = false; }
    }

    public void PlayAnim()
    {
        refreshAnim.KillTweens();
        refreshAnim.SetActive(true);
        refreshAnimGroup.FadeTo(1, 0.15f);
    }

    public void StopAnim()
    {
        refreshAnim.KillTweens();
        refreshAnimGroup.FadeTo(0, 0.15f).OnComplete(() =>
        {
            refreshAnim.SetActive(false);
            OffsetTo(0).OnComplete(() => contentPaddingOfffset = 0);
        });
    }
}
