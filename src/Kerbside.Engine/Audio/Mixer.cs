using System.Numerics;
using System.Runtime.InteropServices;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Sums every playing source into one 48 kHz stereo stream, in C#, with or without an output
/// device. The frame loop calls <see cref="Advance"/> once per frame with the real frame time; that
/// moves every source on (clip ends, loops, <see cref="SoundSource.IsPlaying"/>) and renders the
/// frames into a ring buffer. A window host drains the ring with <see cref="Read(Span{short})"/>
/// or <see cref="Read(Span{float})"/>; when nobody reads, the oldest audio is dropped, so playback
/// runs the same either way. Main thread only; no allocation per buffer once sources are known.
/// </summary>
public sealed class Mixer
{
    public const int OutputRate = 48000;
    public const int OutputChannels = 2;
    /// <summary>How far to one side a spatial source pans: the far ear still hears a little.</summary>
    public const float SpatialPanWidth = 0.8f;
    private const int ChunkFrames = 256;

    private readonly List<SoundSource> _sources = new();
    private readonly List<SoundListener> _listeners = new();
    private readonly float[] _chunk = new float[ChunkFrames * OutputChannels];
    private float[] _ring = [];
    private int _ringFrames, _writeFrame, _buffered;
    private double _carry;
    private float _master = 1f;
    private readonly float[] _groupVolume = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];

    /// <summary>How many volume groups a source can be in (see <see cref="SoundSource.Group"/>).</summary>
    public const int GroupCount = 8;

    /// <param name="bufferFrames">Frames the ring holds before the oldest are dropped (default 0.1 s).</param>
    public Mixer(int bufferFrames = OutputRate / 10) => BufferCapacity = bufferFrames;

    /// <summary>Scales everything; 0..1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of one group, 0..1; every source in the group is scaled by it.</summary>
    public float GetGroupVolume(int group) => _groupVolume[Math.Clamp(group, 0, GroupCount - 1)];

    public void SetGroupVolume(int group, float volume)
    {
        if (group < 0 || group >= GroupCount) throw new ArgumentOutOfRangeException(nameof(group), $"a group is 0..{GroupCount - 1}");
        _groupVolume[group] = float.IsNaN(volume) ? 0 : Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Whether the host silences the mix while its window has lost focus.</summary>
    public bool MuteWhenUnfocused { get; set; } = true;

    /// <summary>Holds every source where it is and renders silence (the window lost focus, say).</summary>
    public bool Paused { get; set; }

    /// <summary>Set by the host: an output device is draining <see cref="Read(Span{short})"/>.</summary>
    public bool DeviceAttached { get; set; }

    /// <summary>False skips rendering samples (playback still advances): for hosts that never listen.</summary>
    public bool RenderOutput { get; set; } = true;

    /// <summary>Frames the ring buffer holds; changing it drops what is buffered.</summary>
    public int BufferCapacity
    {
        get => _ringFrames;
        set
        {
            int frames = Math.Max(ChunkFrames, value);
            if (frames == _ringFrames) return;
            _ring = new float[frames * OutputChannels];
            _ringFrames = frames;
            _writeFrame = 0;
            _buffered = 0;
        }
    }

    /// <summary>Rendered frames waiting to be read.</summary>
    public int BufferedFrames => _buffered;
    /// <summary>Frames dropped because nobody read them in time.</summary>
    public long DroppedFrames { get; private set; }
    /// <summary>Output frames advanced since the mixer was made (paused frames included).</summary>
    public long ElapsedFrames { get; private set; }
    public double ElapsedSeconds => ElapsedFrames / (double)OutputRate;

    /// <summary>Enabled sources, playing or not.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;
    /// <summary>Clips sounding right now (each playing clip and each one-shot counts once).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var s in _sources) n += (s.MainActive ? 1 : 0) + s.OneShots.Count;
            return n;
        }
    }

    /// <summary>The listener spatial sources are heard from: the last one enabled.</summary>
    public SoundListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void Add(SoundSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(SoundSource source) => _sources.Remove(source);

    internal void Add(SoundListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Remove(SoundListener listener) => _listeners.Remove(listener);

    /// <summary>Advances playback by <paramref name="seconds"/> of real time and renders it.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) return;
        _carry += seconds * (double)OutputRate;
        // A hair of slack so 1/60 s steps add up to whole clip lengths instead of one frame short.
        long frames = (long)Math.Floor(_carry + 1e-6);
        _carry -= frames;
        if (frames > 0) AdvanceFrames(frames);
    }

    /// <summary>Advances playback by an exact number of output frames.</summary>
    public void AdvanceFrames(long frames)
    {
        if (frames <= 0) return;
        ElapsedFrames += frames;
        if (Paused)
        {
            if (RenderOutput) WriteSilence((int)Math.Min(frames, _ringFrames));
            return;
        }
        UpdateTargets();
        // Only the newest ring-full can ever be heard; the rest just moves the sources on.
        long skip = RenderOutput ? Math.Max(0, frames - _ringFrames) : frames;
        if (skip > 0)
        {
            SkipAll(skip);
            if (RenderOutput) { DroppedFrames += _buffered; _buffered = 0; }
        }
        long left = frames - skip;
        bool first = true;
        while (left > 0)
        {
            int n = (int)Math.Min(left, ChunkFrames);
            MixChunk(n, first);
            WriteRing(n);
            first = false;
            left -= n;
        }
    }

    /// <summary>Takes up to <c>interleaved.Length / 2</c> stereo frames from the ring, oldest first;
    /// the rest of the span is filled with silence. Returns the frames that came from the ring.</summary>
    public int Read(Span<float> interleaved)
    {
        int n = Math.Min(interleaved.Length / OutputChannels, _buffered);
        int start = (_writeFrame - _buffered + _ringFrames) % _ringFrames;
        int first = Math.Min(n, _ringFrames - start);
        _ring.AsSpan(start * OutputChannels, first * OutputChannels).CopyTo(interleaved);
        _ring.AsSpan(0, (n - first) * OutputChannels).CopyTo(interleaved[(first * OutputChannels)..]);
        _buffered -= n;
        interleaved[(n * OutputChannels)..].Clear();
        return n;
    }

    /// <summary>As <see cref="Read(Span{float})"/>, as 16-bit samples.</summary>
    public int Read(Span<short> interleaved)
    {
        int n = Math.Min(interleaved.Length / OutputChannels, _buffered);
        int start = (_writeFrame - _buffered + _ringFrames) % _ringFrames;
        int samples = n * OutputChannels, ringSamples = _ring.Length;
        int at = start * OutputChannels;
        for (int i = 0; i < samples; i++)
        {
            interleaved[i] = WavFormat.ToShort(_ring[at]);
            if (++at == ringSamples) at = 0;
        }
        _buffered -= n;
        interleaved[samples..].Clear();
        return n;
    }

    /// <summary>Drops everything buffered (a host that starts its device late).</summary>
    public void ClearBuffer()
    {
        _buffered = 0;
        _writeFrame = 0;
    }

    // ---------- mixing ----------

    private void UpdateTargets()
    {
        var listener = Listener;
        Vector3 lp = default, lr = Vector3.UnitX;
        if (listener != null) { lp = listener.Position; lr = listener.Right; }
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            float gain = s.Mute ? 0 : s.Volume * _master * _groupVolume[s.Group];
            float pan = s.PanStereo;
            float blend = s.SpatialBlend;
            if (blend > 0 && listener != null && gain > 0)
            {
                Vector3 d = s.Node.Position - lp;
                float dist = d.Length();
                float att = Attenuation(dist, s.MinDistance, s.MaxDistance, s.Rolloff);
                gain *= 1 + (att - 1) * blend;
                float side = dist > 1e-4f ? Vector3.Dot(d, lr) / dist : 0;
                pan += (side * SpatialPanWidth - pan) * blend;
            }
            s.TargetLeft = gain * MathF.Min(1, 1 - pan);
            s.TargetRight = gain * MathF.Min(1, 1 + pan);
        }
    }

    /// <summary>The distance gain of a fully spatial source.</summary>
    public static float Attenuation(float distance, float min, float max, SoundRolloff rolloff)
    {
        if (distance <= min) return 1;
        if (distance >= max) return 0;
        return rolloff == SoundRolloff.Linear ? 1 - (distance - min) / (max - min) : min / distance;
    }

    private void SkipAll(long frames)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Held) continue;
            double moved = s.Pitch * (double)frames;
            if (s.MainActive && !SkipVoice(ref s.Main, s.Looping, moved)) s.MainEnded();
            for (int k = s.OneShots.Count - 1; k >= 0; k--)
            {
                var shot = s.OneShots[k];
                if (SkipVoice(ref shot, false, moved)) s.OneShots[k] = shot;
                else s.OneShots.RemoveAt(k);
            }
        }
    }

    private void MixChunk(int n, bool ramp)
    {
        var mix = _chunk.AsSpan(0, n * OutputChannels);
        mix.Clear();
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Held) continue;
            float pitch = s.Pitch;
            if (s.MainActive && !MixVoice(ref s.Main, s.Looping, pitch, s.TargetLeft, s.TargetRight, mix, n, ramp))
                s.MainEnded();
            if (s.OneShots.Count == 0) continue;
            var shots = CollectionsMarshal.AsSpan(s.OneShots);
            for (int k = shots.Length - 1; k >= 0; k--)
            {
                ref var shot = ref shots[k];
                float scale = shot.Scale;
                if (!MixVoice(ref shot, false, pitch, s.TargetLeft * scale, s.TargetRight * scale, mix, n, ramp))
                    s.OneShots.RemoveAt(k);
            }
        }
    }

    /// <summary>Adds <paramref name="n"/> output frames of one voice into <paramref name="mix"/>,
    /// resampling by linear interpolation. Returns false when a non-looping voice has reached its end.</summary>
    private static bool MixVoice(ref Voice v, bool loop, float pitch, float targetLeft, float targetRight,
        Span<float> mix, int n, bool ramp)
    {
        var clip = v.Clip;
        int len = clip.FrameCount;
        if (len == 0) return false;
        if (!v.Primed) { v.LastLeft = targetLeft; v.LastRight = targetRight; v.Primed = true; }
        double step = pitch * (double)clip.SampleRate / OutputRate;
        float l = v.LastLeft, r = v.LastRight, dl = 0, dr = 0;
        v.LastLeft = targetLeft;
        v.LastRight = targetRight;
        if (step <= 0) return true;
        if (ramp && (l != targetLeft || r != targetRight))
        {
            dl = (targetLeft - l) / n;
            dr = (targetRight - r) / n;
        }
        else
        {
            l = targetLeft;
            r = targetRight;
        }
        if (l == 0 && r == 0 && dl == 0 && dr == 0) return SkipVoice(ref v, loop, pitch * (double)n);

        float[] d = clip.Data;
        bool mono = clip.Channels == 1;
        double pos = v.Position;
        int o = 0;
        while (o < n)
        {
            if (pos >= len)
            {
                if (!loop) { v.Position = pos; return false; }
                pos -= Math.Floor(pos / len) * len;
            }
            // Frames that can be read without looking past the clip's last sample.
            double room = len - 1 - pos;
            int run = room > step ? (int)Math.Min(room / step, n - o) : 0;
            int end = o + run;
            if (mono) MixMonoRun(d, mix, ref o, end, ref pos, step, ref l, ref r, dl, dr);
            else MixStereoRun(d, mix, ref o, end, ref pos, step, ref l, ref r, dl, dr);
            if (o >= n) break;

            MixLastSample(d, mono, len, loop, mix, o, pos, l, r);
            l += dl; r += dr;
            pos += step;
            o++;
        }
        if (pos >= len)
        {
            if (!loop) { v.Position = pos; return false; }
            pos -= Math.Floor(pos / len) * len;
        }
        v.Position = pos;
        return true;
    }

    // The inner loops work on locals and hand them back once, so the per-sample code stays as tight as inline.
    private static void MixMonoRun(float[] d, Span<float> mix, ref int oRef, int end, ref double posRef, double step,
        ref float lRef, ref float rRef, float dl, float dr)
    {
        int o = oRef;
        double pos = posRef;
        float l = lRef, r = rRef;
        for (; o < end; o++)
        {
            int i = (int)pos;
            float f = (float)(pos - i);
            float a = d[i];
            float s = a + (d[i + 1] - a) * f;
            mix[2 * o] += s * l;
            mix[2 * o + 1] += s * r;
            l += dl; r += dr;
            pos += step;
        }
        oRef = o;
        posRef = pos;
        lRef = l;
        rRef = r;
    }

    private static void MixStereoRun(float[] d, Span<float> mix, ref int oRef, int end, ref double posRef, double step,
        ref float lRef, ref float rRef, float dl, float dr)
    {
        int o = oRef;
        double pos = posRef;
        float l = lRef, r = rRef;
        for (; o < end; o++)
        {
            int i = (int)pos;
            float f = (float)(pos - i);
            int j = 2 * i;
            float a = d[j], b = d[j + 1];
            mix[2 * o] += (a + (d[j + 2] - a) * f) * l;
            mix[2 * o + 1] += (b + (d[j + 3] - b) * f) * r;
            l += dl; r += dr;
            pos += step;
        }
        oRef = o;
        posRef = pos;
        lRef = l;
        rRef = r;
    }

    /// <summary>The clip's last sample: interpolated toward the start when looping, else held.</summary>
    private static void MixLastSample(float[] d, bool mono, int len, bool loop, Span<float> mix, int o, double pos, float l, float r)
    {
        int i = (int)pos;
        float f = (float)(pos - i);
        int next = i + 1 < len ? i + 1 : (loop ? 0 : i);
        if (mono)
        {
            float a = d[i];
            float s = a + (d[next] - a) * f;
            mix[2 * o] += s * l;
            mix[2 * o + 1] += s * r;
        }
        else
        {
            float a = d[2 * i], b = d[2 * i + 1];
            mix[2 * o] += (a + (d[2 * next] - a) * f) * l;
            mix[2 * o + 1] += (b + (d[2 * next + 1] - b) * f) * r;
        }
    }

    /// <summary>Moves a voice on without rendering it; <paramref name="outputFrames"/> is already scaled by pitch.</summary>
    private static bool SkipVoice(ref Voice v, bool loop, double outputFrames)
    {
        var clip = v.Clip;
        int len = clip.FrameCount;
        if (len == 0) return false;
        v.Position += outputFrames * clip.SampleRate / OutputRate;
        if (v.Position < len) return true;
        if (!loop) return false;
        v.Position -= Math.Floor(v.Position / len) * len;
        return true;
    }

    private void WriteRing(int n)
    {
        var src = _chunk.AsSpan(0, n * OutputChannels);
        for (int i = 0; i < src.Length; i++)
        {
            float s = src[i];
            src[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        Push(src, n);
    }

    private void WriteSilence(int n)
    {
        while (n > 0)
        {
            int c = Math.Min(n, ChunkFrames);
            var span = _chunk.AsSpan(0, c * OutputChannels);
            span.Clear();
            Push(span, c);
            n -= c;
        }
    }

    private void Push(ReadOnlySpan<float> src, int n)
    {
        int over = _buffered + n - _ringFrames;
        if (over > 0)
        {
            DroppedFrames += over;
            _buffered -= over;
        }
        int first = Math.Min(n, _ringFrames - _writeFrame);
        src[..(first * OutputChannels)].CopyTo(_ring.AsSpan(_writeFrame * OutputChannels));
        src[(first * OutputChannels)..].CopyTo(_ring);
        _writeFrame = (_writeFrame + n) % _ringFrames;
        _buffered += n;
    }
}
