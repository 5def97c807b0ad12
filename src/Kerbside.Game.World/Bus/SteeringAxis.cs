namespace Kerbside.Game.Bus;

/// <summary>The local axis about which the cab's steering-wheel model turns.</summary>
public enum SteeringAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
