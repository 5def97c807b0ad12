using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

/// <summary>
/// Marks a gas station, so that the quest manager can list the stations and guide a bus low on fuel
/// to the nearest one. The refuelling itself starts from the station's zone tagged "GasStation".
/// </summary>
public sealed class GasStation : Behaviour
{
    /// <summary>The tag of the refuelling zone the bus's sensor reports.</summary>
    public const string ZoneTag = Tags.GasStation;
}
