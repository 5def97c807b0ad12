namespace Kerbside.Game.Replay;

/// <summary>What the replay marks on its timeline.</summary>
public enum ReplayEvent
{
    None = 0,
    Ticket = 1,
    Crash = 2,
    Failure = 3,
}
