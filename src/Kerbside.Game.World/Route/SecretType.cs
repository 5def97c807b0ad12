namespace Kerbside.Game.Route;

/// <summary>What a secret gives.</summary>
public enum SecretType
{
    Coins = 0,
    Bus = 1,
    Fuel = 2,
}
