/*
 * Turns WAV streams into AudioClips of float samples and writes float samples back as 16-bit PCM.
 * Read walks the chunks in file order: it takes the layout from fmt, steps over chunks it does not
 * know, and returns at the first data chunk, so fmt has to come before data. Validate runs before
 * any sample is touched, and Decode relies on the format and bit-depth pairs it lets through.
 * Malformed input surfaces as InvalidDataException. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Kerbside.Engine.Audio;

/// <summary>RIFF/WAVE reading and writing. Messages name what is wrong so a broken voice file is easy to find.</summary>
internal static class WavFormat
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;
    // Longer than any clip the game ships; stops a corrupt size field from asking for gigabytes.
    private const long MaxDataBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Reads forward from the stream's current position and leaves the stream open for the caller.
    /// The size stored in the RIFF header is not checked; only chunk sizes steer the walk.
    /// </summary>
    public static AudioClip Read(Stream stream, string name)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadFully(stream, head)) throw new InvalidDataException("too short to be a WAV file");
        if (!head[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("not a WAV file (no RIFF header)");
        if (!head[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("not a WAV file (RIFF but not WAVE)");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            // Running out of stream here, even partway through a chunk header, means no data chunk
            // was found; haveFormat picks which missing chunk to name.
            if (!ReadFully(stream, chunk))
                throw new InvalidDataException(haveFormat ? "no data chunk" : "no fmt chunk");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 16, and the upper limit keeps the
                // allocation small.
                if (size < 16 || size > 1024) throw new InvalidDataException($"fmt chunk of {size} bytes");
                var fmt = new byte[size];
                if (!ReadFully(stream, fmt)) throw new InvalidDataException("fmt chunk cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // Capped so that a huge unsigned rate can't turn negative in the cast; Validate
                // then rejects it as out of range.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (format == FormatExtensible)
                {
                    // The extensible form keeps the real format code in the first two bytes of its
                    // sub-format field, at offset 24, hence at least 26 bytes.
                    if (size < 26) throw new InvalidDataException("extensible fmt chunk cut short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                }
                // RIFF chunks are padded to an even length, so an odd size leaves one byte to pass
                // before the next chunk header.
                SkipPad(stream, size);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before fmt chunk");
                Validate(format, channels, rate, bits, blockAlign);
                if (size > MaxDataBytes) throw new InvalidDataException($"data chunk of {size} bytes is too large");
                // Drops an incomplete last block: 1003 bytes with 4-byte blocks gives 1000.
                // Validate has already ruled out a block size of zero, which would fail here.
                var data = new byte[size - size % (uint)blockAlign];
                if (!ReadFully(stream, data))
                    throw new InvalidDataException($"data chunk says {size} bytes but the file ends before that");
                return new AudioClip(name, Decode(data, format, bits), channels, rate);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
    }

    private static void Validate(ushort format, int channels, int rate, int bits, int blockAlign)
    {
        if (format != FormatPcm && format != FormatFloat)
            throw new InvalidDataException($"compressed WAV (format {format}); only PCM and float are read");
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels; only mono and stereo are read");
        if (rate < 1000 || rate > 384_000) throw new InvalidDataException($"sample rate {rate} Hz");
        bool ok = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!ok) throw new InvalidDataException($"{bits}-bit {(format == FormatFloat ? "float" : "PCM")} samples are not supported");
        // Decode steps by bits / 8 and takes samples as tightly packed, so 16-bit stereo must have
        // 4-byte blocks.
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"block size {blockAlign} does not match {channels} x {bits} bits");
    }

    /// <summary>
    /// Channels stay interleaved in the result, as they are in the file.
    /// </summary>
    private static float[] Decode(byte[] data, ushort format, int bits)
    {
        int bytes = bits / 8;
        var samples = new float[data.Length / bytes];
        var span = data.AsSpan();
        for (int i = 0; i < samples.Length; i++)
        {
            var s = span.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned with silence at 128; the wider PCM sizes are signed. For
            // 24 bits, shifting up 8 and back down copies the sign bit: FF FF FF becomes -1, not
            // 16777215.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 127f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32767f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388607f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483647f,
            };
            // Must come before the clamp, because Math.Clamp passes NaN through.
            if (float.IsNaN(samples[i])) samples[i] = 0;
            // The lowest integers land just below -1 (-32768 / 32767), and float files may hold
            // any value.
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
        return samples;
    }

    /// <summary>
    /// Expects interleaved samples; channels only affects the header. Header and samples are built
    /// in one buffer and written in a single call.
    /// </summary>
    public static void Write16(Stream stream, ReadOnlySpan<float> samples, int channels, int rate)
    {
        int dataBytes = samples.Length * 2;
        var buffer = new byte[44 + dataBytes];
        var b = buffer.AsSpan();
        "RIFF"u8.CopyTo(b);
        // Counts all that follows this field, so the 44-byte header less 8: 100 samples give 200
        // data bytes and 236 here.
        BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], ToShort(samples[i]));
        stream.Write(buffer);
    }

    /// <summary>
    /// Scales by 32767, the divisor Decode uses for 16 bits, so -32768 is never produced. 0.5
    /// becomes 16384.
    /// </summary>
    internal static short ToShort(float s)
    {
        // Written as a negation because every comparison with NaN is false; s <= -1f would let NaN
        // reach the cast.
        if (!(s > -1f)) return -32767; // also NaN
        if (s >= 1f) return 32767;
        return (short)MathF.Round(s * 32767f);
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for, so this loops until the span is full.
    /// False means the stream ended first; an empty span succeeds at once.
    /// </summary>
    private static bool ReadFully(Stream stream, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = stream.Read(into[got..]);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    private static void SkipPad(Stream stream, uint size)
    {
        if ((size & 1) != 0) Skip(stream, 1);
    }

    private static void Skip(Stream stream, long count)
    {
        if (stream.CanSeek)
        {
            // Seeking beyond the end need not fail by itself, so a truncated chunk is caught here.
            if (stream.Position + count > stream.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            stream.Seek(count, SeekOrigin.Current);
            return;
        }
        // Streams that can't seek, such as compressed ones, are read and discarded in small
        // pieces.
        Span<byte> scratch = stackalloc byte[512];
        while (count > 0)
        {
            int n = stream.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (n == 0) throw new InvalidDataException("a chunk runs past the end of the file");
            count -= n;
        }
    }
}
