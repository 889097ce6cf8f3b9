using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Unlock;
using NodaTime;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;

/// <summary>
/// A reward or unlock that the server has already granted. <see cref="Apply"/> never changes anything locally: it
/// fetches again the server state that the reward changed.
/// </summary>
public abstract class IEffect
{
    /// <summary>The effect text this object was parsed from, character for character; its JSON form.</summary>
    public string? ctorStr;

    public virtual Task Apply() => Task.CompletedTask;

    /// <summary>A new description for a reward display on every call.</summary>
    public abstract EffectInfo GetInfo();

    public override string ToString() => ctorStr ?? GetType().Name;
}

/// <summary>A one-off reward.</summary>
public abstract class InstantEffect : IEffect;

/// <summary>A reward that unlocks one entity; applying it refreshes the unlock registry.</summary>
public abstract class IUnlockEffect : InstantEffect
{
    public abstract Entity entity { get; }

    /// <summary>The registry and the user's achievements together: an unlock can complete a collecting step.</summary>
    public override Task Apply() =>
        Progression.AchievementSystem.HasInstance && Progression.AchievementSystem.Instance.isInitialized
            ? Task.WhenAll(UnlockManager.Refresh(), Progression.AchievementSystem.Instance.RefreshUserAchievements())
            : UnlockManager.Refresh();
}

/// <summary>An effect that holds over a span of time.</summary>
public abstract class ContinuousEffect : IEffect
{
    public Instant startTime;
    public Instant endTime;
    public Duration effectiveDuration = Duration.Zero;
    public bool isComplete;

    protected ContinuousEffect()
    {
        startTime = Clock.Now;
        endTime = Clock.Now;
    }

    public virtual void ReApply() { }

    public virtual async Task Final() => await Frame.NextFrame();

    public virtual bool IsExpire() => false;
}

/// <summary>What a reward display shows of an effect.</summary>
public sealed class EffectInfo
{
    public string description = "";
    public SKPicture? image;
    public string imageId = "";
    public int? count;
    public string itemName = "";
}
