using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// A 2D texture. Loaded images stay on the CPU and go to the GPU the first time a window exists and something
/// draws them, so headless hosts can load and inspect textures. A render texture's colour buffer is also a
/// <see cref="Texture"/>, stored upright like any loaded image.
/// </summary>
public sealed class Texture : IDisposable
{
    Image _image;
    bool _hasImage, _uploaded, _disposed;
    Texture2D _gpu;
    TextureFilter _filter = TextureFilter.Bilinear;
    readonly RenderTexture? _target;

    static int _live;

    /// <summary>Textures made and not yet disposed (render targets' buffers included).</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>True when this is the colour buffer of a <see cref="RenderTexture"/>: rows bottom first (v points up).</summary>
    public bool IsRenderTarget => _target is not null;

    /// <summary>The CPU copy of the pixels (row 0 at the top); none for render targets.</summary>
    public bool HasImage => _hasImage;
    public Image Image => _hasImage ? _image : throw new InvalidOperationException($"Texture \"{Name}\" has no CPU image.");

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            if (_uploaded) Raylib.SetTextureFilter(_gpu, value);
        }
    }

    Texture(string name, Image image)
    {
        Interlocked.Increment(ref _live);
        Name = name;
        _image = image;
        _hasImage = true;
        Width = image.Width;
        Height = image.Height;
    }

    internal Texture(string name, RenderTexture target)
    {
        Interlocked.Increment(ref _live);
        Name = name;
        _target = target;
        Width = target.Width;
        Height = target.Height;
    }

    /// <summary>Takes ownership of a raylib image.</summary>
    public static Texture FromImage(Image image, string name = "Texture")
    {
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                throw new ArgumentException("The image holds no pixels.", nameof(image));
        }
        return new Texture(name, image);
    }

    /// <summary>Decodes an encoded image (".png" by default); null when the bytes are not a readable image.</summary>
    public static Texture? Decode(byte[] bytes, string name = "Texture", string fileType = ".png")
    {
        if (bytes.Length == 0) return null;
        // raylib's own line about an image it cannot read goes to the log file only: the caller says it plainly.
        Image image = default;
        Hosting.RaylibLog.Quietly(() => image = Raylib.LoadImageFromMemory(fileType, bytes));
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return new Texture(name, image);
    }

    /// <summary>A texture of one colour (placeholders, plain materials).</summary>
    public static Texture Solid(int width, int height, Color color, string name = "Solid") =>
        new(name, Raylib.GenImageColor(Math.Max(1, width), Math.Max(1, height), color.ToRaylib()));

    /// <summary>The pixel at (x, y), y counted from the top row; clear outside the image.</summary>
    public Color GetPixel(int x, int y)
    {
        if (!_hasImage || (uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var c = Raylib.GetImageColor(_image, x, y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    internal void OnTargetResized(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The GPU texture, uploading the image first when a window exists; false headless or after disposal.</summary>
    public bool TryGetGpu(out Texture2D texture)
    {
        if (_target is not null)
        {
            bool ok = _target.TryGetTarget(out var rt);
            texture = rt.Texture;
            return ok;
        }
        if (!_uploaded)
        {
            if (_disposed || !_hasImage || !Raylib.IsWindowReady())
            {
                texture = default;
                return false;
            }
            _gpu = Raylib.LoadTextureFromImage(_image);
            Raylib.SetTextureFilter(_gpu, _filter);
            _uploaded = true;
        }
        texture = _gpu;
        return _gpu.Id != 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.Decrement(ref _live);
        if (_uploaded && Raylib.IsWindowReady()) Raylib.UnloadTexture(_gpu);
        _uploaded = false;
        if (_hasImage) Raylib.UnloadImage(_image);
        _hasImage = false;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
