/*
 * Tests audio playback state without a sound device: sources, listeners, the master mute and
 * sounds played by name. Sources are added to one shared object and given silent clips of a chosen
 * length, then the host is stepped in frames of 0.1 s, so a one-second clip lasts ten frames.
 * Listener, mute and named-player state sits in the static AudioSystem and is tied to the running
 * host.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the host exists before the object below is
    /// created.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 0.1f };
    readonly SceneObject _bank = new("Sounds");

    public void Dispose() => _host.Dispose();

    AudioSource Source(float seconds, bool loop = false)
    {
        var s = _bank.AddComponent<AudioSource>();
        s.Clip = TestSounds.Clip("clip", seconds);
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void PlaysForTheClipLengthInRealTimeEvenWhenGameTimeIsFrozen()
    {
        var s = Source(1f);
        Time.TimeScale = 0f;
        s.Play();
        Assert.True(s.IsPlaying);
        // Nine frames bring the playhead to 0.9 s and the tenth to the end. Game time is frozen,
        // so this must be real time.
        _host.Step(9);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayRestartsFromTheBeginning()
    {
        var s = Source(1f);
        s.Play();
        _host.Step(6);
        Assert.Equal(0.6f, s.PlaybackTime, 3);
        s.Play();
        Assert.Equal(0f, s.PlaybackTime);
        _host.Step(9);
        Assert.True(s.IsPlaying); // a full second from the restart, not from the first play
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopCanBeChangedWhilePlaying()
    {
        var s = Source(1f);
        s.Play();
        _host.Step(5);
        s.Loop = true;
        // From 0.5 s, twenty frames lead to 2.5 s, which is two full wraps and a playhead at 0.5
        // again.
        _host.Step(20);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackTime, 3);
        s.Loop = false; // ends at the end of the current pass
        // Half a second of the pass is left: four frames reach 0.9 s and the fifth ends it.
        _host.Step(4);
        Assert.True(s.IsPlaying);
        _host.Step(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PitchSpeedsThePlayheadAndSettingsAreClamped()
    {
        var s = Source(1f);
        s.Pitch = 2f;
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Play();
        // At pitch 2, five frames move the playhead 5 * 0.1 * 2 = 1 s, the whole clip.
        _host.Step(5);
        Assert.False(s.IsPlaying);
        s.Pitch = -1f;
        // A negative pitch becomes 0, so it cannot play a clip backwards.
        Assert.Equal(0f, s.Pitch);
    }

    [Fact]
    public void StopDisableAndMissingClipLeaveNothingPlaying()
    {
        var s = Source(1f, loop: true);
        s.Play();
        s.Stop();
        Assert.False(s.IsPlaying);
        s.Play();
        // Disabling ends playback at once, without waiting for a frame.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play(); // a disabled source does not play
        Assert.False(s.IsPlaying);
        var empty = _bank.AddComponent<AudioSource>();
        // Playing a source that has no clip does nothing and does not throw.
        empty.Play();
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void MasterMuteIsIndependentOfListenersAndSourcesGoOn()
    {
        Assert.False(AudioSystem.IsAudible); // no listener yet
        var listener = _bank.AddComponent<AudioListener>();
        Assert.True(AudioSystem.IsAudible);

        var s = Source(1f, loop: true);
        s.Play();
        AudioSystem.Muted = true;
        Assert.False(AudioSystem.IsAudible);
        // Muting affects only what can be heard; the source keeps its playing state, so it carries
        // on after the mute is lifted.
        _host.Step(3);
        Assert.True(s.IsPlaying);

        AudioSystem.Muted = false;
        listener.Enabled = false;
        Assert.False(AudioSystem.IsAudible);
        listener.Enabled = true;
        Assert.True(AudioSystem.IsAudible);
        // IsAudible was true a moment ago without a device, so it reflects only the mute and the
        // listeners.
        Assert.False(AudioSystem.HasDevice);
    }

    [Fact]
    public void NamedSoundsReachTheSourceOfThatClip()
    {
        var s = Source(1f);
        // With no named player set, the name is matched against the clips of the sources. An
        // unknown name returns false and does not throw.
        Assert.True(AudioSystem.PlayNamed("clip"));
        Assert.True(s.IsPlaying);
        Assert.True(AudioSystem.StopNamed("clip"));
        Assert.False(s.IsPlaying);
        Assert.False(AudioSystem.PlayNamed("nothing"));
    }

    /// <summary>
    /// Records the names it is asked to play and accepts every request, so the test can see whether
    /// a call reached it.
    /// </summary>
    sealed class Bank : INamedSoundPlayer
    {
        public readonly List<string> Played = new();
        public bool Play(string name) { Played.Add(name); return true; }
        public bool Stop(string name) => true;
    }

    [Fact]
    public void ANamedSoundPlayerBelongsToItsLoop()
    {
        var bank = new Bank();
        AudioSystem.NamedSounds = bank;
        Assert.True(AudioSystem.PlayNamed("Win"));
        Assert.Equal(["Win"], bank.Played);

        // Disposing the host clears the static player. The test class disposes the same host again
        // at the end, so a second Dispose must be harmless.
        _host.Dispose();
        Assert.Null(AudioSystem.NamedSounds);
        using var next = new HeadlessHost();
        Assert.Null(AudioSystem.NamedSounds); // a new loop does not reach the old loop's bank
        Assert.False(AudioSystem.PlayNamed("Win"));
        Assert.Equal(["Win"], bank.Played);
    }

    [Fact]
    public void PlayOnWakePlaysOnce()
    {
        var obj = new SceneObject("Music");
        // The object is inactive while the component is added, so the clip and the flag are set
        // before it wakes.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = TestSounds.Clip("theme", 1f);
        s.PlayOnWake = true;
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
        s.Stop();
        obj.SetActive(false);
        // Waking happens on the first activation only, so switching the object off and on does not
        // start the sound again.
        obj.SetActive(true);
        Assert.False(s.IsPlaying);
    }
}
