using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Plays the engine mixer through raylib's audio device as one 48 kHz 16-bit stereo stream. The
/// stream asks for a buffer at a time; each is filled from what the mixer rendered, padded with
/// silence when the game is behind. Without a device the mixer runs on unheard, after one log line.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int BufferFrames = 1024;
    private readonly Mixer _mixer;
    private readonly short[] _buffer = new short[BufferFrames * Mixer.OutputChannels];
    private AudioStream _stream;
    private bool _ready;

    public AudioOutput(Mixer mixer)
    {
        _mixer = mixer;
        // raylib's own warnings about a missing device would repeat what the one line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("no audio device: the game runs silent");
            mixer.DeviceAttached = false;
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Mixer.OutputRate, 16, Mixer.OutputChannels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warn("the audio stream could not be opened: the game runs silent");
            Raylib.CloseAudioDevice();
            return;
        }
        _ready = true;
        mixer.ClearBuffer();
        mixer.DeviceAttached = true;
        Raylib.PlayAudioStream(_stream);
    }

    public bool IsPlaying => _ready;

    /// <summary>Hands the device what the mixer has, once per frame (the stream double-buffers).</summary>
    public void Pump()
    {
        if (!_ready) return;
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            _mixer.Read(_buffer);
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        _mixer.DeviceAttached = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
