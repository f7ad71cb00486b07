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
            // The smaller pictures are made here and uploaded with it: asking the driver to make them costs a
            // software renderer tens of milliseconds, most of all the first time.
            var levels = MipChain(Width, Height, Rgba, out var chain);
            fixed (byte* p = chain)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = Width,
                    Height = Height,
                    Mipmaps = levels,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.SetTextureFilter(tex, Raylib_cs.TextureFilter.Trilinear);
                _gpu = tex;
                return tex;
            }
        }
    }

    /// <summary>
    /// The picture followed by each half-size picture down to one pixel (sides halved and rounded down, never below
    /// one; each pixel the mean of the two-by-two block it covers), RGBA rows top to bottom; returns how many.
    /// </summary>
    public static int MipChain(int width, int height, byte[] rgba, out byte[] chain)
    {
        var levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        chain = new byte[total];
        rgba.AsSpan(0, width * height * 4).CopyTo(chain);
        int from = 0, fw = width, fh = height;
        var to = fw * fh * 4;
        for (var level = 1; level < levels; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            for (var y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
                for (var x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    int a = from + (y0 * fw + x0) * 4, b = from + (y0 * fw + x1) * 4;
                    int c = from + (y1 * fw + x0) * 4, d = from + (y1 * fw + x1) * 4;
                    var o = to + (y * tw + x) * 4;
                    for (var k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += tw * th * 4;
            fw = tw;
            fh = th;
        }
        return levels;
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
