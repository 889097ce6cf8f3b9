using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;
using LiteDB;
using Newtonsoft.Json;
using NodaTime;
using NodaTime.Text;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Activity;

/// <summary>The common base of the per-activity preferences, stored and sent with their kind's name.</summary>
public class PreferenceBase : IPreference
{
    public PreferenceBase() { }

    public PreferenceBase(PreferenceType type) => this.type = type;

    public PreferenceType type { get; set; }
}

/// <summary>
/// The sleep settings kept from one sleep to the next: bedtime, alarm, snooze, sleep-aid music and the tip count.
/// Times of day are stored as "HH:mm:ss" texts; an absent alarm stays absent.
/// </summary>
public sealed class SleepPreference : PreferenceBase
{
    static readonly LocalTimePattern StoredTime = LocalTimePattern.CreateWithInvariantCulture("HH:mm:ss");

    public SleepPreference() : base(PreferenceType.Sleep) { }

    [BsonIgnore]
    public LocalTime planStartSleepTime { get; set; } = new(23, 0);

    [BsonIgnore]
    public LocalTime? alarmTime { get; set; }

    /// <summary>0 when the alarm rings on the day the sleep started, 1 on the day after.</summary>
    public int alarmDay { get; set; }

    public Duration? snoozeDuration { get; set; } = Duration.FromMinutes(10);

    public Duration sleepMusicPlayDuration { get; set; } = Duration.FromMinutes(30);

    public string? sleepMusic { get; set; }

    public int tipShowCount { get; set; }

    /// <summary>A snooze that was armed and has not rung yet; a restarted app rings it at the same moment.</summary>
    public Instant? pendingRing { get; set; }

    [JsonIgnore]
    [BsonField("planStartSleepTime")]
    public string planStartSleepTimeText
    {
        get => StoredTime.Format(planStartSleepTime);
        set => planStartSleepTime = StoredTime.Parse(value).GetValueOrThrow();
    }

    [JsonIgnore]
    [BsonField("alarmTime")]
    public string? alarmTimeText
    {
        get => alarmTime is { } t ? StoredTime.Format(t) : null;
        set => alarmTime = string.IsNullOrEmpty(value) ? null : StoredTime.Parse(value).GetValueOrThrow();
    }

    /// <summary>A snooze is offered only with a length above zero.</summary>
    [JsonIgnore]
    [BsonIgnore]
    public bool hasSnooze => snoozeDuration is { } d && d > Duration.Zero;

    /// <summary>
    /// The time from now until the alarm, counted on the day <see cref="alarmDay"/> days from today; absent without
    /// an alarm, negative when it has passed.
    /// </summary>
    public Duration? AlarmDuration()
    {
        if (alarmTime is not { } time) return null;
        var now = DateTimeUtil.now;
        var day = DateTimeUtil.LocalDay(now + Duration.FromDays(alarmDay));
        return DateTimeUtil.Instant(day + time) - now;
    }
}
