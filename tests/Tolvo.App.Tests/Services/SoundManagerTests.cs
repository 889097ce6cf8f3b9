/*
 * Checks LulloSoundManager on a silent audio engine: cross-fading background music, missing clips,
 * and the clean-up on a scene load. Each test opens a sandbox, starts the engine and the test
 * package, and then resets and initialises the manager, whose state is static. Fades and clean-up
 * advance only with frames, so the tests run the app before they look at volumes or sources.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using Tolvo.Engine.Audio;

namespace Tolvo.App.Tests.Services;

[Collection(AppStatics.Name)]
public sealed class SoundManagerTests
{
    const string Bgm = "Audio/BGM/mainscene.mp3";

    [Fact]
    public void BackgroundMusicCrossFadesAtTheSquareOfTheMusicSetting()
    {
        using var app = new AppSandbox();
        AudioEngine.StartSilent("tests");
        OpenPackage(app);
        LulloSoundManager.ResetForTests();
        LulloSoundManager.Instance.Init();
        LulloSoundManager.SetMusicVolume(MusicType.BGM, 0.8f);

        LulloSoundManager.PlayBgm(Bgm, 0.75f);
        var first = LulloSoundManager.currentBgm!;
        app.Run(1);
        // Playing the same path again starts a new track and does not reuse the current one, so
        // the two can overlap.
        LulloSoundManager.PlayBgm(Bgm, 0.75f);
        var second = LulloSoundManager.currentBgm!;
        Assert.NotSame(first, second);
        app.Run(0.4);
        Assert.True(first.Volume is > 0 and < 0.8f, "the first track fades out over its own length");
        app.Run(0.6);
        // The setting is squared: 0.8 × 0.8 = 0.64. By now the first track has finished its fade
        // and gone back to the pool.
        Assert.Equal(0.64f, second.AudioSource!.Volume, 3);
        Assert.True(first.Pooled);

        // Silencing the setting keeps the track playing; a new track at volume 0 ends at once.
        LulloSoundManager.SetMusicVolume(MusicType.BGM, 0);
        app.Run(0.04);
        Assert.Equal(0, second.AudioSource!.Volume);
        Assert.True(second.IsPlaying);
        LulloSoundManager.PlayBgm(Bgm, 0.75f);
        var silent = LulloSoundManager.currentBgm!;
        app.Run(0.04);
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void AMissingClipIsLoggedAndPlaysNothing()
    {
        using var app = new AppSandbox();
        AudioEngine.StartSilent("tests");
        OpenPackage(app);
        LulloSoundManager.ResetForTests();
        LulloSoundManager.Instance.Init();
        using var log = new AppStatics.LogCapture();

        LulloSoundManager.PlayBgm("Audio/BGM/nowhere.mp3", 0.75f);
        LulloSoundManager.PlaySound("Audio/Sound/nowhere.mp3");
        Assert.True(log.Has("[Lullo Sound Manager] Audio clip is null"));
        // A missing clip still leaves a current track object, so callers must look at its Clip and
        // not at currentBgm being null.
        Assert.Null(LulloSoundManager.currentBgm!.Clip);
        app.Run(1);
        Assert.Null(LulloSoundManager.currentBgm.AudioSource?.Clip);
        // A real path plays on as before.
        LulloSoundManager.PlayBgm(Bgm, 0.75f);
        Assert.NotNull(LulloSoundManager.currentBgm!.Clip);
    }

    [Fact]
    public void ASceneLoadEndsEveryActivatedTrackThatDoesNotPersist()
    {
        using var app = new AppSandbox();
        AudioEngine.StartSilent("tests");
        OpenPackage(app);
        LulloSoundManager.ResetForTests();
        LulloSoundManager.Instance.Init();
        // A looping sound does not end by itself, so an empty source list afterwards is the work
        // of the scene load.
        LulloSoundManager.PlaySound("Audio/Sound/click.mp3", isLoop: true);
        app.Run(0.1);
        global::Tolvo.Engine.SceneManager.Register("Empty", () => new EmptyScene());
        // The returned task is dropped; the frames run next carry the load through.
        _ = global::Tolvo.Engine.SceneManager.Load("Empty");
        app.Run(0.1);
        Assert.Empty(LulloSoundManager.Instance.Node.GetComponentsInChildren<AudioSource>());
    }

    static void OpenPackage(AppSandbox app)
    {
        Support.TestPackage.Use();
        app.Run(0.02);
    }

    sealed class EmptyScene : global::Tolvo.Engine.Scene
    {
        protected override void Build(global::Tolvo.Engine.Node root) { }
    }
}
