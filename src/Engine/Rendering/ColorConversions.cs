/*
 * Passes colours between the engine and raylib as four byte channels, so precision finer than
 * eight bits is lost going out.
 */
namespace Engine.Rendering;

/// <summary>Colour conversions at the raylib boundary.</summary>
public static class ColorConversions
{
    public static Raylib_cs.Color ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static Color ToEngine(this Raylib_cs.Color c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
