/*
 * Turns a FLAC file held in memory into interleaved float samples. Decode walks the metadata
 * blocks, then calls DecodeFrame until the announced length is reached or the data ends.
 * DecodeFrame has DecodeSubframe fill one integer array per channel, with Residual supplying the
 * prediction errors, and then undoes the stereo coding. They share one BitReader, a mutable struct
 * that must be passed by ref, because a copy would advance without moving the caller's position.
 * The order of the reads is the file layout itself, so even unused fields have to be consumed.
 * Below Decode, EndOfStreamException means the data ran out and InvalidDataException means a value
 * the decoder rejects.
 */
namespace Chordway.SongAnalysis;

/// <summary>
/// Decodes FLAC files (the stream info block and every frame: constant, verbatim, fixed and LPC subframes, Rice
/// residuals, stereo decorrelation). A file that stops before the sample count its header announces is reported as
/// truncated.
/// </summary>
public static class FlacDecoder
{
    /// <summary>True when the bytes start like a FLAC stream.</summary>
    public static bool IsFlac(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("fLaC"u8);

    /// <exception cref="AudioRejectedException">Not FLAC, damaged or truncated.</exception>
    public static PcmAudio Decode(byte[] data)
    {
        if (!IsFlac(data)) throw new AudioRejectedException("it is not a FLAC file");
        var reader = new BitReader(data, 4);
        int sampleRate = 0, channels = 0, bits = 0;
        long total = 0;
        bool last;
        try
        {
            do
            {
                // A metadata block starts with a last-block flag, a 7-bit type and a 24-bit length
                // in bytes; type 0 is the stream info.
                last = reader.Read(1) == 1;
                int type = (int)reader.Read(7);
                int length = (int)reader.Read(24);
                if (type == 0)
                {
                    // Smallest and largest block and frame sizes, stepped over because the frames
                    // carry what decoding needs.
                    reader.Read(16);
                    reader.Read(16);
                    reader.Read(24);
                    reader.Read(24);
                    sampleRate = (int)reader.Read(20);
                    // Channels and bit depth are stored less one: a stored 1 is stereo, a stored
                    // 15 is 16 bits.
                    channels = (int)reader.Read(3) + 1;
                    bits = (int)reader.Read(5) + 1;
                    // A 36-bit count of samples per channel, read in two parts because Read
                    // returns at most 32 bits. Zero means the length is unknown.
                    total = ((long)reader.Read(4) << 32) | reader.Read(32);
                    reader.Skip(16 * 8);
                    // The fields above take 34 bytes (10 + 8 + the 16 of the checksum); a longer
                    // block has its remainder skipped here.
                    if (length != 34) reader.Skip((length - 34) * 8);
                }
                else
                {
                    reader.Skip(length * 8L);
                }
            }
            while (!last);
        }
        catch (EndOfStreamException)
        {
            throw new AudioRejectedException("it is truncated (the file ends inside its header)");
        }
        // The rate is still 0 when no stream info block was met.
        if (sampleRate == 0 || bits is < 4 or > 32) throw new AudioRejectedException("it is a damaged FLAC file (no stream information)");

        var output = new List<float[]>();
        long decoded = 0;
        // Maps full scale to −1 … just under 1: at 16 bits the factor is 1/32768. The long literal
        // matters at 32 bits, where 1 << 31 would be negative as an int.
        float scale = 1f / (1L << (bits - 1));
        var block = new int[channels][];
        while (reader.BitsLeft >= 16 && (total == 0 || decoded < total))
        {
            int frameSamples;
            try
            {
                frameSamples = DecodeFrame(ref reader, channels, bits, ref block);
            }
            catch (EndOfStreamException)
            {
                // Not an error yet: the length check after the loop decides. With an unknown
                // length, the frames decoded so far are the result.
                break;
            }
            catch (InvalidDataException) when (output.Count > 0)
            {
                // Once a frame has decoded, bytes that are not a frame end the audio, for example
                // a tag appended to a stream of unknown length.
                break;
            }
            catch (InvalidDataException e)
            {
                throw new AudioRejectedException($"it is a damaged FLAC file ({e.Message})");
            }
            var frame = new float[frameSamples * channels];
            for (int i = 0, k = 0; i < frameSamples; i++)
                for (int c = 0; c < channels; c++)
                    frame[k++] = block[c][i] * scale;
            output.Add(frame);
            decoded += frameSamples;
        }
        if (total > 0 && decoded < total)
            throw new AudioRejectedException($"it is truncated (it holds {decoded / (double)sampleRate:0.0} s of the {total / (double)sampleRate:0.0} s its header announces)");
        // Cuts samples beyond the announced length. With 10000 announced and three stereo frames
        // of 4096, 20000 values are kept, so the last frame gives 3616 of its 8192.
        long values = Math.Min(decoded, total > 0 ? total : decoded) * channels;
        var samples = new float[values];
        long at = 0;
        foreach (float[] frame in output)
        {
            int n = (int)Math.Min(frame.Length, values - at);
            Array.Copy(frame, 0, samples, at, n);
            at += n;
        }
        return new PcmAudio(samples, sampleRate, channels);
    }

    /// <summary>
    /// Decodes one frame into the first entries of each channel's array and returns the samples per
    /// channel. The arrays are reused between frames and only grow, so entries past the returned
    /// count may be stale.
    /// </summary>
    private static int DecodeFrame(ref BitReader reader, int channels, int bits, ref int[][] block)
    {
        reader.AlignToByte();
        if (reader.Read(14) != 0x3FFE) throw new InvalidDataException("lost frame sync");
        reader.Read(2);
        int sizeCode = (int)reader.Read(4);
        int rateCode = (int)reader.Read(4);
        int assignment = (int)reader.Read(4);
        int sizeBits = (int)reader.Read(3);
        reader.Read(1);
        // Frame or sample number, UTF-8 style: the first byte's leading ones count the continuation bytes.
        uint first = reader.Read(8);
        // Example: 0xE2 is 11100010; after the top bit two more ones follow, so two bytes are
        // still to come. 0x80 has none and is rejected.
        int extra = 0;
        if ((first & 0x80) != 0)
        {
            while (((first << (24 + extra + 1)) & 0x80000000u) != 0 && extra < 6) extra++;
            if (extra == 0) throw new InvalidDataException("bad frame number");
        }
        for (int i = 0; i < extra; i++) reader.Read(8);
        // Codes 6 and 7 read the size, less one, from this very position, so the switch must stay
        // between the frame number and the sample rate. Code 12 gives 256 << 4 = 4096.
        int size = sizeCode switch
        {
            0 => throw new InvalidDataException("reserved block size"),
            1 => 192,
            <= 5 => 576 << (sizeCode - 2),
            6 => (int)reader.Read(8) + 1,
            7 => (int)reader.Read(16) + 1,
            _ => 256 << (sizeCode - 8),
        };
        // These codes put the rate in extra bytes; they are consumed to stay in step, while the
        // stream info's rate is the one used.
        if (rateCode == 12) reader.Read(8);
        else if (rateCode is 13 or 14) reader.Read(16);
        reader.Read(8); // header CRC
        // Code 0 keeps the stream's bit depth; a 0 in the table marks a reserved code.
        if (sizeBits != 0)
        {
            int[] table = [0, 8, 12, 0, 16, 20, 24, 32];
            bits = table[sizeBits];
            if (bits == 0) throw new InvalidDataException("reserved sample size");
        }
        int frameChannels = assignment < 8 ? assignment + 1 : 2;
        if (assignment > 10 || frameChannels != channels) throw new InvalidDataException("unexpected channel layout");
        for (int c = 0; c < channels; c++)
        {
            if (block[c] is null || block[c].Length < size) block[c] = new int[size];
            // The side channel is a difference and needs one more bit: 32767 − (−32768) = 65535
            // does not fit in 16. It comes second in layouts 8 and 10, first in 9.
            int channelBits = bits + (assignment == 8 && c == 1 || assignment == 9 && c == 0 || assignment == 10 && c == 1 ? 1 : 0);
            DecodeSubframe(ref reader, block[c], size, channelBits);
        }
        int[] l = block[0];
        switch (assignment)
        {
            case 8:
                for (int i = 0; i < size; i++) block[1][i] = l[i] - block[1][i];
                break;
            // Here the first array holds the side and the second the right channel, so adding them
            // restores the left.
            case 9:
                for (int i = 0; i < size; i++) l[i] += block[1][i];
                break;
            case 10:
                for (int i = 0; i < size; i++)
                {
                    // Mid was halved, losing its lowest bit; sum and difference have equal parity,
                    // so side's lowest bit restores it. Left 5 and right 2 are stored as mid 3,
                    // side 3: mid becomes 7, then (7 + 3) >> 1 = 5 and (7 − 3) >> 1 = 2.
                    long mid = ((long)l[i] << 1) | (uint)(block[1][i] & 1);
                    long side = block[1][i];
                    l[i] = (int)((mid + side) >> 1);
                    block[1][i] = (int)((mid - side) >> 1);
                }
                break;
        }
        reader.AlignToByte();
        reader.Read(16); // frame CRC
        return size;
    }

    private static void DecodeSubframe(ref BitReader reader, int[] samples, int size, int bits)
    {
        if (reader.Read(1) != 0) throw new InvalidDataException("bad subframe padding");
        int type = (int)reader.Read(6);
        // Low bits that are zero in the whole subframe are left out and counted in unary: after
        // the flag, 0 0 1 means three. Samples are decoded at the reduced width and shifted back
        // at the end.
        int wasted = 0;
        if (reader.Read(1) == 1)
        {
            wasted = 1;
            while (reader.Read(1) == 0) wasted++;
        }
        bits -= wasted;
        if (type == 0)
        {
            int value = reader.ReadSigned(bits);
            Array.Fill(samples, value, 0, size);
        }
        else if (type == 1)
        {
            for (int i = 0; i < size; i++) samples[i] = reader.ReadSigned(bits);
        }
        else if (type is >= 8 and <= 12)
        {
            // The low three bits are the predictor order (type 10 is order 2). That many samples
            // are stored plainly to start the prediction.
            int order = type & 7;
            for (int i = 0; i < order; i++) samples[i] = reader.ReadSigned(bits);
            Residual(ref reader, samples, size, order);
            // The array holds residuals from here on; each becomes a sample in place. The loop
            // must run upwards, since each prediction reads samples already restored. At order 2,
            // after 10 and 13 the prediction is 16, and a residual of −1 gives 15.
            for (int i = order; i < size; i++)
            {
                samples[i] += order switch
                {
                    0 => 0,
                    1 => samples[i - 1],
                    2 => 2 * samples[i - 1] - samples[i - 2],
                    3 => 3 * samples[i - 1] - 3 * samples[i - 2] + samples[i - 3],
                    _ => 4 * samples[i - 1] - 6 * samples[i - 2] + 4 * samples[i - 3] - samples[i - 4],
                };
            }
        }
        else if (type >= 32)
        {
            int order = (type & 31) + 1;
            for (int i = 0; i < order; i++) samples[i] = reader.ReadSigned(bits);
            int precision = (int)reader.Read(4) + 1;
            if (precision == 16) throw new InvalidDataException("bad coefficient precision");
            int shift = reader.ReadSigned(5);
            if (shift < 0) throw new InvalidDataException("negative prediction shift");
            Span<int> coefficients = stackalloc int[order];
            for (int i = 0; i < order; i++) coefficients[i] = reader.ReadSigned(precision);
            Residual(ref reader, samples, size, order);
            for (int i = order; i < size; i++)
            {
                // Summed as long because the products can exceed 32 bits. The first coefficient
                // belongs to the most recent sample.
                long sum = 0;
                for (int j = 0; j < order; j++) sum += (long)coefficients[j] * samples[i - 1 - j];
                samples[i] += (int)(sum >> shift);
            }
        }
        else
        {
            throw new InvalidDataException("reserved subframe type");
        }
        if (wasted > 0)
            for (int i = 0; i < size; i++) samples[i] <<= wasted;
    }

    /// <summary>
    /// Writes the residuals to samples[order] onwards, in partitions that each have their own Rice
    /// parameter. The first is shorter by the plainly stored samples: size 4096, partition order 3
    /// and predictor order 2 give 510 values, then seven times 512.
    /// </summary>
    private static void Residual(ref BitReader reader, int[] samples, int size, int order)
    {
        int method = (int)reader.Read(2);
        if (method > 1) throw new InvalidDataException("reserved residual coding");
        int paramBits = method == 0 ? 4 : 5;
        int escape = method == 0 ? 15 : 31;
        int partitionOrder = (int)reader.Read(4);
        int partitions = 1 << partitionOrder;
        int per = size >> partitionOrder;
        // Otherwise the first partition's count would be negative.
        if (per < order) throw new InvalidDataException("partition smaller than the predictor");
        int at = order;
        for (int p = 0; p < partitions; p++)
        {
            int count = p == 0 ? per - order : per;
            int k = (int)reader.Read(paramBits);
            if (k == escape)
            {
                // The all-ones parameter marks plain signed values of a given width; width 0 means
                // zeros with no bits stored.
                int raw = (int)reader.Read(5);
                for (int i = 0; i < count; i++) samples[at++] = raw == 0 ? 0 : reader.ReadSigned(raw);
            }
            else
            {
                for (int i = 0; i < count; i++)
                {
                    uint q = reader.ReadUnary();
                    // Unary quotient, then k low bits; the lowest bit of the result carries the
                    // sign. With k = 2, quotient 3 and low bits 01, v is 13 and the residual −7; v
                    // = 12 would give 6.
                    uint v = (q << k) | (k == 0 ? 0 : reader.Read(k));
                    samples[at++] = (int)(v >> 1) ^ -(int)(v & 1);
                }
            }
        }
    }

    /// <summary>Most-significant-bit-first reader over a byte array.</summary>
    private struct BitReader(byte[] data, int byteOffset)
    {
        private readonly byte[] _data = data;
        /// <summary>
        /// Counted in bits as a long, since an int would overflow from 256 MiB of data.
        /// </summary>
        private long _bit = byteOffset * 8L;

        public readonly long BitsLeft => _data.Length * 8L - _bit;

        /// <summary>
        /// Reads up to 32 bits as an unsigned number. The length is checked first, so a failed read
        /// leaves the position unchanged.
        /// </summary>
        public uint Read(int count)
        {
            if (count == 0) return 0;
            if (_bit + count > _data.Length * 8L) throw new EndOfStreamException();
            ulong value = 0;
            int got = 0;
            while (got < count)
            {
                int index = (int)(_bit >> 3);
                int offset = (int)(_bit & 7);
                int take = Math.Min(8 - offset, count - got);
                // Takes what this byte can give: 7 bits from offset 3 are its low five, then the
                // top two of the next byte.
                int part = (_data[index] >> (8 - offset - take)) & ((1 << take) - 1);
                value = (value << take) | (uint)part;
                got += take;
                _bit += take;
            }
            return (uint)value;
        }

        public int ReadSigned(int count)
        {
            // Moves the sign bit to the top and shifts back to extend it: five bits 11110 become
            // −2.
            uint v = Read(count);
            int shift = 32 - count;
            return shift == 0 ? (int)v : (int)(v << shift) >> shift;
        }

        /// <summary>
        /// Counts the zeros before the next 1 and consumes that 1 too, a byte at a time.
        /// </summary>
        public uint ReadUnary()
        {
            uint zeros = 0;
            while (true)
            {
                if (_bit >= _data.Length * 8L) throw new EndOfStreamException();
                int index = (int)(_bit >> 3);
                int offset = (int)(_bit & 7);
                int rest = (_data[index] << offset) & 0xFF;
                if (rest == 0)
                {
                    zeros += (uint)(8 - offset);
                    _bit += 8 - offset;
                    continue;
                }
                // The 24 discounts the upper bits of the 32-bit word: a rest of 00010000 has 27
                // leading zeros, so 3 count here.
                int lead = System.Numerics.BitOperations.LeadingZeroCount((uint)rest) - 24;
                zeros += (uint)lead;
                _bit += lead + 1;
                return zeros;
            }
        }

        public void Skip(long count)
        {
            if (_bit + count > _data.Length * 8L) throw new EndOfStreamException();
            _bit += count;
        }

        /// <summary>
        /// Rounds up to a byte boundary: bit 17 becomes 24, and 16 stays.
        /// </summary>
        public void AlignToByte() => _bit = (_bit + 7) & ~7L;
    }
}
