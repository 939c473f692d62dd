/*
 * Tests the static Sound class against a bank built in memory, so no sound files are needed. Entry
 * makes a clip description around a silent WAV, Bank puts such entries on a scene object with a
 * listener, and Init hands that bank to Sound as a factory. The tests then call Sound by name and
 * look at the sources behind the clips. Sound keeps a bank once it has one, so Dispose must reset
 * it or the next test would play against the old clips.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;
using CarCombat.Tests.Player;

namespace CarCombat.Tests.Presentation;

public sealed class SoundTests : IDisposable
{
    readonly PlayerWorld _world = new();
    readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Sound.Reset();
        _host.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Builds a 16-bit mono WAV at 8000 samples a second. One second gives 8000 frames and 16000
    /// data bytes after the 44-byte header; the samples stay zero, so it is silent.
    /// </summary>
    static AudioClip Clip(string name, float seconds)
    {
        int frames = (int)(seconds * 8000);
        var b = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 36 + 16000 = 16036 for one second.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + frames * 2));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of 2 bytes on one channel. It has to change together with
        // the rate, channel count or sample size.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)(frames * 2));
        return AudioClip.FromWav(name, b);
    }

    static SoundClip Entry(string name, float seconds = 1f, bool loop = false, bool disabled = false, float volume = 1f) =>
        new() { name = name, clip = Clip(name, seconds), loop = loop, disabled = disabled, volume = volume };

    static SoundsManager Bank(params SoundClip[] clips)
    {
        var obj = new SceneObject("SoundsManager");
        // The object stays inactive while it is put together, so its components wake only once the
        // clips and the listener are in place.
        obj.SetActive(false);
        var bank = obj.AddComponent<SoundsManager>();
        bank.sounds = clips;
        obj.AddComponent<AudioListener>();
        obj.SetActive(true);
        return bank;
    }

    void Init(params SoundClip[] clips) => Sound.Init(() => Bank(clips));

    [Fact]
    public void Play_restarts_a_clip_that_plays()
    {
        Init(Entry("Win", seconds: 2f));
        Sound.Play("Win");
        _host.RunSeconds(0.5f);
        var source = Sound.Bank!.Find("Win")!.source!;
        // The clip lasts 2 s, so at 0.5 s it is still playing, and a smaller playback time after
        // the second call can only come from a restart.
        float before = source.PlaybackTime;
        Sound.Play("Win");
        Assert.True(source.PlaybackTime < before);
        Assert.True(Sound.IsPlaying("Win"));
    }

    [Fact]
    public void Live_loop_and_volume_changes_leave_the_template_values()
    {
        Init(Entry("Aiming", volume: 0.4f));
        Sound.SetLoopState("Aiming", true);
        Sound.SetVolume("Aiming", 0.9f);
        // The setters change the live source, while the getters read the clip's own entry. That is
        // why the loop state still reads false here although the source loops.
        Assert.False(Sound.GetLoopState("Aiming"));
        Assert.Equal(0.4f, Sound.GetVolume("Aiming"));
        Assert.True(Sound.Bank!.Find("Aiming")!.source!.Loop);
    }

    /// <summary>
    /// The suffix is drawn from 1 up to count - 1, so 3 gives hit1 or hit2 and 2 gives only hit1;
    /// hit3 must stay silent in both cases.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "hit1", "hit2" })]
    [InlineData(2, new[] { "hit1" })]
    public void Random_suffixes_run_from_one_below_the_count(int count, string[] allowed)
    {
        Init(Entry("hit1"), Entry("hit2"), Entry("hit3"));
        var heard = new HashSet<string>();
        // Sixty draws make it practically certain that each allowed clip is heard. Stopping
        // everything first leaves only the newest clip playing.
        for (int i = 0; i < 60; i++)
        {
            Sound.StopAll();
            Sound.PlayRandomBySuffix("hit", count);
            foreach (var s in Sound.Bank!.Clips)
                if (s.source!.IsPlaying) heard.Add(s.name);
        }
        Assert.Equal(new SortedSet<string>(allowed), new SortedSet<string>(heard));
    }

    [Fact]
    public void Lookups_reach_only_the_first_clip_of_a_name_and_skip_disabled_clips()
    {
        // Two entries share a name but differ in volume, so 0.2 shows that the first was found.
        // Playing a disabled clip neither throws nor starts it.
        Init(Entry("dup", volume: 0.2f), Entry("dup", volume: 0.8f), Entry("off", disabled: true));
        Assert.Equal(0.2f, Sound.GetVolume("dup"));
        Sound.Play("dup");
        Assert.False(Sound.Bank!.Clips[1].source!.IsPlaying);
        Sound.Play("off");
        Assert.False(Sound.IsPlaying("off"));
    }

    [Fact]
    public void StopAll_stops_only_playing_sources_and_keeps_loop_flags()
    {
        Init(Entry("a", loop: true), Entry("b"));
        Sound.Play("a");
        Sound.StopAll();
        Assert.False(Sound.IsPlaying("a"));
        Assert.True(Sound.Bank!.Find("a")!.source!.Loop);
        Assert.False(Sound.Bank.Find("b")!.source!.Loop);
    }

    [Fact]
    public void Unknown_names_throw_except_for_stop_which_warns()
    {
        Init(Entry("a"));
        // Assert.Throws accepts only the exact type, so an exception class derived from Exception
        // would fail these checks.
        foreach (var call in new Action[]
        {
            () => Sound.Play("nope"), () => Sound.IsPlaying("nope"), () => Sound.SetPitch("nope", 1),
            () => Sound.SetVolume("nope", 1), () => Sound.GetVolume("nope"), () => Sound.GetLoopState("nope"),
            () => Sound.SetLoopState("nope", true),
        })
            Assert.Equal("Sound nope not found!", Assert.Throws<Exception>(call).Message);
        // A count of 3 draws suffix 1 or 2, and the message names the clip with its suffix.
        Assert.Matches("^Sound nope[12] not found!$", Assert.Throws<Exception>(() => Sound.PlayRandomBySuffix("nope", 3)).Message);
        // The cast picks the overload that takes a clip instead of a name.
        Assert.Equal("Sound not found!", Assert.Throws<Exception>(() => Sound.SetVolume((SoundClip?)null, 1)).Message);
        Assert.Equal("Sound not found!", Assert.Throws<Exception>(() => Sound.SetLoopState((SoundClip?)null, true)).Message);

        using var log = PlatformLog.Capture();
        Sound.Stop("nope");
        Assert.True(log.Contains(LogLevel.Warning, "Sound nope not found!"));
    }

    [Fact]
    public void Muting_is_a_master_switch_that_a_later_listener_cannot_undo()
    {
        Init(Entry("a"));
        Assert.True(AudioSystem.IsAudible);
        Sound.Mute();
        // A new listener would normally make sound audible, but while muted it must change
        // nothing.
        new SceneObject("Player car").AddComponent<AudioListener>();
        Assert.True(AudioSystem.Muted);
        Assert.False(AudioSystem.IsAudible);
        Sound.Unmute();
        Assert.True(AudioSystem.IsAudible);
    }

    [Fact]
    public void Init_applies_the_stored_switch_destroys_stray_listeners_and_keeps_its_bank()
    {
        var stray = new SceneObject("Camera").AddComponent<AudioListener>();
        // Toggles only when sound is on, so the stored switch is off whatever it was before, and
        // Init must then mute.
        if (GameSettings.SoundIsActive) GameSettings.SoundToggle();
        Init(Entry("a"));
        var bank = Sound.Bank;
        _host.Step();

        Assert.True(EngineObject.IsNone(stray));
        Assert.True(AudioSystem.Muted);
        Assert.Same(bank, AudioSystem.NamedSounds);

        // With a bank already in place this call must not swap in the new one, nor destroy the
        // kept bank's listener as a stray.
        Init(Entry("b"));
        _host.Step();
        Assert.Same(bank, Sound.Bank);
        Assert.True(bank!.GetComponent<AudioListener>().IsAlive());
        GameSettings.SoundToggle();
        Assert.False(AudioSystem.Muted);
    }
}
