using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>A timer read-out on its own node's text; the caller formats the time. The quest clock in the top panel is one.</summary>
public sealed class TimerText : Behaviour
{
    public static TimerText? ins => Scene.CurrentService<TimerText>();

    public Text? text;

    protected override void Awake()
    {
        Scene.SetService(this);
        text ??= GetBehaviour<Text>();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    public void updateTimer(string value)
    {
        // The clock's box starts hidden, so it may be asked before it first wakes.
        text ??= GetBehaviour<Text>();
        if (text != null) text.Content = value;
    }
}
