/*
 * Checks the PNG encoder by reading its output back with a small decoder kept in this class.
 * ReadChunks splits the file and verifies checksums, Inflate unpacks the image data, and Unfilter
 * reverses the row filters, so the pixels can be compared byte for byte. The decoder handles only
 * three bytes per pixel, without interlacing, and the test expects a single IDAT chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Chordway.SongForge.Art;

namespace Chordway.SongForge.Tests.Art;

public class PngEncoderTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32("123456789"u8));

    [Fact]
    public void EncodedImageDecodesToTheSamePixels()
    {
        // Unequal sides expose swapped dimensions, and the formula below gives 105 distinct byte
        // values, so a misplaced byte shows.
        const int width = 7, height = 5;
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 % 251);
        byte[] png = PngEncoder.Encode(width, height, rgb);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));
        Assert.Equal(rgb, Unfilter(Inflate(chunks[1].Data), width, height));
    }

    [Fact]
    public void MismatchedPixelDataIsRejected() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (int pos = 8; pos < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            byte[] typeAndData = png[(pos + 4)..(pos + 8 + length)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // This uses the encoder's own CRC function, so it proves only consistency; the
            // check-value test ties that function to the standard.
            Assert.Equal(PngEncoder.Crc32(typeAndData), crc);
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData, 0, 4), typeAndData[4..]));
            // The length field counts data only; the other 12 bytes are length, type and CRC, four
            // each.
            pos += 12 + length;
        }
        return chunks;
    }

    private static byte[] Inflate(byte[] data)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress)) zlib.CopyTo(output);
        return output.ToArray();
    }

    private static byte[] Unfilter(byte[] filtered, int width, int height)
    {
        // Each stored row has one filter byte in front: 22 bytes for 7 pixels, of which 21 are
        // colour.
        int stride = width * 3;
        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte type = filtered[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from rows and bytes already rebuilt, so the loops must run
                // top-down and left to right. Those outside the image count as 0.
                int a = x >= 3 ? rgb[y * stride + x - 3] : 0;
                int b = y > 0 ? rgb[(y - 1) * stride + x] : 0;
                int c = x >= 3 && y > 0 ? rgb[(y - 1) * stride + x - 3] : 0;
                int p = a + b - c;
                // Picks the neighbour closest to a + b - c, ties going to a, then b. With a=10,
                // b=20, c=15 the estimate is 15, so c wins.
                int paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                int predictor = type switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => paeth, _ => 0 };
                // The cast wraps modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                rgb[y * stride + x] = (byte)(filtered[y * (stride + 1) + 1 + x] + predictor);
            }
        }
        return rgb;
    }
}
