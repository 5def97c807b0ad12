using System.Collections.Immutable;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Buses;

/// <summary>
/// The drivable buses, by the index the bus menu stores: 0 a 12 m city bus, 1 a shorter midibus,
/// 2 a long-distance coach, 3 an articulated bus. Every copy of one template carries the template's
/// name, so the stored fuel key of a bus never changes.
/// </summary>
public static class BusTemplates
{
    public static readonly ImmutableArray<BusModelInfo> Models =
    [
        new("CityBus", "City bus"),
        new("MidiBus", "Midibus"),
        new("Coach", "Coach"),
        new("ArticulatedBus", "Articulated bus"),
    ];

    private static readonly BusModel[] Specs =
    [
        BusModels.City,
        BusModels.Midi,
        BusModels.Coach,
        BusModels.Articulated,
    ];

    // Built once, under the lazy's lock: levels load on many threads at once.
    private static readonly Lazy<IReadOnlyList<Prefab>> _all =
        new(() => [.. Specs.Select(s => new Prefab(s.Name, () => withZoneSensor(BusBuilder.Build(s))))]);

    public static IReadOnlyList<Prefab> All => _all.Value;

    /// <summary>The bus's sensor for stop zones, stations and contacts sits beside its drivetrain; the root is what sight lines look for.</summary>
    private static SceneNode withZoneSensor(SceneNode bus)
    {
        bus.Tag = Tags.Bus;
        bus.AddBehaviour<Bus.ParkChecker>();
        var impactSound = new SceneNode("ImpactSound", bus).AddBehaviour<Kerbside.Engine.Audio.SoundSource>();
        bus.AddBehaviour(new Bus.BusImpacts { thudSound = BusSounds.Thud, source = impactSound });
        bus.AddBehaviour(new Bus.KerbBumps { bumpSound = BusSounds.KerbBump, source = impactSound });
        bus.AddBehaviour<Bus.BlockedHint>();
        return bus;
    }
}

/// <summary>A bus template's node name and the name shown to the player.</summary>
public sealed record BusModelInfo(string NodeName, string DisplayName);
