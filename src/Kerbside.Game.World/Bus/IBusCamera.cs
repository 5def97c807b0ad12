namespace Kerbside.Game.Bus;

/// <summary>The main camera as the bus's keys and knocks reach it; the camera rig implements it.</summary>
public interface IBusCamera
{
    /// <summary>The next of the camera's views.</summary>
    void switchCamera();

    /// <summary>A knock of <paramref name="strength"/> that dies out over <paramref name="seconds"/>.</summary>
    void jolt(float strength, float seconds);
}
