using System.Collections;

namespace Kerbside.Engine.Core;

/// <summary>
/// A routine started on a behaviour: a C# iterator that yields <c>null</c> (wait one frame),
/// <see cref="Wait.Seconds"/> (game time), <see cref="Wait.Until"/>, another routine or iterator (wait for
/// it to finish). It ends when it returns, when it is stopped, or with its behaviour, node activity or scene.
/// </summary>
public sealed class TimedRoutine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal double WakeTime;
    internal Func<bool>? WaitCondition;
    internal TimedRoutine? WaitFor;
    internal long LastStepFrame = -1;

    internal TimedRoutine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Advances the routine to its next wait; false once finished.</summary>
    internal bool Step(double now)
    {
        while (!IsDone)
        {
            if (_stack.Count == 0) { IsDone = true; break; }
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (IsDone) break;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitSeconds w:
                    WakeTime = now + w.Seconds;
                    return true;
                case WaitUntil u:
                    WaitCondition = u.Condition;
                    return true;
                case TimedRoutine r:
                    WaitFor = r;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        return false;
    }
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>What a routine may yield.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static object? Frame => null;
}
