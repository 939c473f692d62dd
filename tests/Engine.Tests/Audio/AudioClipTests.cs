/*
 * Checks that clips take their channels, rate and length from encoded WAV and Ogg bytes, and that
 * damaged bytes are reported in two ways. Parsed directly, bad bytes raise InvalidDataException
 * with the clip name in front; loaded through Resources, they give a silent clip and a logged
 * warning. The sounds are built in memory by TestSounds, and only the resource test writes them to
 * disk. That test replaces the log sink and the resource root, which are static, so it puts both
 * back in a finally block.
 */
using Engine.Audio;
using Engine.Platform;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(8000, 8000, 1, 16, 1.0f)]
    [InlineData(22050, 44100, 2, 16, 0.5f)]
    [InlineData(4800, 48000, 2, 32, 0.1f)]
    public void WavLengthComesFromTheHeader(int frames, int rate, int channels, int bits, float seconds)
    {
        var clip = AudioClip.FromWav("beep", TestSounds.Wav(frames, rate, channels, bits));
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.Frames);
        // Length is frames over rate, whatever the channel count or sample width: 22050 / 44100 =
        // 0.5 s and 4800 / 48000 = 0.1 s.
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void OggLengthIsTheLastGranule()
    {
        var clip = AudioClip.FromOgg("music", TestSounds.Ogg(2, 44100, 88200));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(2f, clip.Length, 4);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // In the usual 44-byte WAV header, 30 bytes end inside the format chunk, and the 36 bytes
        // of the next case end just before the data chunk.
        var truncatedWav = TestSounds.Wav(100)[..30];
        var noData = TestSounds.Wav(0)[..36];
        var ogg = TestSounds.Ogg(1, 8000, 8000);
        var cutOgg = ogg[..(ogg.Length - 10)];
        var opus = TestSounds.OggPage(0x02, 0, 1, 0, "OpusHead\u0001\u0001\0\0\0\0\0\0\0\0\0\0"u8.ToArray());
        // The last two rows hold well-formed WAV bytes under another extension: the extension
        // chooses the reader, and the content is not used to guess a better one.
        return new()
        {
            { ".wav", "not a sound at all"u8.ToArray() },
            { ".wav", truncatedWav },
            { ".wav", noData },
            { ".ogg", cutOgg },
            { ".ogg", opus },
            { ".ogg", TestSounds.Wav(10) },
            { ".mp3", TestSounds.Wav(10) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFilesAreRefusedWithTheClipName(string extension, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile("hit", bytes, extension));
        Assert.StartsWith("Audio clip \"hit\":", ex.Message);
    }

    [Fact]
    public void ResourcesLoadClipsByPathAndLogDamagedOnes()
    {
        var root = Directory.CreateTempSubdirectory("audio-res");
        var errors = new List<string>();
        var oldSink = PlatformLog.Sink;
        PlatformLog.Sink = (level, line) => { if (level == LogLevel.Warning) errors.Add(line); };
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Sounds"));
            File.WriteAllBytes(Path.Combine(root.FullName, "Sounds", "Win.wav"), TestSounds.Wav(4000));
            File.WriteAllBytes(Path.Combine(root.FullName, "Sounds", "Theme.ogg"), TestSounds.Ogg(2, 8000, 16000));
            File.WriteAllBytes(Path.Combine(root.FullName, "Sounds", "Broken.wav"), "junk"u8.ToArray());
            Resources.SetRoot(root.FullName);

            var win = Resources.Load<AudioClip>("Sounds/Win");
            Assert.NotNull(win);
            Assert.Equal("Win", win.Name);
            Assert.Equal(0.5f, win.Length, 4);
            Assert.Equal(2f, Resources.Load<AudioClip>("Sounds/Theme")!.Length, 4);

            // Damage does not surface as null or an exception here; the caller gets a silent clip
            // that keeps its name, and the warning carries both that name and the path with its
            // extension.
            var broken = Resources.Load<AudioClip>("Sounds/Broken");
            Assert.True(broken!.IsSilent);
            Assert.Equal("Broken", broken.Name);
            Assert.Contains(errors, e => e.Contains("\"Broken\"") && e.Contains("Sounds/Broken.wav"));
        }
        finally
        {
            PlatformLog.Sink = oldSink;
            Resources.SetRoot(null);
            root.Delete(true);
        }
    }
}
