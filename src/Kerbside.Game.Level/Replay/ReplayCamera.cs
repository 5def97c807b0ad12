namespace Kerbside.Game.Replay;

/// <summary>Where the replay is watched from.</summary>
public enum ReplayCamera
{
    Chase = 0,
    Overhead = 1,
    Free = 2,
}
