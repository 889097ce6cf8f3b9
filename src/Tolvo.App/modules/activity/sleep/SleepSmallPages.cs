using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using NodaTime;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The ringing alarm: a tap snoozes (only with a snooze length); getting up takes a slide upward, so that a sleepy
/// hand does not end the alarm by chance.
/// </summary>
public sealed class SleepAlarmTipPageView : Component, IPageLayout
{
    public Action? onContinueSnooze;
    public Action? onGetUp;
    public PillButton setDelayAlarmButton = null!;
    public PaddleBar clearAlarmButton = null!;

    public UIElement Layout() => Dialog(Theme.Sleep, "该起床啦",
        "闹钟响了，新的一天开始了。",
        setDelayAlarmButton = SecondaryButton("再睡一会儿", () => onContinueSnooze?.Invoke()),
        ActivityParts.Centred(clearAlarmButton = new PaddleBar("上滑起床")));

    protected override void Start() => clearAlarmButton.onSlide += () => onGetUp?.Invoke();

    /// <summary>Offers the snooze with its length, or not at all without one.</summary>
    public void Initialize(Duration snooze)
    {
        var minutes = (int)snooze.TotalMinutes;
        setDelayAlarmButton.SetActive(minutes > 0);
        setDelayAlarmButton.Label.Text = string.Format(CultureInfo.InvariantCulture, "再睡{0}分钟", minutes);
    }
}

/// <summary>The first-use tip of the running sleep.</summary>
public sealed class SleepTipPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public PillButton okButton = null!;

    public UIElement Layout() => Dialog(Theme.Sleep, "睡前小贴士",
        "把托沃留在前台，安心睡吧。三十秒不碰屏幕，画面会慢慢暗下来；闹钟会在设定的时间叫醒你。",
        okButton = PrimaryButton("知道了", () => uiManager.Back(), colour: Theme.Sleep));
}

/// <summary>The summary of a sleep.</summary>
public sealed class SleepSettlementPageView : ActivitySettlementPageView
{
    protected override string Title => "睡眠完成";

    protected override SkiaSharp.SKColor Colour => Theme.Sleep;

    public override Task RefreshUI(ActivitySettlementData currentData)
    {
        timeText.Text = ActivityParts.HoursMinutes(currentData.totalTime);
        return Task.CompletedTask;
    }
}

/// <summary>The sleep-aid music: one choice from the manager's table.</summary>
public sealed class SleepChooseMusicPageView : Component, IPageLayout
{
    public Action<string?>? onConfirmChooseMusic;
    public Action? onCancelChooseMusic;
    public Column musicContent = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;
    readonly List<(string name, CheckRing check)> entries = [];

    public string? chosenMusic => entries.FirstOrDefault(e => e.check.Checked).name;

    public UIElement Layout() => Sheet(Theme.Sleep,
        Text("助眠音乐", Style.Title),
        musicContent = Stack(),
        ButtonRow(
            cancelButton = SecondaryButton("取消", () => onCancelChooseMusic?.Invoke()),
            okButton = PrimaryButton("确定", () => onConfirmChooseMusic?.Invoke(chosenMusic), colour: Theme.Sleep)));

    /// <summary>Builds the list afresh and ticks the music the view model holds.</summary>
    public void Initialize()
    {
        musicContent.DestroyChildren();
        entries.Clear();
        var chosen = SleepManager.Instance.vm.SleepMusicName;
        foreach (var music in SleepManager.Instance.vm.onGetSleepMusicList?.Invoke() ?? [])
        {
            var name = music.name ?? "";
            var check = Check(Theme.Sleep, name == chosen);
            entries.Add((name, check));
            musicContent.Add(ListRow(DisplayName(name), leading: Glyph(Icon.Music, colour: Theme.Sleep), trailing: check,
                accent: Theme.Sleep, onClick: () => Choose(name)));
        }
    }

    void Choose(string name)
    {
        foreach (var (n, check) in entries) check.Checked = n == name && !check.Checked;
    }

    /// <summary>The table's keys read as numbered tracks.</summary>
    public static string DisplayName(string key) =>
        key.StartsWith("sleep", StringComparison.Ordinal) && int.TryParse(key[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? string.Format(CultureInfo.InvariantCulture, "安眠曲 {0}", n)
            : key;
}
