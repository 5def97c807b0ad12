using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Bus;

/// <summary>
/// The front section of an articulated bus: before its first frame it builds the rear section at
/// <see cref="rearBodyPosition"/> (a node of its own, not a child) and hands it the rear lamps, so
/// they ride on the rear section.
/// </summary>
public sealed class ArticulatedBus : Behaviour
{
    public Prefab? rearBodyPrefab;
    /// <summary>Where the rear section starts: the joint.</summary>
    public SceneNode? rearBodyPosition;
    public SceneNode? rearBody;
    public SceneNode? brakeLampL, brakeLampR, signalLampL, signalLampR, brakeLampL2, brakeLampR2, signalLampL2, signalLampR2, reverseLampL, reverseLampR;

    protected override void Start()
    {
        if (rearBodyPrefab == null || rearBodyPosition == null) return;
        rearBody = Instantiate(rearBodyPrefab, rearBodyPosition.Position, rearBodyPosition.Rotation);

        var blinkers = Node.FindDeep(VehicleNodes.Blinkers);
        SceneNode? lamp(string name)
        {
            var n = blinkers?.FindDeep(name);
            n?.SetParent(rearBody, worldPositionStays: true);
            return n;
        }
        brakeLampL = lamp(ArticulatedJoint.BrakeLampL);
        brakeLampR = lamp(ArticulatedJoint.BrakeLampR);
        signalLampL = lamp(ArticulatedJoint.SignalLampL);
        signalLampR = lamp(ArticulatedJoint.SignalLampR);
        brakeLampL2 = lamp(ArticulatedJoint.BrakeLampL2);
        brakeLampR2 = lamp(ArticulatedJoint.BrakeLampR2);
        signalLampL2 = lamp(ArticulatedJoint.SignalLampL2);
        signalLampR2 = lamp(ArticulatedJoint.SignalLampR2);
        reverseLampL = lamp(ArticulatedJoint.ReverseLampL);
        reverseLampR = lamp(ArticulatedJoint.ReverseLampR);
    }

    protected override void OnDestroy()
    {
        // The rear section is a node of its own: it goes with the bus.
        if (rearBody != null && !rearBody.IsDestroyed) Destroy(rearBody);
    }
}
