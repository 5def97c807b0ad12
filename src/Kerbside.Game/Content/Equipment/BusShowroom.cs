using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Content.Equipment;

/// <summary>
/// Fits a bus template for the showroom: the front doorway's leaves swing on their pivots, and a pair
/// of showroom turn lamps (copies of the bus's own, dark until the showroom blinks them) stand ready.
/// In a level all of it stays still and dark.
/// </summary>
public static class BusShowroom
{
    public static void Fit(SceneNode bus)
    {
        var doorways = bus.Find("Body/Doors");
        // The front doorway: the last one along the bus.
        SceneNode? front = null;
        if (doorways != null)
            foreach (var d in doorways.Children)
                if (d.Find("Leaf1") != null && (front == null || d.Find("Leaf1")!.LocalPosition.Z > front.Find("Leaf1")!.LocalPosition.Z)) front = d;
        if (front != null)
            front.AddBehaviour(new BusDoors { doorPivot1 = front.Find("Leaf1"), doorPivot2 = front.Find("Leaf2"), openDirectionOut = false });

        var lamps = new SceneNode("ShowroomLamps", bus);
        var showoff = new BusShowoff
        {
            doors = front,
            signalLampL = copyLamp(bus.Find("Lights/SignalLights/Left"), lamps),
            signalLampR = copyLamp(bus.Find("Lights/SignalLights/Right"), lamps),
        };
        bus.AddBehaviour(showoff);
    }

    private static SceneNode? copyLamp(SceneNode? lamp, SceneNode parent)
    {
        var source = lamp?.GetBehaviour<MeshRenderer>();
        if (lamp == null || source == null) return null;
        var node = new SceneNode(lamp.Name, parent);
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = source.Mesh;
        r.Material = source.Material;
        // Lit only by the showroom's blinking.
        r.Enabled = false;
        return node;
    }
}
