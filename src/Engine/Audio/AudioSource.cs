namespace Engine.Audio;

/// <summary>
/// Plays one clip, without position. <see cref="Play"/> always starts from the beginning (restarting a clip that
/// plays); volume, pitch and loop take effect while playing. The playhead advances in unscaled time, so sounds
/// go on while game time is frozen; disabling the component stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _playing, _wakePlayed;
    internal double Playhead;
    internal AudioState? State;

    [TemplateField]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            State?.Output.Release(this);
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    [TemplateField]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            State?.Output.Apply(this);
        }
    }

    /// <summary>Playback speed; 1 is the clip's own. Negative values count as 0.</summary>
    [TemplateField]
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            State?.Output.Apply(this);
        }
    }

    /// <summary>Changing it while playing keeps the clip going: on, it wraps at the end; off, it ends there.</summary>
    [TemplateField]
    public bool Loop { get => _loop; set => _loop = value; }

    [TemplateField]
    public bool PlayOnWake { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip while playing.</summary>
    public float PlaybackTime => _playing ? (float)Playhead : 0f;

    protected internal override void OnEnable()
    {
        State = AudioSystem.StateOf(EngineLoop.Current);
        State.Add(this);
        if (!PlayOnWake || _wakePlayed) return;
        _wakePlayed = true;
        Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        State?.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        State?.Output.Release(this);
        State = null;
    }

    /// <summary>Plays the clip from its start; nothing happens without a clip or while the component is off.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled || State is null) return;
        Playhead = 0;
        _playing = true;
        State.Output.Start(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Playhead = 0;
        State?.Output.Stop(this);
    }

    /// <summary>Moves the playhead by <paramref name="realSeconds"/>: wraps when looping, ends otherwise.</summary>
    internal void Advance(float realSeconds)
    {
        if (!_playing || _clip is null) return;
        double length = _clip.Length;
        Playhead += realSeconds * _pitch;
        if (Playhead < length) return;
        if (_loop && length > 0)
        {
            Playhead %= length;
            return;
        }
        if (_loop) { Playhead = 0; return; }
        _playing = false;
        Playhead = 0;
    }
}
