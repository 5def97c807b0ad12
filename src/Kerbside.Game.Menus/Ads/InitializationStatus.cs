namespace Kerbside.Game.Ads;

/// <summary>What the advertising service reports when it has started: how many ads it can offer.</summary>
public sealed record InitializationStatus(bool Ready, int Creatives, string Message);
