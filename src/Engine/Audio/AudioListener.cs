namespace Engine.Audio;

/// <summary>The ears of the scene: sound is heard only while at least one listener is enabled and active.</summary>
public sealed class AudioListener : Component
{
    AudioState? _state;

    protected internal override void OnEnable()
    {
        _state = AudioSystem.StateOf(EngineLoop.Current);
        _state.Listeners++;
    }

    protected internal override void OnDisable()
    {
        if (_state is not null) _state.Listeners--;
        _state = null;
    }
}
