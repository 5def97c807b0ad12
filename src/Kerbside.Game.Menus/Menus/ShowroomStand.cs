using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;

namespace Kerbside.Game.Menus;

/// <summary>
/// Holds a vehicle on the showroom's turning stand. An articulated bus builds its rear section as a
/// node of its own at its first frame; the stand takes that section in too, so both halves turn
/// together and neither falls.
/// </summary>
public sealed class ShowroomStand : Behaviour
{
    public SceneNode? vehicle;
    /// <summary>The stand (the vehicle's parent) turns this many degrees a second.</summary>
    public float degreesPerSecond = 18f;

    protected override void Update()
    {
        var stand = Node.Parent;
        if (stand != null)
        {
            var e = stand.LocalEulerAngles;
            stand.LocalEulerAngles = e with { Y = e.Y + degreesPerSecond * Time.UnscaledDeltaTime };
        }
        var rear = vehicle?.GetBehaviour<ArticulatedBus>()?.rearBody;
        if (rear == null || rear.IsDestroyed || rear.Parent == vehicle) return;
        rear.Tag = VehicleSelectManager.TrailerTag;
        foreach (var b in rear.GetBehavioursInChildren<PhysicsBody>(includeInactive: true)) b.IsKinematic = true;
        rear.SetParent(vehicle, worldPositionStays: true);
    }
}
