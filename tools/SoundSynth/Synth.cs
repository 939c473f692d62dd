/*
 * Mixes a recipe's voices into one clip and scales it to 16-bit samples. Render fixes the frame
 * count, then for each voice clears a scratch buffer, has RenderVoice add the notes to it, filters
 * it and sums it into the mix. Filtering before the sum keeps a cutoff to its own voice. Scaling
 * comes last because it needs the peak of the finished mix.
 */
namespace SoundSynth;

/// <summary>Renders a recipe to 16-bit mono samples. Deterministic: noise comes from a fixed-seed generator.</summary>
public static class Synth
{
    public static short[] Render(Recipe recipe)
    {
        int rate = recipe.SampleRate;
        double end = recipe.Duration;
        if (end <= 0)
            foreach (var v in recipe.Voices)
                foreach (var n in v.Notes)
                    end = Math.Max(end, n.Start + n.Length + v.Release);
        // At 8000 Hz, one note from 0 s lasting 0.2 s with a release of 0.05 s gives 2000 frames;
        // a recipe without notes still gets one.
        int frames = Math.Max(1, (int)Math.Round(end * rate));
        var mix = new double[frames];
        var voiceBuffer = new double[frames];
        // Passed by reference through the voices, so each noise voice carries on where the last
        // one stopped, and reordering voices changes the noise. It must not be zero, or the shifts
        // in Oscillator would yield zero forever.
        uint seed = 0x9E3779B9;
        foreach (var voice in recipe.Voices)
        {
            Array.Clear(voiceBuffer);
            RenderVoice(voice, rate, voiceBuffer, recipe.Loop, ref seed);
            if (voice.LowPass > 0) LowPass(voiceBuffer, voice.LowPass, rate, recipe.Loop);
            for (int i = 0; i < frames; i++) mix[i] += voiceBuffer[i];
        }

        // The recipe's volume is the clip's peak, so levels are set in the recipes and the bank alone.
        double peak = 0;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        // A mix peaking at 1.6 with volume 0.8 is scaled by 0.5; a silent mix skips the division
        // and stays silent.
        double gain = peak > 0 ? recipe.Volume / peak : 0;
        var samples = new short[frames];
        for (int i = 0; i < frames; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * gain, -1, 1) * short.MaxValue);
        return samples;
    }

    static void RenderVoice(Voice voice, int rate, double[] buffer, bool loop, ref uint seed)
    {
        foreach (var note in voice.Notes)
        {
            int first = (int)Math.Round(note.Start * rate);
            int count = (int)Math.Round((note.Length + voice.Release) * rate);
            double phase = 0;
            for (int k = 0; k < count; k++)
            {
                double t = (double)k / rate;
                double progress = note.Length > 0 ? Math.Min(1, t / note.Length) : 1;
                double f = note.Frequency + (note.FrequencyEnd - note.Frequency) * progress;
                if (voice.Vibrato > 0) f *= 1 + voice.Vibrato * Math.Sin(2 * Math.PI * voice.VibratoRate * t);
                // Phase counts cycles from 0 up to 1 and is summed sample by sample, because the
                // frequency may glide or waver; computing it as f * t would jump in pitch.
                phase += f / rate;
                phase -= Math.Floor(phase);
                double raw = Oscillator(voice, phase, ref seed);
                int at = first + k;
                // A loop's tail wraps to its start so the seam is seamless.
                if (at >= buffer.Length)
                {
                    if (!loop) break;
                    at %= buffer.Length;
                }
                buffer[at] += raw * voice.Gain * Envelope(voice, t, note.Length);
            }
        }
    }

    /// <summary>
    /// One-pole low-pass over a whole voice. A loop is filtered as the endless signal it is: a first pass
    /// warms the filter up, so its start continues from its end instead of from silence.
    /// </summary>
    static void LowPass(double[] buffer, double cutoff, int rate, bool loop)
    {
        // A cutoff of 1000 Hz at 22050 Hz gives about 0.248, the share of the gap to the input
        // closed per sample.
        double alpha = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
        double state = 0;
        if (loop)
            foreach (var x in buffer) state += alpha * (x - state);
        for (int i = 0; i < buffer.Length; i++)
        {
            state += alpha * (buffer[i] - state);
            buffer[i] = state;
        }
    }

    static double Oscillator(Voice voice, double phase, ref uint seed)
    {
        switch (voice.Wave)
        {
            case Wave.Square: return phase < voice.Duty ? 1 : -1;
            // Phase 0 gives -1, 0.25 gives 0 and 0.5 gives the top, 1.
            case Wave.Triangle: return 1 - 4 * Math.Abs(phase - 0.5);
            case Wave.Saw: return 2 * phase - 1;
            case Wave.Noise:
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                return seed / (double)uint.MaxValue * 2 - 1;
            default: return Math.Sin(2 * Math.PI * phase);
        }
    }

    /// <summary>
    /// The release fades from the level held at the note's end, which may lie inside the attack:
    /// with attack 0.1, length 0.05 and release 0.05, the level reaches 0.5, then is 0.25 at 0.075
    /// s. An attack or decay of zero fails its strict comparison, so it is never a divisor.
    /// </summary>
    static double Envelope(Voice v, double t, double length)
    {
        double level;
        if (t < v.Attack) level = t / v.Attack;
        else if (t < v.Attack + v.Decay) level = 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay;
        else level = v.Sustain;
        if (t <= length) return level;
        double held = EnvelopeAt(v, length);
        return v.Release > 0 ? Math.Max(0, held * (1 - (t - length) / v.Release)) : 0;
    }

    static double EnvelopeAt(Voice v, double t) =>
        t < v.Attack ? t / v.Attack : t < v.Attack + v.Decay ? 1 - (1 - v.Sustain) * (t - v.Attack) / v.Decay : v.Sustain;
}
