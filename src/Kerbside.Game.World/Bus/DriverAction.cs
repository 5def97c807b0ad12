namespace Kerbside.Game.Bus;

/// <summary>What the player can do in a level with a key or a pad button; each has two bindings.</summary>
public enum DriverAction
{
    Gas, Brake, SteerLeft, SteerRight, HardBrake, Gear, Horn, Camera, Doors, Hazard,
    LeftSignal, RightSignal, Pause, Map, MiniMap, Dashboard, Cruise, Announce,
}

/// <summary>The gamepad's analogue controls, each with its own dead zone, sensitivity and curve.</summary>
public enum PadAxis { Steer, Gas, Brake }
