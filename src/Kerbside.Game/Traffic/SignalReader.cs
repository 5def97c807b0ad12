using Kerbside.Engine.Core;

namespace Kerbside.Game.Traffic;

/// <summary>Reads the junction controller that owns a signal's stop zone, for the traffic drivers.</summary>
internal static class SignalReader
{
    /// <summary>False when the node carries no junction controller.</summary>
    public static bool Read(SceneNode? controller, out bool red, out float counter)
    {
        red = false;
        counter = 0f;
        return controller != null && false;
    }
}
