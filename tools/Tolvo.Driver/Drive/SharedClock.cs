using System.IO.MemoryMappedFiles;

namespace Tolvo.Driver.Drive;

/// <summary>
/// The app's wall clock, published by the app under the driver after every frame and read by the backend in the
/// driver, so both see the same time even in the middle of a long <c>wait</c>. The driver publishes back the numbers
/// of the requests its backend holds on purpose, and the latest text message the backend sent, which the app shows as
/// <c>./run</c> would. Each value has one writer: UTC ticks (app), the message's number, phone and code (driver), the
/// number written last, then the held requests' numbers (driver).
/// </summary>
public sealed class SharedClock : IDisposable
{
    const int SmsNumber = 16, SmsPhone = 24, SmsCode = 48, FieldLength = 16, StallSlots = 64, StallSlotCount = 8;
    const int Size = StallSlots + (StallSlotCount * 8);

    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;

    public SharedClock(string path)
    {
        file = MemoryMappedFile.CreateFromFile(path, FileMode.OpenOrCreate, null, Size, MemoryMappedFileAccess.ReadWrite);
        view = file.CreateViewAccessor(0, Size);
    }

    public DateTimeOffset? Read()
    {
        // One aligned 8-byte value: a read sees the old time or the new one, never a mix.
        var ticks = view.ReadInt64(0);
        return ticks <= 0 ? null : new DateTimeOffset(ticks, TimeSpan.Zero);
    }

    public void Write(DateTimeOffset now) => view.Write(0, now.UtcTicks);

    public void Clear()
    {
        view.WriteArray(0, new byte[Size], 0, Size);
    }

    /// <summary>
    /// The numbers of the requests the backend holds on purpose. Each slot is one aligned value, so a reader in the
    /// middle of a change may miss a number for a moment, and wait a little longer, but never sees one that was not
    /// published. Past the slots a held request goes unpublished: the app waits for it until its clock gives up.
    /// </summary>
    public IReadOnlyCollection<long> Stalled
    {
        get
        {
            var numbers = new List<long>(StallSlotCount);
            for (var i = 0; i < StallSlotCount; i++)
                if (view.ReadInt64(StallSlots + (i * 8)) is var number and not 0) numbers.Add(number);
            return numbers;
        }
        set
        {
            lock (view)
            {
                var numbers = value.Take(StallSlotCount).ToArray();
                for (var i = 0; i < StallSlotCount; i++) view.Write(StallSlots + (i * 8), i < numbers.Length ? numbers[i] : 0L);
            }
        }
    }

    /// <summary>How many text messages have been published; a reader remembers the last one it showed.</summary>
    public long SmsCount => view.ReadInt64(SmsNumber);

    public void PublishSms(string phone, string code)
    {
        lock (view)
        {
            WriteField(SmsPhone, phone);
            WriteField(SmsCode, code);
            view.Write(SmsNumber, SmsCount + 1);
        }
    }

    /// <summary>The latest message when it is newer than <paramref name="seen"/>, which then moves up to it.</summary>
    public (string Phone, string Code)? TakeSms(ref long seen)
    {
        var number = SmsCount;
        if (number == seen) return null;
        seen = number;
        return (ReadField(SmsPhone), ReadField(SmsCode));
    }

    void WriteField(int offset, string text)
    {
        var bytes = new byte[FieldLength];
        System.Text.Encoding.ASCII.GetBytes(text.AsSpan(0, Math.Min(text.Length, FieldLength)), bytes);
        view.WriteArray(offset, bytes, 0, FieldLength);
    }

    string ReadField(int offset)
    {
        var bytes = new byte[FieldLength];
        view.ReadArray(offset, bytes, 0, FieldLength);
        return System.Text.Encoding.ASCII.GetString(bytes).TrimEnd('\0');
    }

    public void Dispose()
    {
        view.Dispose();
        file.Dispose();
    }
}

/// <summary>The backend's clock: the app's while it runs, the driver's own while it is closed.</summary>
sealed class DriverTimeProvider(Func<DateTimeOffset> now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now();
}
