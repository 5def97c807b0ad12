namespace Kerbside.Engine.Core;

/// <summary>
/// Game time (scaled), unscaled time, frame and fixed-step times. Inside a fixed step
/// <see cref="DeltaTime"/> and <see cref="Time"/> read the fixed-step values, as physics code expects.
/// </summary>
public sealed class GameTime
{
    private double _time, _fixedTime, _unscaled;
    private float _frameDelta, _unscaledDelta;
    private float _timeScale = 1f;

    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many fixed steps per frame; a slower frame drops the backlog.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>0 freezes game time, fixed steps, routines and delayed calls.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public bool InFixedStep { get; internal set; }
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float FixedTime => (float)_fixedTime;
    public float UnscaledTime => (float)_unscaled;
    public float UnscaledDeltaTime => _unscaledDelta;
    public long FrameCount { get; private set; }
    public int FixedStepCount { get; private set; }
    /// <summary>Fixed steps dropped because frames came too slowly.</summary>
    public long DroppedFixedSteps { get; private set; }

    internal double Accumulator;

    /// <summary>Starts a frame of <paramref name="unscaledDelta"/> real seconds; returns how many fixed steps to run.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        _unscaledDelta = unscaledDelta;
        _unscaled += unscaledDelta;
        // A hitch never advances the game by more than the fixed steps it may run.
        double maxDelta = (double)FixedDeltaTime * MaxFixedStepsPerFrame;
        _frameDelta = (float)(Math.Min(unscaledDelta, maxDelta) * _timeScale);
        _time += _frameDelta;
        Accumulator += _frameDelta;
        // A little slack so 0.1 s of float time counts as five 0.02 s steps, not four.
        int steps = (int)Math.Floor(Accumulator / FixedDeltaTime + 1e-4);
        if (steps > MaxFixedStepsPerFrame)
        {
            DroppedFixedSteps += steps - MaxFixedStepsPerFrame;
            steps = MaxFixedStepsPerFrame;
            Accumulator = 0;
        }
        else
        {
            Accumulator -= steps * FixedDeltaTime;
            if (Accumulator < 0) Accumulator = 0;
        }
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
