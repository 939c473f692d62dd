/*
 * Plays a canvas's command list back in order, so later commands cover earlier ones; UiSystem
 * calls it once per active canvas in each Render phase. Draw tracks the open clip and hands each
 * command to Quad or Glyphs. Both get y-up pixels and subtract y from the screen height, because
 * raylib counts y downwards. UiTextures picks the texture for Quad and says which way its v runs.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>Draws a canvas's draw list with raylib: textured quads through rlgl, text glyph by glyph, clips as scissors.</summary>
internal static class UiRenderer
{
    public static void Draw(UiDrawList list, int screenHeight)
    {
        var commands = list.Commands;
        if (commands.Length == 0) return;
        var clips = list.Clips;
        int clip = 0;
        // A matrix with a negative scale reverses a quad's winding, and culling would then drop
        // it.
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                if (c.Clip != clip)
                {
                    if (clip != 0) Raylib.EndScissorMode();
                    clip = c.Clip;
                    if (clip != 0)
                    {
                        var r = clips[clip];
                        // The scissor wants its top-left corner: with a height of 600, a clip
                        // whose YMax is 500 starts at y 100.
                        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(screenHeight - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    }
                }
                if (c.Kind == UiDrawKind.Quad) Quad(c, screenHeight);
                else if (c.Text is not null) Glyphs(c, screenHeight);
            }
            if (clip != 0) Raylib.EndScissorMode();
        }
        finally
        {
            // Quads are only queued until the batch is flushed, so this must come before culling
            // is turned on again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static void Quad(in UiDrawCommand c, int h)
    {
        var (r, g, b, a) = c.Color.ToBytes();
        if (a == 0) return;
        Rlgl.SetTexture(UiTextures.Resolve(c.Texture, out bool flipV));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Vertex(c.P0, c.T0, h, flipV);
        Vertex(c.P1, c.T1, h, flipV);
        Vertex(c.P2, c.T2, h, flipV);
        Vertex(c.P3, c.T3, h, flipV);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, Vector2 uv, int h, bool flipV)
    {
        // Our UVs have v up; raylib's textures have v down, except render textures.
        Rlgl.TexCoord2f(uv.X, flipV ? uv.Y : 1f - uv.Y);
        Rlgl.Vertex2f(p.X, h - p.Y);
    }

    static void Glyphs(in UiDrawCommand c, int h)
    {
        var text = c.Text!;
        var font = text.Font;
        var m = c.Matrix;
        // The length of the matrix's second row is its y scale, whatever the rotation: a row of
        // (0, 2) draws a size 12 glyph at 24 pixels.
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var glyphs = text.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            // A glyph's own colour replaces the command's, but its alpha is multiplied by the
            // command's so that a fading text fades evenly.
            var color = g.Colored && !c.Flat ? g.Color.WithAlpha(g.Color.A * c.Color.A) : c.Color;
            var (r, gg, b, a) = color.ToBytes();
            if (a == 0) continue;
            int px = Math.Max(1, (int)MathF.Round(g.Size * scale));
            var p = Vector2.Transform(g.Position, m);
            var atlas = font is null ? Raylib.GetFontDefault() : (g.Bold ? font.Bold : font).For(g.Codepoint).Atlas(px);
            Raylib.DrawTextCodepoint(atlas, g.Codepoint, new Vector2(MathF.Round(p.X), MathF.Round(h - p.Y)), px, new Raylib_cs.Color(r, gg, b, a));
        }
    }
}

/// <summary>Turns what an image draws into a GL texture id; plain colour uses raylib's white texture.</summary>
internal static class UiTextures
{
    internal static uint Resolve(object? source, out bool vUp)
    {
        vUp = false;
        var tex = source switch
        {
            Engine.Rendering.Texture t => t,
            Engine.Rendering.RenderTexture rt => rt.Texture,
            _ => null,
        };
        if (tex is not null && tex.TryGetGpu(out var gpu) && gpu.Id != 0)
        {
            // Render targets are stored bottom row first, so their v already points up.
            vUp = tex.IsRenderTarget;
            return gpu.Id;
        }
        // Null, an unknown type or a texture without a GPU id ends here, leaving the quad in its
        // vertex colour.
        return Rlgl.GetTextureIdDefault();
    }
}
