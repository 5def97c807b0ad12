/*
 * Wraps the two aircraft builders as prefabs and lists them for callers that want either one.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Aircraft;

/// <summary>The aircraft templates the level's sky draws from.</summary>
public static class AircraftTemplates
{
    public static readonly Prefab Airliner = new(AircraftBuilder.AirlinerName, AircraftBuilder.Airliner);
    public static readonly Prefab LightPlane = new(AircraftBuilder.LightPlaneName, AircraftBuilder.LightPlane);

    /// <summary>
    /// Static initialisers run in textual order, so this list must stay below the fields it holds.
    /// </summary>
    public static IReadOnlyList<Prefab> All { get; } = [Airliner, LightPlane];
}
