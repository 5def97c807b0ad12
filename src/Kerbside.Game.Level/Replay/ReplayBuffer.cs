using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Replay;

/// <summary>
/// The last seconds of the level, one frame per physics step, in a ring allocated once: every
/// frame holds the poses of up to <see cref="SlotsPerFrame"/> nodes (the bus, its wheels, cars,
/// people), the bus's shown speed and doors, and the phase of every signal head.
/// </summary>
public sealed class ReplayBuffer
{
    public readonly int capacity;
    public readonly int SlotsPerFrame;
    public readonly int signalCount;

    private readonly SceneNode?[] _nodes;
    private readonly Vector3[] _positions;
    private readonly Quaternion[] _rotations;
    private readonly int[] _used;
    private readonly long[] _step;
    private readonly float[] _time, _speed;
    private readonly bool[] _doors;
    private readonly byte[] _signals;
    private long _written;
    private int _writing = -1;

    public ReplayBuffer(int frames, int slotsPerFrame, int signals)
    {
        capacity = Math.Max(2, frames);
        SlotsPerFrame = Math.Max(1, slotsPerFrame);
        signalCount = Math.Max(0, signals);
        _nodes = new SceneNode?[capacity * SlotsPerFrame];
        _positions = new Vector3[capacity * SlotsPerFrame];
        _rotations = new Quaternion[capacity * SlotsPerFrame];
        _used = new int[capacity];
        _step = new long[capacity];
        _time = new float[capacity];
        _speed = new float[capacity];
        _doors = new bool[capacity];
        _signals = new byte[capacity * signalCount];
    }

    /// <summary>Bytes the ring holds, for the note and the bench.</summary>
    public long Bytes => (long)capacity * SlotsPerFrame * (IntPtr.Size + 12 + 16) + capacity * (4 + 8 + 4 + 4 + 1) + (long)capacity * signalCount;

    /// <summary>Frames held, at most <see cref="capacity"/>.</summary>
    public int Count => (int)Math.Min(_written, capacity);
    /// <summary>Frames written since the level began.</summary>
    public long Written => _written;

    public void Clear() { _written = 0; _writing = -1; }

    // ---------- writing: Begin, Add the poses, then End ----------

    public void Begin(long step, float time, float speed, bool doorsOpen)
    {
        int f = (int)(_written % capacity);
        _writing = f;
        _used[f] = 0;
        _step[f] = step;
        _time[f] = time;
        _speed[f] = speed;
        _doors[f] = doorsOpen;
    }

    /// <summary>Adds a node's world pose to the frame being written; false when the frame is full.</summary>
    public bool Add(SceneNode node)
    {
        int f = _writing;
        if (f < 0 || _used[f] >= SlotsPerFrame) return false;
        int i = f * SlotsPerFrame + _used[f]++;
        _nodes[i] = node;
        _positions[i] = node.Position;
        _rotations[i] = node.Rotation;
        return true;
    }

    public void SetSignal(int index, int phase)
    {
        if (_writing >= 0 && index >= 0 && index < signalCount) _signals[_writing * signalCount + index] = (byte)phase;
    }

    public void End()
    {
        if (_writing < 0) return;
        _writing = -1;
        _written++;
    }

    // ---------- reading: frame 0 is the oldest held, Count − 1 the newest ----------

    private int ring(int frame)
    {
        if (frame < 0 || frame >= Count) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"the replay holds {Count} frames");
        long first = _written - Count;
        return (int)((first + frame) % capacity);
    }

    public int SlotCount(int frame) => _used[ring(frame)];
    public long StepOf(int frame) => _step[ring(frame)];
    public float TimeOf(int frame) => _time[ring(frame)];
    public float SpeedOf(int frame) => _speed[ring(frame)];
    public bool DoorsOf(int frame) => _doors[ring(frame)];
    public int SignalOf(int frame, int index) => _signals[ring(frame) * signalCount + index];

    public SceneNode? NodeOf(int frame, int slot, out Vector3 position, out Quaternion rotation)
    {
        int i = ring(frame) * SlotsPerFrame + slot;
        position = _positions[i];
        rotation = _rotations[i];
        return _nodes[i];
    }

    /// <summary>The held frame recorded at a physics step, or −1 when it is no longer (or not yet) held.</summary>
    public int FrameOfStep(long step)
    {
        int n = Count;
        if (n == 0) return -1;
        long newest = StepOf(n - 1);
        // Steps are consecutive while the level runs; search back when a pause broke the run.
        int guess = n - 1 - (int)Math.Clamp(newest - step, 0, n - 1);
        for (int f = guess; f >= 0 && f < n; f += StepOf(f) > step ? -1 : 1)
        {
            long s = StepOf(f);
            if (s == step) return f;
            if (s < step && (f + 1 >= n || StepOf(f + 1) > step)) return -1;
        }
        return -1;
    }
}
