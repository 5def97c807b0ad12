using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Bus;

/// <summary>
/// Whether the autopilot drives, kept per game loop so that it lasts from one level scene to the next
/// (the command line, a script's <c>autopilot on</c> and the menus' attract mode set it).
/// </summary>
public sealed class AutopilotMode
{
    private static readonly ConditionalWeakTable<GameLoop, AutopilotMode> modes = new();

    /// <summary>The autopilot drives the player's bus in every level scene while this is set.</summary>
    public bool engaged;
    /// <summary>At a level's end the autopilot presses "Next Level" (or "Restart" after a loss) and plays on.</summary>
    public bool playOn;

    public static AutopilotMode Of(GameLoop loop) => modes.GetValue(loop, _ => new AutopilotMode());
}
