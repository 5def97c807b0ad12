namespace Kerbside.Game.Bus;

/// <summary>Which wheels of the bus receive motor torque.</summary>
public enum DriveType
{
    RearWheelDrive = 0,
    FrontWheelDrive = 1,
    AllWheelDrive = 2,
}
