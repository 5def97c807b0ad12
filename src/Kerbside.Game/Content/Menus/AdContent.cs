using System.Collections.Immutable;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Buses;

namespace Kerbside.Game.Content.Menus;

/// <summary>The ads the game's own provider offers: driving tips and the buses of the garage.</summary>
public static class AdContent
{
    public static readonly ImmutableArray<string> Tips =
    [
        "Open the doors only once the bus has stopped in the stop's zone.",
        "Every passenger who boards pays a fare of 10 coins.",
        "Run a red light and a ticket comes off your result.",
        "Low on fuel? Gas stations fill the tank while you wait.",
        "Five crashes end the level; the third leaves one star.",
        "Tab changes the camera view; F1 lists every key.",
    ];

    public static IReadOnlyList<AdCreative> Creatives()
    {
        var list = new List<AdCreative>();
        foreach (var tip in Tips) list.Add(new AdCreative(AdCreativeKind.Tip, "Driver's tip", tip));
        for (int i = 0; i < BusTemplates.Models.Length; i++)
            list.Add(new AdCreative(AdCreativeKind.Bus, "In the garage: " + BusTemplates.Models[i].DisplayName,
                i == 0 ? "Your first bus: reliable, nimble, and already yours." : "Earn the coins on your routes and drive it home."));
        return list;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameLoop, LocalAdService> services = new();

    /// <summary>The ad service of a game: one per loop, started by its first scene and shared by every scene after.</summary>
    public static LocalAdService For(GameLoop loop) =>
        services.GetValue(loop, _ => new LocalAdService(new AdViews(), Creatives(), AdsSettings.AllUnits));
}
