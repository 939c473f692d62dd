using Engine.Audio;
using Engine.Platform;

namespace Engine.Feedback;

/// <summary>Plays a named sound through the audio layer; stopping the sequence stops it unless told otherwise.</summary>
public sealed class SoundFeedback : FeedbackEntry
{
    [TemplateField] public string Sound = "";
    [TemplateField] public bool StopWithSequence = true;

    protected internal override void Play(in FeedbackContext context)
    {
        if (Sound.Length == 0) return;
        if (!AudioSystem.PlayNamed(Sound)) PlatformLog.Warning($"Feedback: sound \"{Sound}\" not found.");
    }

    protected internal override void Stop()
    {
        if (StopWithSequence && Sound.Length > 0) AudioSystem.StopNamed(Sound);
    }
}
