namespace Chordway.Engine;

/// <summary>
/// A picture loaded from a PNG in the assets. Pixels are kept on the CPU; the window host uploads them to the GPU
/// on first draw, so textures load the same on the headless host.
/// </summary>
public sealed class Texture
{
    private Raylib_cs.Texture2D? _gpu;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels, RGBA 8 bits each, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    /// <summary>The GPU copy; only valid while a window (and its GL context) exists.</summary>
    internal unsafe Raylib_cs.Texture2D Gpu
    {
        get
        {
            if (_gpu is { } t) return t;
            fixed (byte* p = Rgba)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = Width,
                    Height = Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
                Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
                _gpu = tex;
                return tex;
            }
        }
    }

    public bool HasGpuCopy => _gpu.HasValue;

    /// <summary>Loads a PNG (or any format the image loader reads) from a file.</summary>
    public static unsafe Texture LoadFile(string path, string name)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"Cannot read image \"{path}\"");
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new Span<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Texture(name, image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>A texture of one colour (placeholders, white pixels for tinting).</summary>
    public static Texture Solid(string name, Color color, int size = 4)
    {
        var c = color.ToRaylib();
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        return new Texture(name, size, size, bytes);
    }

    public void ReleaseGpu()
    {
        if (_gpu is { } t && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadTexture(t);
        _gpu = null;
    }

    public override string ToString() => Name;
}
