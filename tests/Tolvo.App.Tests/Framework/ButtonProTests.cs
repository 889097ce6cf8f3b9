/*
 * Covers the lock that buttons of one group share while an async click handler runs. The lock sits
 * in the static ButtonPro.busyButtons, keyed by group, and both buttons here use the default
 * group. Slow records the call and returns the pending task, so each test decides when the handler
 * ends; a frame then lets the release happen before it is checked.
 */
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace Tolvo.App.Tests.Framework;

using Theme = com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Theme;

[Collection(Services.AppStatics.Name)]
public sealed class ButtonProTests : FrameworkFixture
{
    readonly PillButton save, other;
    readonly List<string> calls = [];
    TaskCompletionSource pending = new();

    public ButtonProTests()
    {
        UILayers.Pages.Add(Page(Theme.Focus, save = PrimaryButton("保存"), other = SecondaryButton("取消")));
        Frames();
    }

    Task Slow()
    {
        calls.Add("save");
        return pending.Task;
    }

    [Fact]
    public void A_double_click_on_an_async_button_runs_it_once_and_every_tap_sounds()
    {
        var pro = save.Pro();
        pro.AddAsyncListener(Slow);
        other.Pro().onClick += () => calls.Add("other");
        Tap(save);
        Tap(save);
        // The other button is in the same group, so its handler is dropped while save is busy, but
        // the tap still sounds.
        Tap(other);
        Assert.Equal(["save"], calls);
        Assert.Equal(3, Sounds.Count);

        pending.SetResult();
        Frames();
        Assert.False(pro.IsGroupBusy);
        // A completed source cannot be used again, so the next click needs a new one.
        pending = new TaskCompletionSource();
        Tap(save);
        Assert.Equal(["save", "save"], calls);
    }

    [Fact]
    public void A_failing_handler_frees_the_group_and_is_logged()
    {
        var pro = save.Pro();
        pro.AddAsyncListener(() => Task.FromException(new InvalidOperationException("offline")));
        Tap(save);
        Frames();
        Assert.False(pro.IsGroupBusy);
        Assert.True(Logs.Has("offline"));
    }

    [Fact]
    public void A_finishing_click_does_not_free_the_lock_that_another_button_took_since()
    {
        var first = save.Pro();
        first.AddAsyncListener(Slow);
        var second = other.Pro();
        var secondDone = new TaskCompletionSource();
        second.AddAsyncListener(() => secondDone.Task);
        Tap(save);
        // Hiding the busy button frees its group at once; the other button takes the lock.
        save.SetActive(false);
        Assert.False(first.IsGroupBusy);
        Tap(other);
        Assert.Same(second, ButtonPro.busyButtons[ButtonPro.DefaultGroup]);
        // The first handler ends only now, after its group was freed and taken by the second
        // button. Its release must check the owner, or it would remove the second button's lock.
        pending.SetResult();
        Frames();
        Assert.Same(second, ButtonPro.busyButtons[ButtonPro.DefaultGroup]);
        secondDone.SetResult();
        Frames();
        Assert.False(second.IsGroupBusy);
    }

    [Fact]
    public void A_disabled_or_silent_button_does_not_sound()
    {
        save.Pro(sfx: ClickSfxType.None).onClick += () => calls.Add("save");
        other.Pro().onClick += () => calls.Add("other");
        // Each tap is silent for its own reason: this button is disabled and does not run either,
        // while save runs but has no sound type.
        other.Disabled = true;
        Tap(other);
        Tap(save);
        Assert.Equal(["save"], calls);
        Assert.Empty(Sounds);
    }
}
