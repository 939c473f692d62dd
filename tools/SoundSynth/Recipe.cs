using System.Globalization;
using System.Text.Json;

namespace SoundSynth;

public enum Wave { Sine, Square, Triangle, Saw, Noise }

/// <summary>One note or sound event of a voice: start and length in seconds, pitch in hertz (0 for a rest).</summary>
public readonly record struct Note(double Start, double Length, double Frequency, double FrequencyEnd);

/// <summary>One voice: a waveform shaped by an envelope, playing notes.</summary>
public sealed class Voice
{
    public Wave Wave = Wave.Sine;
    public double Gain = 0.3;
    public double Duty = 0.5;
    public double Attack = 0.005, Decay = 0.05, Sustain = 0.7, Release = 0.05;
    public double Vibrato, VibratoRate = 6;
    /// <summary>One-pole low-pass cutoff in hertz; 0 leaves the sound as it is.</summary>
    public double LowPass;
    public List<Note> Notes = new();
}

/// <summary>A readable recipe: a few voices mixed into one mono clip.</summary>
public sealed class Recipe
{
    public string Name = "";
    public int SampleRate = 22050;
    public double Volume = 0.8;
    /// <summary>Total length in seconds; by default the end of the last note and its release.</summary>
    public double Duration;
    public bool Loop;
    public List<Voice> Voices = new();

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="FormatException">The recipe is not understood; the message names the place.</exception>
    public static Recipe Parse(string name, string json)
    {
        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        var recipe = new Recipe
        {
            Name = name,
            SampleRate = (int)Number(root, "sampleRate", 22050),
            Volume = Number(root, "volume", 0.8),
            Duration = Number(root, "duration", 0),
            Loop = root.TryGetProperty("loop", out var loop) && loop.GetBoolean(),
        };
        if (recipe.SampleRate is < 8000 or > 48000) throw new FormatException(name + ": sampleRate must be 8000 to 48000");
        if (!root.TryGetProperty("voices", out var voices)) throw new FormatException(name + ": no voices");
        int index = 0;
        foreach (var v in voices.EnumerateArray()) recipe.Voices.Add(ParseVoice(name + " voice " + index++, v));
        return recipe;
    }

    static Voice ParseVoice(string place, JsonElement v)
    {
        var voice = new Voice
        {
            Wave = v.TryGetProperty("wave", out var w) ? ParseWave(place, w.GetString()) : Wave.Sine,
            Gain = Number(v, "gain", 0.3),
            Duty = Number(v, "duty", 0.5),
            Attack = Number(v, "attack", 0.005),
            Decay = Number(v, "decay", 0.05),
            Sustain = Number(v, "sustain", 0.7),
            Release = Number(v, "release", 0.05),
            Vibrato = Number(v, "vibrato", 0),
            VibratoRate = Number(v, "vibratoRate", 6),
            LowPass = Number(v, "lowpass", 0),
        };
        double at = Number(v, "start", 0);
        if (v.TryGetProperty("notes", out var notes))
        {
            // "C5:0.5 E5:0.5 -:1": pitch and length in beats; "-" is a rest.
            double beat = 60.0 / Number(v, "tempo", 120);
            foreach (var token in notes.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double beats = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
                double f = parts[0] == "-" ? 0 : Pitch(place, parts[0]);
                if (f > 0) voice.Notes.Add(new Note(at, beats * beat, f, f));
                at += beats * beat;
            }
        }
        else
        {
            double f = Number(v, "freq", 440);
            voice.Notes.Add(new Note(at, Number(v, "length", 0.2), f, Number(v, "freqEnd", f)));
        }
        return voice;
    }

    static Wave ParseWave(string place, string? name) =>
        Enum.TryParse<Wave>(name, ignoreCase: true, out var wave) && Enum.IsDefined(wave)
            ? wave
            : throw new FormatException(place + ": unknown wave " + name);

    /// <summary>Equal-tempered pitch of a name such as "A4", "C#5" or "Eb3" (A4 = 440 Hz).</summary>
    public static double Pitch(string place, string name)
    {
        int[] semitone = { 9, 11, 0, 2, 4, 5, 7 };
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') throw new FormatException(place + ": bad note " + name);
        int n = semitone[letter - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#') { n++; i++; }
        else if (i < name.Length && name[i] == 'b') { n--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException(place + ": bad note " + name);
        int midi = (octave + 1) * 12 + n;
        return 440.0 * Math.Pow(2, (midi - 69) / 12.0);
    }

    static double Number(JsonElement e, string name, double fallback) =>
        e.TryGetProperty(name, out var p) ? p.GetDouble() : fallback;
}
