using System.Numerics;
using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Input;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using com.TolvoTech.Tolvo3D.Scripts.Modules.User;
using com.TolvoTech.Tolvo3D.Scripts.Persistence;
using com.TolvoTech.Tolvo3D.Scripts.SceneLoad;
using Tolvo.Engine.Rendering;

namespace com.TolvoTech.Tolvo3D.Scripts.Outerior;

/// <summary>A tap on a cabin of the station: into its scene, or the unlock dialog; the highlight goes for good.</summary>
public sealed class CabinClickHandler : ClickHandler
{
    public Cabin cabin;
    public CabinEffectController? cabinEffectController;

    public MainSceneController? mainSceneController => ScenesManager.HasInstance ? ScenesManager.Instance.SceneController as MainSceneController : null;

    protected override void Start() => onClick += OnClick;

    public void OnClick()
    {
        var main = mainSceneController;
        if (main == null || cabinEffectController == null) return;
        if (UserManager.user?.userType == UserState.New) return;
        var go = cabin switch
        {
            Cabin.Exercise => main.GotoExerciseScene(),
            Cabin.Focus => main.GotoFocusScene(),
            Cabin.Sleep => main.GotoSleepScene(),
            _ => Task.CompletedTask,
        };
        go.Forget("[CabinClickHandler] cabin entry failed");
        cabinEffectController.OnCabinClick();
    }
}

/// <summary>
/// A cabin's scan lines, on until the user first taps it. The first time it is seen the flag follows whether the
/// cabin is unlocked; from then on the stored flag wins.
/// </summary>
public sealed class CabinEffectController : Component
{
    public Cabin cabin;
    public Material? material;
    public bool isScanlineOn;

    public static string Key(Cabin cabin) => $"CabinEffectController[{cabin}].isHighlighted";

    protected override void Start()
    {
        material ??= Node.GetComponent<MeshRenderer>()?.Material;
        isScanlineOn = LocalSettings.GetOrDefault(Key(cabin), UnlockManager.IsCabinUnlocked(cabin));
        LocalSettings.Set(Key(cabin), isScanlineOn);
    }

    protected override void Update()
    {
        if (material == null) return;
        material.SetFloat("_ScanlineSwitch", isScanlineOn ? 1 : 0);
        // Without its lines the dome stands still and the kept picture need not draw it again.
        material.Animated = isScanlineOn;
    }

    public void OnCabinClick()
    {
        isScanlineOn = false;
        LocalSettings.Set(Key(cabin), false);
    }
}

/// <summary>Plays a sound effect once at its asset path; wired to events of the home scene.</summary>
public sealed class MainSceneClickSoundController : Component
{
    public const string ClickSound = "Audio/Sound/click.mp3";

    public void PlaySound(string soundPath) => LulloSoundManager.PlaySound(soundPath);
}

/// <summary>A cabin's liquid gauge: the share of the day's coin cap earned, shown as the liquid's height.</summary>
public sealed class CabinGauge : Component
{
    public Cabin cabin;
    float fill = 0.5f;

    /// <summary>The share as given, unclamped: 1.25 when a cap was passed.</summary>
    public float LiquidHight { get; private set; } = 0.5f;

    /// <summary>0..1 of the tube; more than the cap shows a full tube.</summary>
    public float Fill
    {
        get => fill;
        set
        {
            LiquidHight = value;
            var clamped = Math.Clamp(value, 0, 1);
            // Set only on a change: a still gauge keeps the station's cached shadows valid.
            if (clamped == fill && Node.LocalScale.Y == MathF.Max(0.02f, fill)) return;
            fill = clamped;
            Node.LocalScale = new Vector3(1, MathF.Max(0.02f, fill), 1);
        }
    }
}

/// <summary>
/// The three cabins' gauges: today's earned coins of each activity over its daily cap. Before the user's data is
/// loaded the gauges keep what they show.
/// </summary>
public sealed class TagsScores : Component
{
    public CabinGauge? SleepScore, FocusScore, ExerciseScore;

    protected override void Update()
    {
        if (UserManager.userData == null) return;
        var today = DailyActivityInfo.Current;
        Show(SleepScore, today.SleepCoin, ActivityType.Sleep);
        Show(FocusScore, today.FocusCoin, ActivityType.Focus);
        Show(ExerciseScore, today.ExerciseCoin, ActivityType.Exercise);
    }

    static void Show(CabinGauge? gauge, int coins, ActivityType type)
    {
        if (gauge != null) gauge.Fill = coins / (float)DailyActivityInfo.GetMaxRewardCoin(type);
    }
}

/// <summary>A gentle float up and down, for the ship and the clouds.</summary>
public sealed class Bob : Component
{
    public float Amplitude = 0.12f, Period = 4, Phase;
    Vector3 origin;

    protected override void Start() => origin = Node.LocalPosition;

    protected override void Update() =>
        Node.LocalPosition = origin + Vector3.UnitY * Amplitude * MathF.Sin((float)(Frame.Time / Period * MathF.Tau) + Phase);
}
