namespace Tolvo.Engine.Audio;

/// <summary>
/// A volume stage that sources play through. A source's loudness is its own volume times its bus's volume
/// times each parent's. Effects and an alarm on separate buses have separate volumes: turning the effects
/// down leaves the alarm as it is.
/// </summary>
public sealed class AudioBus(string name, AudioBus? parent = null)
{
    float volume = 1;

    /// <summary>The root of every bus; its volume is the application's overall volume.</summary>
    public static AudioBus Master { get; } = new("Master");

    public string Name { get; } = name;

    public AudioBus? Parent { get; } = parent;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    public bool Muted { get; set; }

    /// <summary>Product of the volumes up the chain; 0 when any stage is muted.</summary>
    public float EffectiveVolume
    {
        get
        {
            var v = 1f;
            for (var b = this; b != null; b = b.Parent)
            {
                if (b.Muted) return 0;
                v *= b.volume;
            }
            return v;
        }
    }

    public override string ToString() => Name;
}
