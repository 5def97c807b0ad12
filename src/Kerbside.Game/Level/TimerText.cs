using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A timer read-out on its own node's text; the caller formats the time.</summary>
public sealed class TimerText : Behaviour
{
    [ThreadStatic] public static TimerText? ins;

    public Text? text;

    protected override void Awake()
    {
        ins = this;
        text = GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void updateTimer(string value)
    {
        if (text != null) text.Content = value;
    }
}
