using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Runs its <see cref="actions"/> on the one kind of call it is set to answer: as it is switched on,
/// on "Trigger", "TriggerA", "TriggerB" or an animation's event. <see cref="Receiver.All"/> answers
/// only a direct <see cref="TriggerAction"/>; <see cref="Receiver.None"/> answers nothing.
/// </summary>
public sealed class ActionEvents : Behaviour
{
    public enum Receiver { None = 0, All = 1, WhenEnabled = 2, Trigger = 3, TriggerA = 4, TriggerB = 5, AnimTrigger = 6 }

    public Receiver modeReceiver = Receiver.All;
    public bool disableOnComplete, dontDisableThis, runOnce;
    public EventActions actions = new();

    protected override void OnEnable()
    {
        if (modeReceiver == Receiver.WhenEnabled && Node.ActiveInHierarchy && Enabled) TriggerAction();
    }

    public void Trigger() { if (modeReceiver == Receiver.Trigger) TriggerAction(); }
    public void TriggerA() { if (modeReceiver == Receiver.TriggerA) TriggerAction(); }
    public void TriggerB() { if (modeReceiver == Receiver.TriggerB) TriggerAction(); }
    public void animTrigger(object? _) { if (modeReceiver == Receiver.AnimTrigger) TriggerAction(); }

    /// <summary>Runs the actions, unless this behaviour is off (or its node is) or it answers nothing.</summary>
    public void TriggerAction()
    {
        if (!IsActiveAndEnabled || modeReceiver == Receiver.None) return;
        run();
    }

    public void run()
    {
        actions.Run(Node, () => disableOnComplete = !dontDisableThis);
        if (runOnce) Enabled = false;
        if (disableOnComplete) Node.SetActive(false);
    }
}
