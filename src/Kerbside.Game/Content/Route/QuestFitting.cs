using Kerbside.Engine.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Route;

namespace Kerbside.Game.Content.Route;

/// <summary>
/// Puts the behaviours on the extras the city left for them: a station marker on each gas station,
/// the secrets with their gifts, and the quest markers with the people who wait at them.
/// </summary>
public static class QuestFitting
{
    public static void Fit(City city, IReadOnlyList<Prefab> people)
    {
        foreach (var station in city.GasStations)
            if (station.Node.GetBehaviour<GasStation>() == null) station.Node.AddBehaviour<GasStation>();

        foreach (var s in city.Secrets)
        {
            if (s.Node.GetBehaviour<Secret>() != null) continue;
            var e = s.Entry;
            s.Node.AddBehaviour(new Secret
            {
                secretType = e.type switch { "Fuel" => SecretType.Fuel, "Bus" => SecretType.Bus, _ => SecretType.Coins },
                amountInt = e.amount,
                amountFloat = e.fuel,
                busIndex = e.busIndex,
                // The bus's own name, as the garage shows it; the map's text only for a bus the game does not have.
                displayName = e.busIndex >= 0 && e.busIndex < Buses.BusTemplates.Models.Length ? Buses.BusTemplates.Models[e.busIndex].DisplayName : e.displayName,
                mat = s.Material,
            });
        }

        int k = 0;
        foreach (var q in city.QuestMarkers)
        {
            if (q.Node.GetBehaviour<QuestMarker>() != null) continue;
            var e = q.Entry;
            q.Node.AddBehaviour(new QuestMarker
            {
                questType = e.questType,
                reward = e.reward,
                questString = e.questString,
                material = q.Material,
            });
            // Hidden before anyone wakes: the people wait, and draw their chances, only once their quest is on.
            q.Node.SetActive(false);
            if (people.Count == 0) continue;
            foreach (var spot in q.PeopleSpots)
                q.Node.Scene!.Instantiate(people[k++ % people.Count], spot.Position, spot.Rotation, q.Node);
        }
    }
}
