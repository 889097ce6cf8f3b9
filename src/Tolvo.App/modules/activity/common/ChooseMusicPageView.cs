using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using SkiaSharp;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The music of a running focus or exercise: one track of the app's background music, chosen from a list that is
/// built afresh at each opening with the current choice preselected. The page only offers the choice and hands the
/// chosen row back; what the choice does is the running page's. The two activities differ in their colour, their
/// words and the view model whose music name the list preselects.
/// </summary>
public abstract class ChooseMusicPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public ChosableItemGroup chosableItemGroup = null!;
    /// <summary>The rows; its first child, the caption, belongs to the layout and stays.</summary>
    public Column musicContent = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    protected abstract SKColor Colour { get; }

    protected abstract string Title { get; }

    protected abstract string Caption { get; }

    /// <summary>The music name the view model holds: the row of that track opens chosen.</summary>
    protected abstract string CurrentMusicName { get; }

    /// <summary>The view model's music-list hook, when one is set.</summary>
    protected abstract Func<List<Music>>? MusicListHook { get; }

    protected abstract void OnConfirm(MusicItem? chosen);

    protected abstract void OnCancel();

    public UIElement Layout() => Sheet(Colour,
        Text(Title, Style.Title),
        musicContent = new Column(Text(Caption, Style.Caption.WithColor(Theme.TextSecondary))) { Name = "musicContent", Gap = Theme.GapSmall },
        ButtonRow(
            cancelButton = SecondaryButton("取消", OnCancel),
            okButton = PrimaryButton("确定", () => OnConfirm(ChosenMusic), colour: Colour)));

    protected override void Awake()
    {
        chosableItemGroup = Node.AddComponent<ChosableItemGroup>();
        // Until a track is chosen the activity music plays, and its row says so.
        chosableItemGroup.focusFunc = c => c.item is MusicItem row && row.music?.name ==
            (string.IsNullOrEmpty(CurrentMusicName) ? DefaultTrack : CurrentMusicName);
    }

    /// <summary>The track a focus or an exercise plays until another is chosen.</summary>
    public const string DefaultTrack = "activitypage";

    /// <summary>The background tracks a page may play while a focus or an exercise runs.</summary>
    public static List<Music> Tracks() =>
        Music.InitData().Where(m => m.audioType == MusicType.BGM && m.cabin == Common.Cabin.None).ToList();

    /// <summary>A track's file, or the activity music when no track of that name exists.</summary>
    public static string TrackPath(string name) =>
        Tracks().FirstOrDefault(m => m.name == name)?.path ?? FocusFunctionPageView.ActivityMusic;

    /// <summary>The lists show the tracks by what they are, not by their file names.</summary>
    public static string TrackName(string name) => name switch
    {
        "activitypage" => "活力节拍",
        "mainscene" => "星港漫步",
        "accessorypage" => "轻快小调",
        _ => name,
    };

    protected MusicItem? ChosenMusic => chosableItemGroup.GetCurrentItem().FirstOrDefault()?.item as MusicItem;

    /// <summary>Builds the rows and preselects the current choice.</summary>
    public void Initialize()
    {
        CreateMusicItem();
        chosableItemGroup.FocusOnChosenItem();
    }

    public void RefreshChosenAidMusic() => chosableItemGroup.FocusOnChosenItem();

    public void ClearMusicItem()
    {
        foreach (var row in musicContent.Children.Skip(1).ToList()) row.Destroy();
    }

    public void CreateMusicItem()
    {
        ClearMusicItem();
        chosableItemGroup.InitializeParams();
        foreach (var music in MusicListHook?.Invoke() ?? Tracks())
        {
            var row = new MusicItem(music, TrackName(music.name));
            row.playButton.SetActive(false);
            // The whole row chooses, not its round button alone.
            row.Clicked += e => { e.Handled = true; row.choseButton.OnNextStage(); };
            musicContent.Add(row);
            chosableItemGroup.AddNewItem(new ChosableItem(row, row.choseButton));
        }
    }
}

/// <summary>The music of a running focus.</summary>
public sealed class FocusChooseMusicPageView : ChooseMusicPageView
{
    public FocusFunctionPageViewModel functionPageViewModel = new();
    public Action<MusicItem?>? onConfirmChoseMusic;
    public Action? onCancelChoseMusic;

    protected override SKColor Colour => Theme.Focus;

    protected override string Title => "专注音乐";

    protected override string Caption => "选一首陪你专注的音乐";

    protected override string CurrentMusicName => functionPageViewModel.FocusMusicName;

    protected override Func<List<Music>>? MusicListHook => functionPageViewModel.onGetFocusMusicList;

    public MusicItem? chosenFocusMusic => ChosenMusic;

    public void OnConfirmChoseMusic() => onConfirmChoseMusic?.Invoke(chosenFocusMusic);

    public void OnCancelChoseMusic() => onCancelChoseMusic?.Invoke();

    protected override void OnConfirm(MusicItem? chosen) => onConfirmChoseMusic?.Invoke(chosen);

    protected override void OnCancel() => OnCancelChoseMusic();
}

/// <summary>The music of a running exercise.</summary>
public sealed class ExerciseChooseMusicPageView : ChooseMusicPageView
{
    public ExerciseFunctionPageViewModel functionPageViewModel = new();
    public Action<MusicItem?>? onConfirmChooseMusic;
    public Action? onCancelChooseMusic;

    protected override SKColor Colour => Theme.Exercise;

    protected override string Title => "运动音乐";

    protected override string Caption => "选一首陪你运动的音乐";

    protected override string CurrentMusicName => functionPageViewModel.ExerciseMusicName;

    protected override Func<List<Music>>? MusicListHook => functionPageViewModel.onGetExerciseMusicList;

    public MusicItem? chosenExerciseMusic => ChosenMusic;

    public void OnConfirmChooseMusic() => onConfirmChooseMusic?.Invoke(chosenExerciseMusic);

    public void OnCancelChooseMusic() => onCancelChooseMusic?.Invoke();

    protected override void OnConfirm(MusicItem? chosen) => onConfirmChooseMusic?.Invoke(chosen);

    protected override void OnCancel() => OnCancelChooseMusic();
}
