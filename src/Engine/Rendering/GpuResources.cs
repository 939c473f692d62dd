using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Shaders, the scratch material, the sky mesh and the default particle texture, made once a window exists.</summary>
internal static unsafe class GpuResources
{
    static bool _ready;
    public static Shader Lit, Sky, Outline;
    public static Raylib_cs.Material LitMaterial, SkyMaterial, OutlineMaterial;
    public static Raylib_cs.Mesh SkyCube, SkySphere;
    public static Texture2D White;
    public static Texture? SoftDisc;

    public static int LitLight, LitLightColor, LitAmbient, LitView, LitFogColor, LitFogRange, LitLighting, LitFogging;
    public static int SkyTop, SkyHorizon, SkyBottom;
    public static int OutlineWidth;

    public static bool Ready => _ready;

    public static bool EnsureReady()
    {
        if (_ready) return true;
        if (!Raylib.IsWindowReady()) return false;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        Lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        LitLight = Raylib.GetShaderLocation(Lit, "lightDirection");
        LitLightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        LitAmbient = Raylib.GetShaderLocation(Lit, "ambientColor");
        LitView = Raylib.GetShaderLocation(Lit, "viewPosition");
        LitFogColor = Raylib.GetShaderLocation(Lit, "fogColor");
        LitFogRange = Raylib.GetShaderLocation(Lit, "fogRange");
        LitLighting = Raylib.GetShaderLocation(Lit, "lighting");
        LitFogging = Raylib.GetShaderLocation(Lit, "fogging");

        Sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        SkyTop = Raylib.GetShaderLocation(Sky, "skyTop");
        SkyHorizon = Raylib.GetShaderLocation(Sky, "skyHorizon");
        SkyBottom = Raylib.GetShaderLocation(Sky, "skyBottom");

        Outline = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        OutlineWidth = Raylib.GetShaderLocation(Outline, "outlineWidth");

        LitMaterial = MakeMaterial(Lit);
        SkyMaterial = MakeMaterial(Sky);
        OutlineMaterial = MakeMaterial(Outline);

        SkyCube = Raylib.GenMeshCube(2, 2, 2);
        SkySphere = Raylib.GenMeshSphere(1, 24, 32);

        var disc = Raylib.GenImageGradientRadial(64, 64, 0.2f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        SoftDisc = Texture.FromImage(disc, "SoftDisc");
        _ready = true;
        return true;
    }

    static Raylib_cs.Material MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }
}
