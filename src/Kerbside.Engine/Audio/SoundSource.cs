using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>How a three-dimensional source fades between its minimum and maximum distance.</summary>
public enum SoundRolloff
{
    /// <summary>Gain min/d (halves with each doubling of distance), silent beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at the minimum to 0 at the maximum.</summary>
    Linear,
}

/// <summary>
/// An audio player on a node. It plays one clip (<see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Pause"/>) plus any number of one-shots over it (<see cref="PlayOneShot"/>), mixed by
/// the <see cref="Mixer"/> of its scene's loop while the behaviour is enabled and its node active.
/// Playback advances with the mixer (real frame time), the same with or without an audio device.
/// All members are for the main thread.
/// </summary>
public sealed class SoundSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _pan;
    private float _minDistance = 1f, _maxDistance = 500f;
    private bool _playing, _paused;
    private Mixer? _mixer;

    internal Voice Main;
    internal float TargetLeft, TargetRight;
    internal readonly List<Voice> OneShots = new(4);

    /// <summary>The clip <see cref="Play"/> plays. Giving a different clip stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are held at the ends.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0 holds the sound still; at most 16.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1 : Math.Clamp(value, 0f, 16f);
    }

    /// <summary>The clip starts over when it reaches its end.</summary>
    public bool Looping { get; set; }

    private int _group;
    /// <summary>The mixer's volume group this source is in (0 by default); see <see cref="Mixer.SetGroupVolume"/>.</summary>
    public int Group
    {
        get => _group;
        set => _group = Math.Clamp(value, 0, Mixer.GroupCount - 1);
    }

    /// <summary>Start the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silent, but playback goes on.</summary>
    public bool Mute { get; set; }

    /// <summary>0 = flat (heard the same everywhere), 1 = fully placed in the world around the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance (metres) a spatial source plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1 : Math.Max(0.01f, value);
    }

    /// <summary>Beyond this distance a spatial source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500 : Math.Max(0.01f, value);
    }

    public SoundRolloff Rolloff { get; set; } = SoundRolloff.Logarithmic;

    /// <summary>Flat left/right balance, -1 (left) .. 1 (right).</summary>
    public float PanStereo
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The clip is playing (not stopped, not paused, not at its end). One-shots do not count.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>One-shots still sounding on this source.</summary>
    public int ActiveOneShots => OneShots.Count;

    /// <summary>Seconds into the clip. Setting it seeks (also before <see cref="Play"/>); 0 when stopped.</summary>
    public float PlaybackTime
    {
        get => _clip == null ? 0 : (float)(Main.Position / _clip.SampleRate);
        set
        {
            if (_clip == null || float.IsNaN(value)) return;
            Main.Position = Math.Clamp(value, 0, _clip.LengthAsDouble) * _clip.SampleRate;
        }
    }

    /// <summary>The mixer this source plays through while enabled, or null.</summary>
    public Mixer? Mixer => _mixer;

    /// <summary>Starts the clip from the beginning (or from a time set while stopped).</summary>
    public void Play()
    {
        if (_clip == null || _clip.FrameCount == 0) return;
        if (_mixer == null)
        {
            Log.Warn($"sound '{_clip.Name}' on '{Node?.Name}' not played: the source is disabled");
            return;
        }
        double start = !_playing ? Main.Position : 0;
        if (start >= _clip.FrameCount) start = 0;
        Main = new Voice(_clip, 1f) { Position = start };
        _playing = true;
        _paused = false;
    }

    /// <summary>Stops the clip and every one-shot; the time goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        OneShots.Clear();
    }

    /// <summary>Holds the clip and the one-shots where they are (one-shots started while paused wait too).</summary>
    public void Pause()
    {
        if (_playing || OneShots.Count > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever this source is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>,
    /// with the source's pitch and place in the world. Several may overlap; they sum.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.FrameCount == 0) return;
        if (_mixer == null)
        {
            Log.Warn($"sound '{clip.Name}' on '{Node?.Name}' not played: the source is disabled");
            return;
        }
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        OneShots.Add(new Voice(clip, volumeScale));
    }

    protected internal override void OnEnable()
    {
        _mixer = Loop.Mixer;
        _mixer.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _mixer?.Remove(this);
        _mixer = null;
    }

    private void StopMain()
    {
        _playing = false;
        _paused = false;
        Main = default;
    }

    // ---------- for the mixer ----------

    internal bool MainActive => _playing && !_paused && _clip != null;
    internal bool Held => _paused;

    internal void MainEnded()
    {
        _playing = false;
        Main.Position = 0;
    }
}
