/*
 * Checks AudioClip's WAV support by saving a clip and loading it back, and by feeding it small
 * files built byte by byte. Wav assembles those bytes, and the two data methods pair them with the
 * first sample or the error text expected. Encodings are read from a memory stream, while failures
 * go through a real path, because the message must name the file. Files live in a temporary
 * directory that Dispose removes.
 */
using System.Buffers.Binary;
using Kerbside.Engine.Audio;

namespace Kerbside.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so the Guid keeps cases from sharing
    /// files. Nothing creates the directory here: the round trip counts on SaveWav making it,
    /// "voices" included.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData(1, 48000)]
    [InlineData(2, 22050)]
    public void AClipSurvivesAWavRoundTripToSixteenBitPrecision(int channels, int rate)
    {
        // Every seventh sample has amplitude 1.2, so some exceed full scale: sample 154 is about
        // 1.2 and must come back as 1. The comparison below therefore clamps the input first.
        var samples = Enumerable.Range(0, 3000 * channels).Select(i => MathF.Sin(i * 0.01f) * (i % 7 == 0 ? 1.2f : 0.9f)).ToArray();
        var clip = new AudioClip("voice", samples, channels, rate);
        string path = Path.Combine(_dir, "voices", "first_mission.wav");
        clip.SaveWav(path);

        var back = AudioClip.LoadWav(path);
        Assert.Equal("first_mission", back.Name);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(3000, back.FrameCount);
        Assert.Equal(3000f / rate, back.Length, 6);
        for (int i = 0; i < samples.Length; i++)
            Assert.True(Math.Abs(Math.Clamp(samples[i], -1, 1) - back.Samples[i]) <= 1f / 32767, $"sample {i}");
        Assert.False(File.Exists(path + ".tmp"));
    }

    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but occupies 4, so a reader that skips only the declared size
        // starts the next chunk one byte early and misses "fmt ".
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        w.Flush();
        return ms.ToArray();
    }

    public static TheoryData<string, byte[], float> OtherEncodings()
    {
        var f32 = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(f32, -0.25f);
        // Full scale is 127 steps for 8-bit, so (255 - 128) / 127 = 1. The 24-bit bytes are
        // little-endian 0xC00000, or -4194304, which is half of negative full scale.
        return new()
        {
            { "8-bit", Wav(1, 1, 8000, 8, [255]), 1f },
            { "24-bit", Wav(1, 1, 8000, 24, [0x00, 0x00, 0xC0]), -0.5f },
            { "float", Wav(3, 1, 8000, 32, f32), -0.25f },
            { "with a list chunk", Wav(1, 1, 8000, 16, [0xFF, 0x3F]), 16383 / 32767f },
        };
    }

    [Theory]
    [MemberData(nameof(OtherEncodings))]
    public void ReadsOtherCommonEncodings(string what, byte[] file, float firstSample)
    {
        var clip = AudioClip.ReadWav(new MemoryStream(file), what);
        Assert.Equal(firstSample, clip.Samples[0], 4);
    }

    /// <summary>
    /// In "cut short" the headers take 44 bytes, so cutting at 80 leaves 36 of the 100 data bytes
    /// declared.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles() => new()
    {
        { "empty", [], "too short" },
        { "not riff", "RIFX\0\0\0\0WAVE"u8.ToArray(), "no RIFF header" },
        { "no chunks", "RIFF\0\0\0\0WAVE"u8.ToArray(), "no fmt chunk" },
        { "mp3 inside", Wav(0x55, 1, 8000, 16, [0, 0]), "compressed" },
        { "five channels", Wav(1, 5, 8000, 16, new byte[10]), "5 channels" },
        { "12-bit", Wav(1, 1, 8000, 12, new byte[2]), "12-bit" },
        { "cut short", Wav(1, 1, 8000, 16, new byte[100])[..80], "ends before" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsReportedByNameAndReason(string what, byte[] bytes, string reason)
    {
        string path = Path.Combine(_dir, what + ".wav");
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);

        Assert.False(AudioClip.TryLoadWav(path, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
        Assert.Equal(bytes, File.ReadAllBytes(path)); // left as it was
    }

    /// <summary>
    /// The directory does not exist either, so TryLoadWav has to turn a missing folder into a
    /// message too.
    /// </summary>
    [Fact]
    public void AMissingFileIsAMessageFromTryLoad()
    {
        Assert.False(AudioClip.TryLoadWav(Path.Combine(_dir, "nope.wav"), out _, out var error));
        Assert.Contains("nope.wav", error);
    }

    /// <summary>
    /// Twelve samples divide evenly by both channel counts, so an uneven length cannot be what
    /// causes the exception.
    /// </summary>
    [Theory]
    [InlineData(3, 48000)]
    [InlineData(1, 10)]
    public void AClipMustBeMonoOrStereoAtARealRate(int channels, int rate) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("x", new float[12], channels, rate));
}
