using Kerbside.Engine.Core;

namespace Kerbside.Game.Route;

/// <summary>A place at a stop where a waiting passenger stands, facing the way the marker faces.</summary>
public sealed class PassengerSpawnPoint : Behaviour
{
}
