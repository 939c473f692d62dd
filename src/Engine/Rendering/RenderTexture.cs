using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// An off-screen colour and depth buffer that cameras render into; a UI raw image shows its <see cref="Texture"/>
/// upright (rows are stored bottom first, see <see cref="Texture.IsRenderTarget"/>). The GPU buffers are made the
/// first time a window exists and something renders into or draws the texture.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    RenderTexture2D _target;
    bool _created, _disposed;

    static int _live;

    /// <summary>Render textures made and not yet disposed.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Texture Texture { get; }

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Interlocked.Increment(ref _live);
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Texture = new Texture(name, this);
    }

    public float Aspect => (float)Width / Height;

    /// <summary>Changes the size; the GPU buffers are made again on next use.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Release();
        Width = width;
        Height = height;
        Texture.OnTargetResized(width, height);
    }

    internal bool TryGetTarget(out RenderTexture2D target)
    {
        if (!_created)
        {
            if (_disposed || !Raylib.IsWindowReady())
            {
                target = default;
                return false;
            }
            _target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _created = true;
        }
        target = _target;
        return _target.Id != 0;
    }

    void Release()
    {
        if (_created && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_target);
        _created = false;
        _target = default;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.Decrement(ref _live);
        Release();
        Texture.Dispose();
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
