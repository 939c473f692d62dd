/*
 * Turns material JSON and model files into engine objects through the loaders it registers with
 * Resources. Registration runs as a module initializer, so no caller has to set it up. A material
 * request goes through Load, which reads the text and hands it to Parse, where absent properties
 * leave the new Material's own values in place. Damaged content surfaces as an exception in Parse,
 * and Load turns it into a logged error and a null result.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Lets resources load materials from ".mat.json" files:
/// <c>{"color":"#rrggbb[aa]" or [r,g,b,a], "texture":"Path/To/Png", "shader":"lit"|"unlit", "transparent":false, "ignoreFog":false,</c>
/// <c>"worldTile":4}</c> (world units per texture repeat; 0 or absent: the mesh's coordinates).
/// Model files (".glb", ".gltf", ".obj") load as <see cref="Mesh"/>es.
/// </summary>
internal static class MaterialResources
{
#pragma warning disable CA2255 // Loaders must exist before the first Resources.Load, whoever calls it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader(".mat.json", typeof(Material), Load);
        // FromFile only records the path, so a missing or unreadable model is reported when the
        // mesh is first needed on the GPU, not here.
        foreach (var ext in new[] { ".glb", ".gltf", ".obj", ".iqm", ".vox", ".m3d" })
            Resources.RegisterLoader(ext, typeof(Mesh), f => Mesh.FromFile(f.FullPath, Name(f.ResourcePath)));
    }

    /// <summary>
    /// With no slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole path;
    /// "Props/Crate" gives "Crate".
    /// </summary>
    static string Name(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];

    static Material? Load(ResourceFile file)
    {
        // A value of the wrong JSON kind, such as a number for "shader", throws
        // InvalidOperationException and counts as damage; exceptions outside the filter, such as
        // I/O errors, reach the caller.
        try
        {
            return Parse(file.ReadAllText(), Name(file.ResourcePath));
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            PlatformLog.Error($"Resources: material \"{file.ResourcePath}\" is damaged: {ex.Message}");
            return null;
        }
    }

    internal static Material Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material is a JSON object");
        var m = new Material(name);
        if (root.TryGetProperty("color", out var c)) m.Color = ReadColor(c);
        if (root.TryGetProperty("texture", out var t))
        {
            // JSON null becomes an empty path. A texture that fails to load costs only a warning,
            // and the material then draws with the white texture.
            var path = t.GetString() ?? "";
            m.Texture = Resources.Load<Texture>(path);
            if (m.Texture is null) PlatformLog.Warning($"Material \"{name}\": texture \"{path}\" is missing.");
        }
        if (root.TryGetProperty("shader", out var s))
        {
            m.Shader = (s.GetString() ?? "").ToLowerInvariant() switch
            {
                "lit" => ShaderKind.Lit,
                "unlit" => ShaderKind.Unlit,
                var other => throw new FormatException($"unknown shader kind \"{other}\""),
            };
        }
        if (root.TryGetProperty("transparent", out var tr)) m.Transparent = tr.GetBoolean();
        if (root.TryGetProperty("ignoreFog", out var f)) m.IgnoreFog = f.GetBoolean();
        if (root.TryGetProperty("worldTile", out var w))
        {
            float tile = w.GetSingle();
            // The negated comparison also rejects NaN, which "tile < 0f" would let through.
            if (!(tile >= 0f) || float.IsInfinity(tile)) throw new FormatException("\"worldTile\" must be 0 or more");
            m.WorldTile = tile;
        }
        return m;
    }

    static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String) return Color.ParseHtml(e.GetString()!);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4)) throw new FormatException("a colour is \"#rrggbb[aa]\" or [r, g, b(, a)]");
        // Alpha starts at 1, so [1, 0, 0] gives opaque red; the length check above keeps i inside
        // the four slots.
        Span<float> v = stackalloc float[4] { 1, 1, 1, 1 };
        int i = 0;
        foreach (var item in e.EnumerateArray()) v[i++] = item.GetSingle();
        return new Color(v[0], v[1], v[2], v[3]);
    }
}
