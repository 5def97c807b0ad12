namespace Kerbside.Game.Content;

/// <summary>
/// Names and paths of the vehicles' nodes that their builders make and behaviours find: named once, so a
/// renamed node breaks the build, not the game. Paths are below the vehicle's root.
/// </summary>
public static class VehicleNodes
{
    public const string Body = "Body";
    public const string Mirrors = "Mirrors";
    public const string MirrorsPath = Body + "/" + Mirrors;
    public const string Driver = "Driver";
    // The passengers' paths in and out of the bus.
    public const string PassengerWaypoints = "PassengerWaypoints";
    public const string PassengerWaypointsGetOff = "PassengerWaypointsGetOff";

    // The lamps: "Lights" holds the brake lights and the left and right signals.
    public const string Lights = "Lights";
    public const string BrakeLights = "BrakeLights";
    public const string SignalLights = "SignalLights";
    public const string Left = "Left";
    public const string Right = "Right";
    /// <summary>The articulated bus's rear lamps, handed to its rear section.</summary>
    public const string Blinkers = "Blinkers";

    // The camera rig and the views the cameras take.
    public const string CamRig = "CamRig";
    public const string CamLookAtTarget = "CamLookAtTarget";
    public const string CamPosition = "CamPosition";
    public const string CamRearLowPosition = "CamRearLowPosition";
    public const string CamDriverPosition = "CamDriverPosition";
    public const string CamLeftPosition = "CamLeftPosition";
    public const string CamRightPosition = "CamRightPosition";
    public const string CamFrontPosition = "CamFrontPosition";
    public const string CamDriverPositionPath = CamRig + "/" + CamDriverPosition;

    // On police cars, for the crash scene: where the officer gets out and where the player looks from.
    public const string DriverSpawn = "DriverSpawn";
    public const string PlayerSpawn = "PlayerSpawn";
}
