using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// A slanted bright band that sweeps across the UI graphic on its object, left to right, then waits
/// <see cref="Delay"/> and sweeps again while <see cref="Loop"/> is set. It is drawn with the graphic, under its
/// children, and runs in unscaled time so it goes on while game time is frozen. Play and stop either restart from
/// the beginning or carry on from where the band is.
/// </summary>
public sealed class ShineEffect : Component
{
    [TemplateField] public Color Color = new(1f, 1f, 1f, 0.45f);
    /// <summary>Band width as a fraction of the graphic's width.</summary>
    [TemplateField] public float Width = 0.25f;
    /// <summary>Lean of the band from the vertical, in degrees.</summary>
    [TemplateField] public float Angle = 20f;
    [TemplateField] public float Duration = 0.8f;
    [TemplateField] public float Delay = 1.5f;
    [TemplateField] public bool Loop = true;
    [TemplateField] public bool PlayOnEnable;

    bool _playing;
    float _time; // seconds into the current sweep and the wait after it

    public bool IsPlaying => _playing;

    /// <summary>0..1 across the graphic while the band is on it; at or past 1 while waiting for the next sweep.</summary>
    public float Progress => Duration > 0f ? _time / Duration : 1f;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Starts the sweep; from the beginning when <paramref name="reset"/>, otherwise from where it stopped.</summary>
    public void Play(bool reset = true)
    {
        if (reset) _time = 0f;
        _playing = true;
    }

    /// <summary>Stops the sweep; with <paramref name="reset"/> the band goes away, otherwise it stays where it is.</summary>
    public void Stop(bool reset = true)
    {
        _playing = false;
        if (reset) _time = 0f;
    }

    protected internal override void OnUpdate()
    {
        if (!_playing) return;
        _time += Time.UnscaledDeltaTime;
        float cycle = MathF.Max(Duration, 0f) + MathF.Max(Delay, 0f);
        if (_time < cycle) return;
        if (!Loop || cycle <= 0f)
        {
            Stop();
            return;
        }
        _time %= cycle;
    }

    /// <summary>Adds the band, clipped to the graphic's rectangle, to the canvas draw list.</summary>
    internal void Populate(UiDrawList list, RectTransform rect, float alpha)
    {
        if (!(_time > 0f) || !(Duration > 0f) || _time >= Duration) return;
        var r = rect.LocalRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float half = MathF.Max(Width, 0f) * r.Width * 0.5f;
        float lean = MathF.Tan(Math.Clamp(Angle, -80f, 80f) * (MathF.PI / 180f)) * r.Height * 0.5f;
        float reach = half + MathF.Abs(lean);
        float cx = r.XMin - reach + (r.Width + 2f * reach) * (_time / Duration);

        Span<Vector2> band = stackalloc Vector2[4];
        band[0] = new Vector2(cx - half - lean, r.YMin);
        band[1] = new Vector2(cx + half - lean, r.YMin);
        band[2] = new Vector2(cx + half + lean, r.YMax);
        band[3] = new Vector2(cx - half + lean, r.YMax);
        Span<Vector2> tmp = stackalloc Vector2[8];
        Span<Vector2> clipped = stackalloc Vector2[8];
        int n = ClipX(band, tmp, r.XMin, keepAbove: true);
        n = ClipX(tmp[..n], clipped, r.XMax, keepAbove: false);
        if (n < 3) return;

        var color = Color;
        color.A *= alpha;
        ref readonly var m = ref rect.ToScreen;
        for (int i = 1; i + 1 < n; i += 2)
        {
            var c = clipped[i + 1];
            var d = i + 2 < n ? clipped[i + 2] : c;
            list.AddQuad(m, clipped[0], clipped[i], c, d, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color, null);
        }
    }

    // One step of polygon clipping against a vertical line: keeps the side x >= edge (or x <= edge).
    static int ClipX(ReadOnlySpan<Vector2> input, Span<Vector2> output, float edge, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Length];
            bool aIn = keepAbove ? a.X >= edge : a.X <= edge;
            bool bIn = keepAbove ? b.X >= edge : b.X <= edge;
            if (aIn) output[n++] = a;
            if (aIn != bIn)
            {
                float t = (edge - a.X) / (b.X - a.X);
                output[n++] = new Vector2(edge, a.Y + (b.Y - a.Y) * t);
            }
        }
        return n;
    }
}
