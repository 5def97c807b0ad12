using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A timer read-out on its own node's text; the caller formats the time. The quest clock in the top panel is one.</summary>
public sealed class TimerText : Behaviour
{
    [ThreadStatic] public static TimerText? ins;

    public Text? text;

    protected override void Awake()
    {
        ins = this;
        text ??= GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void updateTimer(string value)
    {
        // The clock's box starts hidden, so it may be asked before it first wakes.
        text ??= GetBehaviour<Text>();
        if (text != null) text.Content = value;
    }
}
