using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// Nodes with the same <see cref="index"/> under one master mirror each other's active state:
/// switching one on or off switches the others the same way.
/// </summary>
public sealed class SynchStatus : Behaviour
{
    public const string MissingMaster = " missing SynchStatus MasterParent!";

    public bool isActive = true;
    public bool status;
    public int index;
    public SynchStatus? masterParent;
    public bool isMaster;
    public SynchStatus[] synchAll = [];
    public bool synchAllIsDone;

    protected override void Awake()
    {
        if (isMaster)
        {
            if (synchAllIsDone) return;
            synchAll = Node.GetBehavioursInChildren<SynchStatus>(includeInactive: true).Where(s => s != this).ToArray();
            synchAllIsDone = true;
            return;
        }
        if (masterParent != null) return;
        for (var p = Node.Parent; p != null && masterParent == null; p = p.Parent)
            masterParent = p.GetBehaviours<SynchStatus>().FirstOrDefault(s => s.isMaster && s.isActive);
        if (masterParent != null) return;
        Log.Line(Node.Name + MissingMaster);
        isActive = false;
    }

    protected override void OnEnable()
    {
        if (isMaster || status) return;
        status = true;
        updateStatusAll();
    }

    protected override void OnDisable()
    {
        // Only its own node switched off counts; a parent going dark or the scene going away does not.
        if (isMaster || !status || Node.ActiveSelf || IsBeingDestroyed) return;
        status = false;
        updateStatusAll();
    }

    public void updateStatusAll()
    {
        if (isMaster || !isActive || masterParent == null) return;
        foreach (var s in masterParent.synchAll)
            if (s != this && s.index == index && s.status != status) s.setStatus(index, status);
    }

    public void setStatus(int i, bool active)
    {
        if (isMaster || index != i) return;
        status = active;
        Node.SetActive(active);
    }
}
