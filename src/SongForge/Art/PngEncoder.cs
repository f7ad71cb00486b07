/*
 * Builds a complete PNG file in memory from raw RGB bytes. Encode checks the size, then writes the
 * signature and three chunks in the order the format demands: header, pixel data, end marker.
 * Compress chooses a filter for each row and deflates the result, while WriteChunk wraps each
 * payload with its length and checksum. The checksum table is filled once at type initialisation
 * and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Chordway.SongForge.Art;

/// <summary>Minimal PNG writer for 8-bit RGB images: per-row adaptive filtering, zlib-compressed pixel data, CRC-checked chunks.</summary>
public static class PngEncoder
{
    /// <summary>
    /// Also the distance back to the same channel of the pixel on the left, which the filters
    /// predict from.
    /// </summary>
    private const int BytesPerPixel = 3;
    private const byte ColorTypeRgb = 2;
    private const byte BitDepth = 8;
    private static readonly byte[] _signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] _crcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgb"/> (rows top to bottom, 3 bytes a pixel) as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The image must not be empty.");
        // Compress slices rows without checking again, so the length must match exactly: a 2×2
        // image needs 12 bytes.
        if (rgb.Length != width * height * BytesPerPixel) throw new ArgumentException("Pixel data does not match the size.", nameof(rgb));

        using var output = new MemoryStream();
        output.Write(_signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = BitDepth;
        header[9] = ColorTypeRgb;
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(width, height, rgb));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>CRC-32 (as used by PNG and zip) of a byte sequence.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        // Inverting on entry and exit lets calls be chained: passing an earlier result as crc
        // undoes its final inversion, so the sum carries on as if both pieces were one sequence.
        crc = ~crc;
        foreach (byte b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgb)
    {
        int stride = width * BytesPerPixel;
        // Each row gets one extra leading byte for its filter type, so 2 pixels by 3 rows take 3 *
        // (6 + 1) = 21 bytes.
        var filtered = new byte[height * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgb.Slice(y * stride, stride);
            // The first row has nothing above it; the empty span makes b and c count as zero
            // below.
            ReadOnlySpan<byte> above = y > 0 ? rgb.Slice((y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestType = 0;
            // Pick the filter with the smallest sum of signed residuals, the usual heuristic for photos and gradients.
            for (byte type = 0; type <= 4; type++)
            {
                long score = 0;
                for (int x = 0; x < stride; x++)
                {
                    int a = x >= BytesPerPixel ? row[x - BytesPerPixel] : 0;
                    int b = above.IsEmpty ? 0 : above[x];
                    int c = x >= BytesPerPixel && !above.IsEmpty ? above[x - BytesPerPixel] : 0;
                    int predictor = type switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The difference wraps modulo 256, and a decoder wraps back: 10 with predictor
                    // 20 is stored as 246 and scores 256 - 246 = 10.
                    byte v = (byte)(row[x] - predictor);
                    candidate[x] = v;
                    score += v < 128 ? v : 256 - v;
                }
                // The strict comparison keeps the lowest filter number on a tie.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            int offset = y * (stride + 1);
            filtered[offset] = bestType;
            best.CopyTo(filtered, offset + 1);
        }
        using var compressed = new MemoryStream();
        // Disposing the compressor writes the final block and checksum, so the buffer may only be
        // read after this block ends.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(filtered);
        }
        return compressed.ToArray();
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, with ties going to a, then b. Decoders use the
    /// same order, so it must not change. For a=100, b=50, c=60 the estimate is 90 and a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buffer, data.Length);
        output.Write(buffer);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length.
        uint crc = Crc32(data, Crc32(typeBytes));
        BinaryPrimitives.WriteUInt32BigEndian(buffer, crc);
        output.Write(buffer);
    }

    /// <summary>
    /// Runs each byte value through eight shift steps, so Crc32 can handle a whole byte with one
    /// lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
