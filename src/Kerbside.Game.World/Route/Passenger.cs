using Kerbside.Engine.Core;

namespace Kerbside.Game.Route;

/// <summary>Marks a node as a passenger figure; nothing reads more than its presence.</summary>
public sealed class Passenger : Behaviour
{
}
