namespace Kerbside.Game.Content.Dashboard;

/// <summary>
/// What one bus's dashboard reads: the speedometer's range in the shown unit and a diesel's
/// revolutions (idle, governed top, where the engine runs hot, the dial's red line and its end).
/// The rev counter follows the shown speed (idle at rest, rising to the governed revolutions), so
/// the speedometer's range also sets where on the dial the top speed sits.
/// </summary>
internal sealed record DashboardTuning
{
    public float SpeedoMax { get; init; } = 140;
    public float IdleRpm { get; init; } = 600;
    public float GovernedRpm { get; init; } = 2600;
    public float HotRpm { get; init; } = 2400;
    public float RedLineRpm { get; init; } = 2500;
    public float DialRpm { get; init; } = 3000;
    /// <summary>Share of a full tank the engine burns per minute idling.</summary>
    public float IdleFuelPerMinute { get; init; } = 0.004f;
    /// <summary>Share of a full tank per megajoule of work the engine does at the wheels.</summary>
    public float FuelPerMegajoule { get; init; } = 0.008f;

    public static readonly DashboardTuning Default = new();
}
