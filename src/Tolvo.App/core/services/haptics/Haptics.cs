namespace com.TolvoTech.Tolvo3D.Scripts.Core;

public enum HapticKind { Light = 0, Medium = 1, Strong = 2 }

/// <summary>The device's haptic engine, or what stands in for it on a device without one.</summary>
public interface IHapticDevice
{
    void Play(HapticKind kind);
}

/// <summary>
/// Taps of the haptic engine: a light one when a swipe arms a delete, a strong one when a row is picked up.
/// Without a device the taps are dropped; a device that fails only logs, since a tap is never worth a failed gesture.
/// </summary>
public static class Haptics
{
    static IHapticDevice? device;

    /// <summary>The host's device; null drops every tap.</summary>
    public static void Init(IHapticDevice? hapticDevice) => device = hapticDevice;

    public static void Light() => Play(HapticKind.Light);

    public static void Strong() => Play(HapticKind.Strong);

    public static void Play(HapticKind kind)
    {
        try
        {
            device?.Play(kind);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Haptics] the tap could not be played");
        }
    }
}
