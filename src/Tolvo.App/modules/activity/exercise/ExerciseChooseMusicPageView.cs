using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using com.TolvoTech.Tolvo3D.Scripts.UI.Widgets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>
/// The music of a running exercise: one track of the app's background music, chosen from a list that is built
/// afresh at each opening with the current choice preselected. What the choice does is the running page's.
/// </summary>
public sealed class ExerciseChooseMusicPageView : Component, IPageLayout
{
    public ExerciseFunctionPageViewModel functionPageViewModel = new();
    public Action<MusicItem?>? onConfirmChooseMusic;
    public Action? onCancelChooseMusic;
    public UIManager uiManager = null!;
    public ChosableItemGroup chosableItemGroup = null!;
    public Column musicContent = null!;
    public PillButton okButton = null!;
    public PillButton cancelButton = null!;

    public UIElement Layout() => Sheet(Theme.Exercise,
        Text("运动音乐", Style.Title),
        musicContent = new Column(Text("选一首陪你运动的音乐", Style.Caption.WithColor(Theme.TextSecondary))) { Name = "musicContent", Gap = Theme.GapSmall },
        ButtonRow(
            cancelButton = SecondaryButton("取消", () => OnCancelChooseMusic()),
            okButton = PrimaryButton("确定", () => OnConfirmChooseMusic(), colour: Theme.Exercise)));

    protected override void Awake()
    {
        chosableItemGroup = Node.AddComponent<ChosableItemGroup>();
        chosableItemGroup.focusFunc = c => c.item is MusicItem row && row.music?.name == functionPageViewModel.ExerciseMusicName;
    }

    /// <summary>The background tracks a page may play while an exercise runs.</summary>
    public static List<Music> Tracks() =>
        Music.InitData().Where(m => m.audioType == MusicType.BGM && m.cabin == Common.Cabin.None).ToList();

    public MusicItem? chosenExerciseMusic => chosableItemGroup.GetCurrentItem().FirstOrDefault()?.item as MusicItem;

    public void Initialize()
    {
        CreateMusicItem();
        chosableItemGroup.FocusOnChosenItem();
    }

    public void OnConfirmChooseMusic() => onConfirmChooseMusic?.Invoke(chosenExerciseMusic);

    public void OnCancelChooseMusic() => onCancelChooseMusic?.Invoke();

    public void ClearMusicItem()
    {
        foreach (var row in musicContent.Children.Skip(1).ToList()) row.Destroy();
    }

    public void CreateMusicItem()
    {
        ClearMusicItem();
        chosableItemGroup.InitializeParams();
        foreach (var music in functionPageViewModel.onGetExerciseMusicList?.Invoke() ?? Tracks())
        {
            var row = new MusicItem(music, TrackName(music.name));
            row.playButton.SetActive(false);
            musicContent.Add(row);
            chosableItemGroup.AddNewItem(new ChosableItem(row, row.choseButton));
        }
    }

    /// <summary>The list shows the tracks by what they are, not by their file names.</summary>
    static string TrackName(string name) => name switch
    {
        "activitypage" => "活力节拍",
        "mainscene" => "星港漫步",
        "accessorypage" => "轻快小调",
        _ => name,
    };
}
