namespace Kerbside.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void AttachWheels(PhysicsBody b) { }
    private void DetachWheels(PhysicsBody b) { }
    private void BeforeVehicleStep(float dt) { }
    private void AfterVehicleStep(float dt) { }
    private void OnPreSubStep(Jitter2.TimeStep ts) { }
}
