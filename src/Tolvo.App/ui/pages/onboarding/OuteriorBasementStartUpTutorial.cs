/*
 * Leads the user through the home screen one step at a time. Bind stores the targets in followObj
 * and the buttons in fields; Initialize then picks the steps for a first run or a replay and
 * passes them to Begin, so Bind has to come first. A step usually ends in Say, which records the
 * text, points the main hole at a target by index and redraws the extra holes. Steps that need a
 * real tap also call HandOver. The active flags of the two extra boxes carry over from step to
 * step, so the order of the steps matters.
 */
using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Home;
using com.TolvoTech.Tolvo3D.Scripts.Modules.StateMachine;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.UI.Pages.AppearanceEdit;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.Motion;
using Tolvo.Engine.Rendering;
using Tolvo.Engine.UI;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Tutorial;

/// <summary>
/// The tour of the home screen: the station, the bottom bar and the three pages it opens, each opened by the user's
/// own tap on the highlighted button. The first run has eighteen steps; the replay from the manual leaves out the
/// two steps inside the appearance editor and has sixteen.
/// </summary>
public sealed class OuteriorBasementStartUpTutorial : TutorialItem
{
    public const string GuideName = "主界面";
    /// <summary>
    /// Initialize does not read these counts: a step added to or taken from one of its lists has to
    /// be counted here too.
    /// </summary>
    public const int FirstRunSteps = 18, ReplaySteps = 16;

    /// <summary>
    /// Set by Initialize; Period12 and Period15 branch on it to include or skip the visit to the
    /// appearance editor.
    /// </summary>
    public bool firstTime;
    /// <summary>
    /// After construction this holds the same boxes as extraCatchers, so switching a box through
    /// either array affects both.
    /// </summary>
    public UIElement[] extraUnMask = [];
    /// <summary>
    /// The buttons and scroll views here are null until Bind assigns them.
    /// </summary>
    public UIElement openMenuPageButton = null!, openCarbinPageButton = null!, openTolvoPageButton = null!;
    public ScrollView menuPageScrollRect = null!, tolvoPageScrollRect = null!;
    public UIElement openAppearanceEditPageButton = null!, tolvoPageReturnButton = null!;

    /// <summary>The scene's camera, for the targets that are objects of the 3D scene.</summary>
    public Func<Camera?> mainCamera = () => null;

    /// <summary>The texts of the steps of the run now under way, in order; the driver and tests read them.</summary>
    public readonly List<string> shownTexts = [];

    static readonly Vector3 DomeLift = new(0, 1.1f, 0);

    readonly Box[] extraCatchers;

    public OuteriorBasementStartUpTutorial()
    {
        // Taps inside an extra hole are caught like taps inside the main one: only a handed-over button goes through.
        extraCatchers = [ExtraCatcher("ExtraHole0"), ExtraCatcher("ExtraHole1")];
        extraUnMask = [.. extraCatchers];
        SetActive(false);
    }

    /// <summary>
    /// All anchor vectors are zero, so the box's position counts from the zero corner of tapArea;
    /// MoveExtraHole computes its offsets on that basis.
    /// </summary>
    Box ExtraCatcher(string name)
    {
        var box = new Box { Name = name, Anchor = new AnchorPreset(Vector2.Zero, Vector2.Zero, Vector2.Zero), Hittable = true };
        tapArea.Add(box);
        return box;
    }

    /// <summary>The tour's targets and buttons, from the home screen's parts. Targets are found by index.</summary>
    public void Bind(UIElement stationSpot, Node?[] cabins, BottomBarController bar, HomePages pages, UIElement creatureSpot,
        AppearanceEditPageView? editor)
    {
        // The cabins array needs at least three entries. A null entry is allowed and falls back to
        // the station spot, just as a missing editor falls back to the creature spot.
        var menu = pages.Menu;
        var chooser = pages.Chooser;
        var creature = pages.Creature;
        openMenuPageButton = bar.openMenuPageButton;
        openCarbinPageButton = bar.openChooseCarbinsPageButton;
        openTolvoPageButton = bar.openTolvoPageButton;
        menuPageScrollRect = menu.layoutScrollRect;
        tolvoPageScrollRect = creature.LayoutScrollRect;
        openAppearanceEditPageButton = creature.openAppearenceEditPageButton;
        tolvoPageReturnButton = creature.closeButton;
        // The four boards themselves, not the list's whole viewport.
        var cabinCards = chooser.Node.Descendants().OfType<ScrollView>().FirstOrDefault()?.Content as UIElement ?? stationSpot;
        // Steps address these entries by literal index, so an insertion shifts the target of every
        // later step. An element may appear more than once: the menu button is 5 in the bar's
        // overview and 7 where the user must tap it.
        followObj =
        [
            stationSpot,                                                                    // 0
            cabins[0] ?? stationSpot, cabins[1] ?? stationSpot, cabins[2] ?? stationSpot,   // 1-3
            bar.openTolvoPageButton, bar.openMenuPageButton, bar.openChooseCarbinsPageButton, // 4-6
            bar.openMenuPageButton,                                                         // 7
            menu.openTodoPageButton,                                                        // 8
            menu.todayItemsPanel,                                                           // 9
            menu.activityOverviewPanel,                                                     // 10
            bar.openChooseCarbinsPageButton,                                                // 11
            cabinCards,                                                                     // 12
            chooser.exerciseProgress, chooser.openIntroductionPageButton,                   // 13-14
            bar.openTolvoPageButton,                                                        // 15
            creature.openAppearenceEditPageButton,                                          // 16
            // Inside the editor: the section tabs, then the rows of the section's questions.
            (UIElement?)editor?.mainTypeQuestionTabbar.Node ?? creatureSpot,                 // 17
            (UIElement?)editor?.subdivideQuestionsContent ?? creatureSpot,                  // 18
            creatureSpot,                                                                   // 19
            creature.Node.Descendants().OfType<UIElement>().FirstOrDefault(e => e.Name == "Scores") ?? creatureSpot, // 20
            creature.closeButton,                                                           // 21
            stationSpot,                                                                    // 22
        ];
    }

    /// <summary>
    /// Resets what an earlier run left, the extra holes and the texts, before Begin starts the
    /// steps. The replay goes from Period12 straight to Period15, as 13 and 14 play inside the
    /// editor, which only the first run opens.
    /// </summary>
    public void Initialize(bool firstTime)
    {
        this.firstTime = firstTime;
        SetActive(true);
        foreach (var hole in extraUnMask) hole.SetActive(false);
        shownTexts.Clear();
        baseAnimator.SetBool("FirstTime", firstTime);
        List<Func<Task>> steps = firstTime
            ? [Period1, Period2, Period3, Period4, Period5, Period6, Period7, Period8, Period9, Period10, Period11, Period12,
               Period13, Period14, Period15, Period16, Period17, Period18]
            : [Period1, Period2, Period3, Period4, Period5, Period6, Period7, Period8, Period9, Period10, Period11, Period12,
               Period15, Period16, Period17, Period18];
        Begin(steps);
    }

    protected override void OnTourEnded()
    {
        base.OnTourEnded();
        OnEnd();
    }

    /// <summary>
    /// Calling SetHoles without arguments clears the main hole along with the extra ones. The event
    /// carries a null userId when no user is present.
    /// </summary>
    public void OnEnd()
    {
        foreach (var hole in extraUnMask) hole.SetActive(false);
        tapArea.SetHoles();
        EventTracker.TrackEvent("GuideFinished", new Dictionary<string, object?> { ["userId"] = UserManager.user?.id, ["guide"] = GuideName });
    }

    // ---- placing ----

    void Say(int target, string text)
    {
        // PointAt comes before ShowExtraHoles, because the latter keeps the first hole of tapArea
        // as the main one and appends the extra ones to it.
        shownTexts.Add(text);
        PointAt(target, text, Project(followObj[target]));
        ShowExtraHoles();
    }

    Func<Vector3, Vector2>? Project(Node target)
    {
        // Null means that no projection applies: the target is a UI element with a rectangle of
        // its own, or there is no camera at the moment.
        if (target is UIElement || mainCamera() is not { } camera) return null;
        return p =>
        {
            // A cabin's node stands on its floor; the hole goes round its dome.
            var s = camera.WorldToScreenPoint(p + DomeLift);
            return new Vector2(s.X, s.Y);
        };
    }

    /// <summary>Moves extra hole <paramref name="hole"/> onto a target; the mask gets its hole when holes show.</summary>
    void MoveExtraHole(int hole, int target)
    {
        // RectOf gives world coordinates; subtracting this element's origin makes them local. With
        // a target at x 340 and an origin at 40, the box lands at 300.
        var rect = RectOf(followObj[target]);
        var box = extraCatchers[hole];
        box.AnchoredPosition = new Vector2(rect.X - WorldRect.X, rect.Y - WorldRect.Y);
        box.Size = new Vector2(rect.Width, rect.Height);
    }

    void ShowExtraHoles()
    {
        // Keeping just the first hole drops the extra holes of the previous call, so repeated
        // calls do not pile them up.
        var main = tapArea.Holes.Take(1).ToList();
        foreach (var box in extraCatchers.Where(b => b.ActiveSelf))
        {
            // The box may have been moved a moment ago, so it is laid out before its rectangle is
            // read.
            box.LayoutNow();
            var r = box.WorldRect;
            // Half the shorter side gives fully round ends: a box of 200 by 80 gets a radius of
            // 40.
            var shortSide = MathF.Min(r.Width, r.Height);
            box.Corners = new Corners(shortSide / 2);
            main.Add(new Hole(r, box.Corners));
        }
        tapArea.SetHoles([.. main]);
    }

    RectF RectOf(Node target)
    {
        // Layout runs first, so that the rectangle reflects changes made earlier in the same
        // frame.
        UILayout.Run();
        if (target is UIElement e)
        {
            var r = e.WorldRect;
            return new RectF(r.X - HolePadding, r.Y - HolePadding, r.Width + 2 * HolePadding, r.Height + 2 * HolePadding);
        }
        // A scene object has no rectangle, so its projected point becomes the centre of a fixed
        // square of 240: a point at (500, 300) gives 380 to 620 across and 180 to 420 in height.
        var p = TutorialController.CalculateCanvasPositionFormTransform(this, target, Project(target));
        var w = ToWorld(new Vector2(p.X, p.Y));
        return new RectF(w.X - 120, w.Y - 120, 240, 240);
    }

    /// <summary>
    /// Updates the mask at once, while steps that set the flags directly leave the redraw to the
    /// Say that follows.
    /// </summary>
    void SetExtraHoles(bool active)
    {
        foreach (var hole in extraUnMask) hole.SetActive(active);
        ShowExtraHoles();
    }

    async Task HandOver(UIElement button)
    {
        // One frame passes before the flag is read, so a switch that raises it during that frame
        // is still waited for. The button is handed over only when no switch is running.
        await Frame.NextFrame();
        while (controller.switchingAnim) await Frame.NextFrame();
        controller.SetUnMaskTriggerButton(button);
    }

    /// <summary>
    /// Polls once per frame without a time limit, so the condition has to cover every way in which
    /// the wait should end.
    /// </summary>
    static async Task WaitFor(Func<bool> done)
    {
        while (!done()) await Frame.NextFrame();
    }

    /// <summary>
    /// The wait is a fixed 0.7 seconds and does not follow the tween. The callers pass 0.5, which
    /// leaves a margin; a duration above 0.7 would let the step measure its target while the list
    /// still moves.
    /// </summary>
    static async Task ScrollTo(ScrollView view, float to, float seconds)
    {
        _ = Tween.To(() => view.NormalizedPosition, v => view.NormalizedPosition = v, to, seconds).SetTarget(view);
        await Frame.Delay(0.7);
    }

    // ---- the steps ----

    Task Period1()
    {
        Say(0, "欢迎来到太空舱，接下来就让我带您参观一下吧！");
        return Task.CompletedTask;
    }

    Task Period2()
    {
        // The main hole goes on cabin 1 and the extra ones on cabins 2 and 3. The boxes must be
        // active before Say, which draws active ones only.
        MoveExtraHole(0, 2);
        MoveExtraHole(1, 3);
        foreach (var hole in extraUnMask) hole.SetActive(true);
        Say(1, "这里可以装修舱室，打造您的私人空间");
        return Task.CompletedTask;
    }

    Task Period3()
    {
        // Both boxes are still active from Period2, so moving them is enough: 4 and 6 flank the
        // main hole on 5.
        MoveExtraHole(0, 4);
        MoveExtraHole(1, 6);
        Say(5, "这里是中枢控制，可以体验各种功能玩法");
        return Task.CompletedTask;
    }

    async Task Period4()
    {
        // Ends the three-hole display begun in Period2, leaving the menu button as the one hole
        // before it is handed over.
        foreach (var hole in extraUnMask) hole.SetActive(false);
        Say(7, "请点击此处进入菜单页面");
        await HandOver(openMenuPageButton);
    }

    async Task Period5()
    {
        await Frame.Delay(0.5);
        // The scroll position is set before Say, so that the hole is placed where the target ends
        // up.
        menuPageScrollRect.NormalizedPosition = 1;
        Say(8, "这里可跳转至待办事项页面");
    }

    Task Period6()
    {
        Say(9, "这里简要显示了当天的习惯养成和待办事项，可以直接在此处快速勾选完成");
        return Task.CompletedTask;
    }

    async Task Period7()
    {
        await ScrollTo(menuPageScrollRect, 0, 0.5f);
        Say(10, "这里显示了当天主要活动数据概览");
    }

    async Task Period8()
    {
        SetExtraHoles(false);
        Say(11, "请点击此处进入舱室页面");
        await HandOver(openCarbinPageButton);
    }

    Task Period9()
    {
        Say(12, "舱室页面主要分为“能量转换室（运动）、数据中心（专注）、星海漫游（睡眠）、控制中枢（待办事项）四个板块");
        return Task.CompletedTask;
    }

    Task Period10()
    {
        // Only the first box is used here; the second has been off since Period4. Say draws it
        // after the move.
        extraUnMask[0].SetActive(true);
        MoveExtraHole(0, 14);
        Say(13, "“运动”、“专注”、“睡眠”下方进度条代表今日金币获取进度，具体规则可点击问号处查看");
        return Task.CompletedTask;
    }

    async Task Period11()
    {
        SetExtraHoles(false);
        Say(15, "请点击此处进入托沃页面");
        await HandOver(openTolvoPageButton);
    }

    async Task Period12()
    {
        // Scrolls first, because the target's place on screen depends on the list's position.
        await ScrollTo(tolvoPageScrollRect, 0, 0.5f);
        if (firstTime)
        {
            Say(16, "让我们先来定制托沃形象吧！请点击这里进入捏脸页面");
            await HandOver(openAppearanceEditPageButton);
            // Stays true for the whole visit to the editor, until Period15 clears it.
            TolvoPageController.newUserGuide = true;
        }
        else Say(16, "这里可以定制您的托沃形象");
    }

    async Task Period13()
    {
        // Input is released so that the user's tap can open the editor, and taken back once the
        // editor has loaded.
        await controller.SetInputFreedom();
        var machine = UserStateMachineManager.Instance;
        await WaitFor(() => machine.currentStateName == StateGraph.AppearanceEditView);
        // Without an editor page nothing would ever close the editor's screen: leave it at once.
        if (machine.PageOf(StateGraph.AppearanceEditView) == null) machine.TryTrigger(UserStateEvent.Back);
        // The editor's opening made its signal anew before the screen changed: this is the loading of this opening.
        else await AppearanceEditPageView.loadingAnimationTask.Task;
        await controller.ControlInput();
        await Frame.Delay(0.3);
        Say(17, "这里可以选择主要捏脸项目");
    }

    Task Period14()
    {
        Say(18, "这里可以设置详细的捏脸数据");
        return Task.CompletedTask;
    }

    async Task Period15()
    {
        if (firstTime)
        {
            await controller.SetInputFreedom();
            var machine = UserStateMachineManager.Instance;
            // Also ends when the state machine is destroyed; otherwise this wait could last
            // forever. If Period13 has already left the editor, it is over as soon as the state
            // has changed.
            await WaitFor(() => machine.IsDestroyed || machine.currentStateName != StateGraph.AppearanceEditView);
            TolvoPageController.newUserGuide = false;
            await controller.ControlInput();
            await Frame.Delay(0.2);
        }
        Say(19, "您的形象将会在这里展示");
    }

    async Task Period16()
    {
        // Returns the list to position 1, undoing the scroll of Period12, before the scores are
        // pointed at.
        await ScrollTo(tolvoPageScrollRect, 1, 0.5f);
        Say(20, "这里显示了您每日的习惯养成分数，“能量值”代表运动、“活力值”代表睡眠、“意念值”代表专注、“娱乐值”代表娱乐");
    }

    async Task Period17()
    {
        Say(21, "请点击此处返回主界面");
        await HandOver(tolvoPageReturnButton);
    }

    async Task Period18()
    {
        await Frame.Delay(0.2);
        Say(22, "您的新手指引已经结束，祝您在太空舱中度过愉快的时光！");
    }
}
