using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Shaders, the scratch material, the sky mesh and the default particle texture, made once a window exists.</summary>
internal static unsafe class GpuResources
{
    static bool _ready;
    public static Shader Lit, Sky, SkyTexture, Outline;
    public static Raylib_cs.Material LitMaterial, SkyMaterial, SkyTextureMaterial, OutlineMaterial;
    public static Raylib_cs.Mesh SkyCube, SkySphere;
    public static Texture2D White;
    public static Texture? SoftDisc, ShadowDisc;

    /// <summary>The lit shader's uniform locations, for single draws and for instanced ones, without fog and with it.</summary>
    public static LitProgram LitPlain = null!, LitInstanced = null!, LitPlainFog = null!, LitInstancedFog = null!;
    /// <summary>The four lit programs, for what is set on all of them.</summary>
    public static LitProgram[] LitPrograms = Array.Empty<LitProgram>();

    public static LitProgram LitFor(bool instanced, bool fog) => instanced ? (fog ? LitInstancedFog : LitInstanced) : (fog ? LitPlainFog : LitPlain);

    public static int SkyTop, SkyHorizon, SkyBottom;
    public static int OutlineWidth;

    public static bool Ready => _ready;

    public static bool EnsureReady()
    {
        if (_ready) return true;
        if (!Raylib.IsWindowReady()) return false;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        LitPlain = new LitProgram(instanced: false, fog: false);
        LitInstanced = new LitProgram(instanced: true, fog: false);
        LitPlainFog = new LitProgram(instanced: false, fog: true);
        LitInstancedFog = new LitProgram(instanced: true, fog: true);
        LitPrograms = new[] { LitPlain, LitInstanced, LitPlainFog, LitInstancedFog };
        Lit = LitPlain.Shader;

        Sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        SkyTop = Raylib.GetShaderLocation(Sky, "skyTop");
        SkyHorizon = Raylib.GetShaderLocation(Sky, "skyHorizon");
        SkyBottom = Raylib.GetShaderLocation(Sky, "skyBottom");

        SkyTexture = Raylib.LoadShaderFromMemory(Shaders.SkyTextureVertex, Shaders.SkyTextureFragment);

        Outline = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        OutlineWidth = Raylib.GetShaderLocation(Outline, "outlineWidth");

        LitMaterial = LitPlain.Material;
        SkyMaterial = MakeMaterial(Sky);
        SkyTextureMaterial = MakeMaterial(SkyTexture);
        OutlineMaterial = MakeMaterial(Outline);

        SkyCube = Raylib.GenMeshCube(2, 2, 2);
        SkySphere = SkyDome(16, 32);

        var disc = Raylib.GenImageGradientRadial(64, 64, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftDisc = Texture.FromImage(disc, "SoftDisc");
        // Solid in the middle, soft at the rim: the blob shadows.
        var shadow = Raylib.GenImageGradientRadial(64, 64, 0.6f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        ShadowDisc = Texture.FromImage(shadow, "ShadowDisc");
        _ready = true;
        return true;
    }

    /// <summary>
    /// A unit sphere seen from inside with panorama coordinates: u goes once around the vertical, v from the zenith
    /// (0) to the nadir (1), so a sky image is drawn upright with its horizon across the middle.
    /// </summary>
    static Raylib_cs.Mesh SkyDome(int rings, int segments)
    {
        // The extra column repeats the first one's positions with u = 1 instead of 0, so the
        // texture does not run backwards across the seam. With 16 rings and 32 segments this makes
        // 33 * 17 = 561 vertices; indices are ushort, so the count must stay within 65536.
        int columns = segments + 1, vertices = columns * (rings + 1);
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = 2 * segments * rings,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(2 * segments * rings * 3 * sizeof(ushort))),
        };
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings, y = MathF.Cos(phi), radius = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                int i = r * columns + s;
                float x = radius * MathF.Sin(theta), z = radius * MathF.Cos(theta);
                mesh.Vertices[i * 3] = x; mesh.Vertices[i * 3 + 1] = y; mesh.Vertices[i * 3 + 2] = z;
                // Normals point inwards, towards a viewer at the centre.
                mesh.Normals[i * 3] = -x; mesh.Normals[i * 3 + 1] = -y; mesh.Normals[i * 3 + 2] = -z;
                mesh.TexCoords[i * 2] = (float)s / segments;
                mesh.TexCoords[i * 2 + 1] = (float)r / rings;
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // Vertex a has b directly below it on the next ring: with 33 columns, r = 1 and s = 2
            // give a = 35 and b = 68.
            int a = r * columns + s, b = a + columns;
            mesh.Indices[k++] = (ushort)a; mesh.Indices[k++] = (ushort)b; mesh.Indices[k++] = (ushort)(a + 1);
            mesh.Indices[k++] = (ushort)(a + 1); mesh.Indices[k++] = (ushort)b; mesh.Indices[k++] = (ushort)(b + 1);
        }
        // Uploading writes the buffer ids into the struct, so it must come before the copy is
        // returned.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    internal static Raylib_cs.Material MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }
}

/// <summary>A lit shader's uniform locations and its scratch material.</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shader Shader;
    public Raylib_cs.Material Material;
    public readonly bool Instanced, Fog;
    // Fog's locations are -1 in the programs without fog; raylib sets nothing there.
    public readonly int Light, LightColor, Ambient, View, FogColor, FogRange, Lighting, WorldTile;
    /// <summary>The per-material values last set on the shader (-1: unknown).</summary>
    public float LastLighting = -1, LastTile = -1;

    public LitProgram(bool instanced, bool fog)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.Variant(Shaders.LitVertex, instanced, fog), Shaders.Variant(Shaders.LitFragment, instanced, fog));
        // raylib sends each instance's model matrix to the attribute at the model matrix's location.
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Shader = shader;
        Instanced = instanced;
        Fog = fog;
        Light = Raylib.GetShaderLocation(shader, "lightDirection");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        View = Raylib.GetShaderLocation(shader, "viewPosition");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        Lighting = Raylib.GetShaderLocation(shader, "lighting");
        WorldTile = Raylib.GetShaderLocation(shader, "worldTile");
        Material = GpuResources.MakeMaterial(shader);
    }
}
