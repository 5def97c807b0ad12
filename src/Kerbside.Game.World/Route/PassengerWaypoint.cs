using Kerbside.Engine.Core;

namespace Kerbside.Game.Route;

/// <summary>A marker on a waypoint node inside the bus: the boarding and alighting paths of passengers.</summary>
public sealed class PassengerWaypoint : Behaviour
{
    /// <summary>Set in the template on the last marker of a path.</summary>
    public bool isLastWaypoint;
}
