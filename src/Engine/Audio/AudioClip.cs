namespace Engine.Audio;

/// <summary>An encoded sound (WAV or Ogg Vorbis) whose format and length are read on the CPU, so clips work
/// without an audio device; the device decodes <see cref="Data"/> only when a source first plays it.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public AudioFileKind Kind { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public long Frames { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;

    /// <summary>The file's bytes, handed to the device as they are.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>A stand-in for a file that could not be read: it plays, and nothing is heard.</summary>
    public bool IsSilent { get; private init; }

    public static AudioClip Silent(string name) =>
        new(name, AudioFileKind.Wav, new AudioFormatInfo(1, 44100, 0), Array.Empty<byte>()) { IsSilent = true };

    AudioClip(string name, AudioFileKind kind, AudioFormatInfo info, byte[] data)
    {
        Name = name;
        Kind = kind;
        Channels = info.Channels;
        SampleRate = info.SampleRate;
        Frames = info.Frames;
        Data = data;
    }

    /// <summary>Reads a clip from the bytes of a ".wav" or ".ogg" file; <see cref="InvalidDataException"/> when they are not one.</summary>
    public static AudioClip FromFile(string name, byte[] bytes, string extension)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return extension.ToLowerInvariant() switch
        {
            ".wav" => FromWav(name, bytes),
            ".ogg" => FromOgg(name, bytes),
            _ => throw new InvalidDataException($"Audio clip \"{name}\": unsupported file type \"{extension}\"."),
        };
    }

    public static AudioClip FromWav(string name, byte[] bytes) =>
        new(name, AudioFileKind.Wav, Parse(name, bytes, WavReader.Read), bytes);

    public static AudioClip FromOgg(string name, byte[] bytes) =>
        new(name, AudioFileKind.OggVorbis, Parse(name, bytes, OggVorbisReader.Read), bytes);

    delegate AudioFormatInfo Reader(ReadOnlySpan<byte> bytes);

    static AudioFormatInfo Parse(string name, byte[] bytes, Reader read)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try { return read(bytes); }
        catch (InvalidDataException ex) { throw new InvalidDataException($"Audio clip \"{name}\": {ex.Message}", ex); }
    }

    public override string ToString() => Name;
}

public enum AudioFileKind { Wav, OggVorbis }

/// <summary>What a header tells about a sound: channels, rate and length in frames.</summary>
public readonly record struct AudioFormatInfo(int Channels, int SampleRate, long Frames);
