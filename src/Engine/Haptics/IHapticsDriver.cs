namespace Engine;

/// <summary>A device's haptics: whether it has any, a global switch, presets and a stop.</summary>
public interface IHapticsDriver
{
    bool IsSupported { get; }

    /// <summary>The global switch; while off, <see cref="Play"/> does nothing.</summary>
    bool Enabled { get; set; }

    void Play(HapticPreset preset);
    void StopAll();
}
