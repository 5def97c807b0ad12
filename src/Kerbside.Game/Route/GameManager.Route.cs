using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The route: one target stop at a time, the stops forming a cycle.
public partial class GameManager
{
    /// <summary>The target stop's anchor, or null when the scene lacks it.</summary>
    public SceneNode? getTargetBusStop() => targetBusStop;

    /// <summary>Moves the route on to the next stop, from the last back to the first.</summary>
    public void nextBusStop()
    {
        if (!progress.hasTarget) return;
        targetBusStopIndex += 1;
        if (targetBusStopIndex > busStops.Length - 1) targetBusStopIndex = 0;
        targetBusStop = Scene.Find(getTargetBusStopName());
    }

    public string getTargetBusStopName() => "BusStop" + targetBusStopIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the index only; the target node stays as it was.</summary>
    public void setTargetBusStopIndex(int index) => targetBusStopIndex = index;

    public int getTargetBusStopIndex() => targetBusStopIndex;

    public void setCurrentBusStop(Route.BusStop? busStop) => currentBusStop = busStop;

    /// <summary>Every layer but the stop and station zones: a zone in the way does not hide anything.</summary>
    private const int VisibilityMask = ~2;

    /// <summary>True when nothing stands between <paramref name="node"/> and the bus and the node lies ahead of it.</summary>
    public bool isVisibleToBus(SceneNode node)
    {
        var busNode = bus?.Node;
        if (busNode == null) return false;
        var toNode = node.Position - busNode.Position;
        float distance = toNode.Length();
        var dir = distance > 0.00001f ? toNode / distance : Vector3.Zero;

        var from = node.Position + node.Up;
        if (!PhysicsWorld.Of(Scene).Linecast(from, busNode.Position, out var hit, VisibilityMask)) return false;
        return hit.Node.Tag == Tags.Bus && Vector3.Dot(dir, busNode.Forward) > 0;
    }

    // Quests keep their own state; until they exist no quest is ever active.
    partial void readQuestState(ref bool questActive, ref bool headingToGasStation);

    /// <summary>A quest is running: stop prompts and the too-fast warning keep off the feedback line.</summary>
    public bool isQuestActive()
    {
        bool quest = false, gas = false;
        readQuestState(ref quest, ref gas);
        return quest;
    }

    /// <summary>The quest manager is sending the bus to a gas station.</summary>
    public bool isHeadingToGasStation()
    {
        bool quest = false, gas = false;
        readQuestState(ref quest, ref gas);
        return gas;
    }
}
