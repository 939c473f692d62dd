using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering;

public enum PrimitiveType { None, Box, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>
/// Geometry for a <see cref="MeshRenderer"/>: a primitive of unit size (box 1x1x1, sphere of diameter 1,
/// cylinder and capsule 2 high with diameter 1, plane 10x10 facing up, cone 1 wide and 1 high) or a model file
/// with one or more sub-meshes. The GPU buffers are made the first time a window exists and it is drawn.
/// </summary>
public sealed class Mesh : IDisposable
{
    static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();

    readonly string? _file;
    Raylib_cs.Mesh[] _gpu = Array.Empty<Raylib_cs.Mesh>();
    Model _model;
    bool _loaded, _failed, _ownsModel;

    static int _live;
    bool _disposed;

    /// <summary>Meshes made and not yet disposed (the shared primitives included).</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public string Name { get; set; }
    public PrimitiveType Primitive { get; }
    /// <summary>Local bounds centre and size (known for primitives; for model files once loaded).</summary>
    public Vector3 BoundsCenter { get; private set; }
    public Vector3 BoundsSize { get; private set; }
    /// <summary>Materials that came with a model file (one per sub-mesh), empty until it is loaded.</summary>
    public Material[] SourceMaterials { get; private set; } = Array.Empty<Material>();

    Mesh(string name, PrimitiveType primitive, string? file)
    {
        Interlocked.Increment(ref _live);
        Name = name;
        Primitive = primitive;
        _file = file;
        BoundsSize = primitive switch
        {
            PrimitiveType.Box or PrimitiveType.Sphere or PrimitiveType.Cone => Vector3.One,
            PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1, 2, 1),
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            _ => Vector3.Zero,
        };
        if (primitive == PrimitiveType.Cone) BoundsCenter = new Vector3(0, 0.5f, 0);
    }

    /// <summary>The shared mesh of a primitive shape.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        if (type == PrimitiveType.None) throw new ArgumentOutOfRangeException(nameof(type));
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var mesh)) Primitives[type] = mesh = new Mesh(type.ToString(), type, null);
            return mesh;
        }
    }

    /// <summary>A mesh read from a model file raylib knows (".obj", ".glb", ".gltf", ".iqm", ".m3d", ".vox").</summary>
    public static Mesh FromFile(string fullPath, string? name = null) => new(name ?? Path.GetFileNameWithoutExtension(fullPath), PrimitiveType.None, fullPath);

    public int SubMeshCount => _file is null ? 1 : Math.Max(1, _gpu.Length);

    /// <summary>The GPU sub-meshes; false headless, or when a model file could not be read.</summary>
    internal bool TryGetGpu(out ReadOnlySpan<Raylib_cs.Mesh> meshes)
    {
        if (!_loaded && !_failed && Raylib.IsWindowReady()) Load();
        meshes = _gpu;
        return _loaded;
    }

    void Load()
    {
        if (_file is null)
        {
            _gpu = new[] { Generate(Primitive) };
            _loaded = true;
            return;
        }
        if (!File.Exists(_file))
        {
            _failed = true;
            PlatformLog.Error($"Mesh \"{Name}\": the model file is missing.");
            return;
        }
        _model = Raylib.LoadModel(_file);
        _ownsModel = true;
        unsafe
        {
            if (_model.MeshCount <= 0 || _model.Meshes == null)
            {
                _failed = true;
                PlatformLog.Error($"Mesh \"{Name}\": the model file could not be read.");
                return;
            }
            _gpu = new Raylib_cs.Mesh[_model.MeshCount];
            for (int i = 0; i < _gpu.Length; i++) _gpu[i] = _model.Meshes[i];
            var mats = new Material[_model.MeshCount];
            for (int i = 0; i < mats.Length; i++)
            {
                var m = _model.Materials[_model.MeshMaterial[i]];
                mats[i] = new Material($"{Name}/{i}") { Color = m.Maps[0].Color.ToEngine() };
            }
            SourceMaterials = mats;
            var box = Raylib.GetModelBoundingBox(_model);
            var min = GlSpace.Point(box.Min);
            var max = GlSpace.Point(box.Max);
            BoundsCenter = (min + max) * 0.5f;
            BoundsSize = Vector3.Abs(max - min);
        }
        _loaded = true;
    }

    static Raylib_cs.Mesh Generate(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Raylib.GenMeshCube(1, 1, 1),
        PrimitiveType.Sphere => Raylib.GenMeshSphere(0.5f, PrimitiveMeshes.SphereRings, PrimitiveMeshes.SphereSlices),
        PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(0.5f, 2f, PrimitiveMeshes.CylinderSlices),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Raylib.GenMeshPlane(10, 10, 1, 1),
        PrimitiveType.Cone => Raylib.GenMeshCone(0.5f, 1f, PrimitiveMeshes.ConeSlices),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    // A capsule of height 2 and radius 0.5: a sphere whose upper half is lifted by 0.5 and lower half lowered.
    static unsafe Raylib_cs.Mesh Capsule()
    {
        var mesh = Raylib.GenMeshSphere(0.5f, PrimitiveMeshes.SphereRings, PrimitiveMeshes.SphereSlices);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            ref float y = ref mesh.Vertices[i * 3 + 1];
            y += y >= 0f ? 0.5f : -0.5f;
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Interlocked.Decrement(ref _live);
        }
        if (!_loaded || !Raylib.IsWindowReady()) return;
        if (_ownsModel) Raylib.UnloadModel(_model);
        else foreach (var m in _gpu) Raylib.UnloadMesh(m);
        _loaded = false;
        _gpu = Array.Empty<Raylib_cs.Mesh>();
    }

    public override string ToString() => Name;
}
