using Kerbside.Engine.Scripting;

namespace Kerbside.Game.Bus;

/// <summary>The script command <c>autopilot on|off</c>: the autopilot drives from the next frame, in this level and the next.</summary>
public static class AutopilotCommand
{
    public const string Verb = "autopilot";

    public static void Register() => ScriptVerbs.Register(Verb, "autopilot on|off",
        args => args.Count == 1 && args[0] is "on" or "off" ? null : "autopilot needs on or off",
        (loop, args) => AutopilotMode.Of(loop).engaged = args[0] == "on");
}
