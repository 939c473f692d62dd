using System.Numerics;

namespace Engine.UI;

public enum UiDrawKind : byte { Quad, Text }

/// <summary>One drawing step in screen pixels (y up): a textured quad (a triangle repeats its last corner) or a text.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Index of the clip rectangle in <see cref="UiDrawList.Clips"/>; 0 is none.</summary>
    public int Clip;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>What the quad samples (a texture, sprite or render texture); null is plain colour.</summary>
    public object? Texture;
    public Text? Text;
    public Matrix3x2 Matrix;
    /// <summary>A text drawn wholly in <see cref="Color"/>, rich-text colours ignored (a shadow).</summary>
    public bool Flat;
}

/// <summary>A canvas's drawing for one frame. Arrays grow once and are reused, so a steady frame allocates nothing.</summary>
public sealed class UiDrawList
{
    UiDrawCommand[] _commands = new UiDrawCommand[256];
    UiRect[] _clips = new UiRect[16];

    public int Count { get; private set; }
    public int ClipCount { get; private set; } = 1;
    internal int CurrentClip;

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);
    public ReadOnlySpan<UiRect> Clips => _clips.AsSpan(0, ClipCount);
    public ref readonly UiDrawCommand this[int index] => ref _commands[index];

    internal void Clear()
    {
        Count = 0;
        ClipCount = 1;
        CurrentClip = 0;
    }

    internal int AddClip(UiRect rect)
    {
        if (ClipCount == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[ClipCount] = rect;
        return ClipCount++;
    }

    ref UiDrawCommand Next()
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c.Clip = CurrentClip;
        c.Text = null;
        return ref c;
    }

    /// <summary>A quad given in a rectangle's space (corners counter-clockwise from lower-left) mapped to the screen.</summary>
    internal void AddQuad(in Matrix3x2 m, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color, object? texture)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.Quad;
        c.P0 = Vector2.Transform(p0, m);
        c.P1 = Vector2.Transform(p1, m);
        c.P2 = Vector2.Transform(p2, m);
        c.P3 = Vector2.Transform(p3, m);
        c.T0 = t0; c.T1 = t1; c.T2 = t2; c.T3 = t3;
        c.Color = color;
        c.Texture = texture;
    }

    /// <summary>An axis-aligned quad in a rectangle's space with a UV rectangle.</summary>
    internal void AddRect(in Matrix3x2 m, UiRect r, UiRect uv, Color color, object? texture) =>
        AddQuad(m, new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMin), new Vector2(r.XMax, r.YMax), new Vector2(r.XMin, r.YMax),
            new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMax, uv.YMin), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMin, uv.YMax), color, texture);

    internal void AddText(Text text, in Matrix3x2 m, Color color, bool flat = false)
    {
        ref var c = ref Next();
        c.Flat = flat;
        c.Kind = UiDrawKind.Text;
        c.Text = text;
        c.Matrix = m;
        c.Color = color;
        c.Texture = null;
    }
}
