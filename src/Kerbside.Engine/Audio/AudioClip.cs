namespace Kerbside.Engine.Audio;

/// <summary>
/// A piece of sound in memory: float PCM samples in [-1, 1], mono or stereo (interleaved), at its
/// own sample rate. Clips are immutable once made, so one clip may play on many sources at once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <param name="name">What logs and the mixer call the clip.</param>
    /// <param name="samples">Interleaved samples (L, R, L, R, ... for stereo); the clip keeps this array.</param>
    /// <param name="channels">1 for mono, 2 for stereo.</param>
    /// <param name="sampleRate">Samples a second per channel.</param>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono (1) or stereo (2)");
        if (sampleRate < 1000 || sampleRate > 384_000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000..384000 Hz");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole {channels}-channel frames", nameof(samples));
        Name = name ?? "";
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = samples.Length / channels;
    }

    /// <summary>A mono clip.</summary>
    public static AudioClip Mono(string name, float[] samples, int sampleRate = Mixer.OutputRate) => new(name, samples, 1, sampleRate);

    public string Name { get; set; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)LengthAsDouble;
    public double LengthAsDouble => FrameCount / (double)SampleRate;
    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;
    internal float[] Data => _samples;

    /// <summary>One sample; the channel of a mono clip is ignored.</summary>
    public float this[int frame, int channel] => _samples[frame * Channels + (Channels == 1 ? 0 : channel)];

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        float peak = 0;
        foreach (var s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    // ---------- WAV files ----------

    /// <summary>Reads a WAV file (8/16/24/32-bit PCM or 32-bit float, mono or stereo). Throws
    /// <see cref="InvalidDataException"/> naming the file and what is wrong with it.</summary>
    public static AudioClip LoadWav(string path)
    {
        using var stream = File.OpenRead(path);
        try
        {
            return WavFormat.Read(stream, Path.GetFileNameWithoutExtension(path));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Like <see cref="LoadWav"/>, but reports a missing or broken file as a message.</summary>
    public static bool TryLoadWav(string path, out AudioClip? clip, out string error)
    {
        clip = null;
        try
        {
            clip = LoadWav(path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = e is InvalidDataException ? e.Message : $"{path}: {e.Message}";
            return false;
        }
    }

    /// <summary>Reads a WAV image from a stream.</summary>
    public static AudioClip ReadWav(Stream stream, string name) => WavFormat.Read(stream, name);

    /// <summary>Writes the clip as 16-bit PCM WAV. The file appears whole or not at all.</summary>
    public void SaveWav(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            WriteWav(stream);
            stream.Flush(true);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Writes the clip as 16-bit PCM WAV to a stream.</summary>
    public void WriteWav(Stream stream) => WavFormat.Write16(stream, _samples, Channels, SampleRate);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
