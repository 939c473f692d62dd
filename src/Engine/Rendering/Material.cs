namespace Engine.Rendering;

public enum ShaderKind
{
    /// <summary>One directional light plus ambient, with fog.</summary>
    Lit,
    /// <summary>Colour and texture as they are, with fog.</summary>
    Unlit,
}

/// <summary>
/// How a surface looks: a colour, an optional texture multiplied by it, and a shader kind. A material whose
/// colour is not opaque, or that is marked <see cref="Transparent"/>, is drawn after the opaque ones and blended.
/// </summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public bool Transparent { get; set; }
    /// <summary>Drawn without fog (effects close to the camera, UI overlay objects).</summary>
    public bool IgnoreFog { get; set; }
    /// <summary>
    /// World units per repeat of the texture, laid on the plane each face mostly lies in (ground, walls); 0 uses the
    /// mesh's own coordinates.
    /// </summary>
    public float WorldTile { get; set; }

    public Material(string name = "Material") => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        Shader = source.Shader;
        Transparent = source.Transparent;
        IgnoreFog = source.IgnoreFog;
        WorldTile = source.WorldTile;
    }

    public bool IsBlended => Transparent || Color.A < 0.999f;

    /// <summary>The plain white lit material renderers fall back to.</summary>
    public static Material Default { get; } = new("Default");

    /// <summary>
    /// Gives every renderer under <paramref name="root"/> (itself and all descendants, inactive ones included)
    /// <paramref name="material"/> in each of its material slots.
    /// </summary>
    public static void ReplaceMaterials(SceneObject root, Material material)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(material);
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var slots = r.Materials;
            int n = Math.Max(1, slots.Length);
            var replaced = new Material[n];
            Array.Fill(replaced, material);
            r.Materials = replaced;
        }
    }

    public override string ToString() => Name;
}
