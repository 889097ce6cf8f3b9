using NodaTime;

namespace Tolvo.Engine;

/// <summary>
/// The one wall clock of the process. Everything that asks for "now" asks here, so the driver can
/// step it and a test can pin it. Frame time (<see cref="Frame"/>) is separate: it only moves while frames run.
/// </summary>
public static class Clock
{
    static TimeProvider provider = TimeProvider.System;
    static DateTimeZone zone = DateTimeZoneProviders.Tzdb.GetSystemDefault();

    public static TimeProvider Provider => provider;

    public static DateTimeZone Zone => zone;

    public static Instant Now => Instant.FromDateTimeOffset(provider.GetUtcNow());

    public static ZonedDateTime LocalNow => Now.InZone(zone);

    public static void Use(TimeProvider timeProvider, DateTimeZone? timeZone = null)
    {
        provider = timeProvider;
        if (timeZone != null) zone = timeZone;
    }

    public static void UseZone(DateTimeZone timeZone) => zone = timeZone;
}
