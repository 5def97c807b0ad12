/*
 * Keeps delayed calls and routines in lists that Tick works through, calls first and routines
 * after them. New entries wait in separate lists until Tick merges them, so code run by Tick can
 * add more of its own kind without disturbing the pass. Stopping and cancelling by owner only mark
 * entries; Tick skips those and drops them at the end of the pass. A routine takes its first step
 * in Start, outside Tick, and is stored only if it has not finished.
 */
namespace Kerbside.Engine.Core;

/// <summary>
/// The routines and delayed calls of one scene, run on game time after Update. They stand still
/// while the time scale is 0 and end with their behaviour and their scene.
/// </summary>
public sealed class Scheduler
{
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<TimedRoutine> _newRoutines = new();
    private readonly List<DelayedCall> _calls = new();
    private readonly List<DelayedCall> _newCalls = new();
    private readonly GameTime _time;

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal Scheduler(GameTime time) => _time = time;

    public int RoutineCount => _routines.Count + _newRoutines.Count;
    public int PendingCallCount => _calls.Count + _newCalls.Count;

    internal void Start(TimedRoutine routine)
    {
        // The first step runs at once, as the caller expects code before the first yield to have run.
        routine.LastStepFrame = _time.FrameCount;
        if (routine.Step(_time.TimeAsDouble)) _newRoutines.Add(routine);
    }

    internal void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        if (MethodCache.Find(owner.GetType(), method).Length == 0)
        {
            Log.Warn($"Invoke: {owner.GetType().Name} has no method {method}");
            return;
        }
        // A negative delay counts as 0: with delay -1 at time 5, Due is 5. Even then the method
        // runs in a Tick, not here.
        _newCalls.Add(new DelayedCall { Owner = owner, Method = method, Due = _time.TimeAsDouble + Math.Max(0, delay), Repeat = repeat });
    }

    internal void CancelInvoke(Behaviour owner, string? method)
    {
        // PendingCallCount still includes marked calls until Tick removes them.
        foreach (var c in _calls) if (c.Owner == owner && (method == null || c.Method == method)) c.Cancelled = true;
        foreach (var c in _newCalls) if (c.Owner == owner && (method == null || c.Method == method)) c.Cancelled = true;
    }

    /// <summary>
    /// A one-shot call is marked before its method runs, so from inside that method it no longer
    /// counts.
    /// </summary>
    internal bool IsInvoking(Behaviour owner, string method)
    {
        foreach (var c in _calls) if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        foreach (var c in _newCalls) if (!c.Cancelled && c.Owner == owner && c.Method == method) return true;
        return false;
    }

    internal void StopRoutinesOf(Behaviour owner, string? name = null)
    {
        foreach (var r in _routines) if (r.Owner == owner && (name == null || r.Name == name)) r.Stop();
        foreach (var r in _newRoutines) if (r.Owner == owner && (name == null || r.Name == name)) r.Stop();
    }

    internal void ForgetOwner(Behaviour owner)
    {
        StopRoutinesOf(owner);
        CancelInvoke(owner, null);
    }

    internal void Clear()
    {
        // A routine that is in the middle of a step sees IsDone and ends.
        foreach (var r in _routines) r.Stop();
        foreach (var r in _newRoutines) r.Stop();
        _routines.Clear(); _newRoutines.Clear(); _calls.Clear(); _newCalls.Clear();
    }

    /// <summary>Runs what is due. Called once per frame after Update.</summary>
    internal void Tick()
    {
        if (_time.TimeScale <= 0f) return;
        double now = _time.TimeAsDouble;
        long frame = _time.FrameCount;

        _calls.AddRange(_newCalls);
        _newCalls.Clear();
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            if (c.Due > now) continue;
            // Updated before the call, so a CancelInvoke from the method itself holds. Due
            // advances from its old value: with Due 1.0, Repeat 0.5 and now 2.2 the call runs
            // once, and the next Tick catches up on 1.5.
            if (c.Repeat > 0) c.Due += c.Repeat; else c.Cancelled = true;
            MethodCache.TryCall(c.Owner, c.Method, null);
        }
        _calls.RemoveAll(c => c.Cancelled);

        // Merged after the calls, so a routine started by one joins this pass, where LastStepFrame
        // holds back its second step.
        _routines.AddRange(_newRoutines);
        _newRoutines.Clear();
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.LastStepFrame == frame) continue; // started this frame: its next step is next frame
            if (r.WakeTime > now) continue;
            if (r.WaitCondition != null) { if (!r.WaitCondition()) continue; r.WaitCondition = null; }
            // A stopped routine counts as done too. If the awaited one stands earlier in the list
            // and ends in this pass, the waiter continues in the same Tick.
            if (r.WaitFor != null) { if (!r.WaitFor.IsDone) continue; r.WaitFor = null; }
            r.LastStepFrame = frame;
            r.Step(now);
        }
        _routines.RemoveAll(r => r.IsDone);
    }
}
