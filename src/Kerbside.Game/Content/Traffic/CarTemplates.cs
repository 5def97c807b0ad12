using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// The car templates: one per model, each copy in one of the model's colours drawn at random.
/// <see cref="Traffic"/> is the city traffic's mix (special vehicles among them); <see cref="Of"/>
/// gives the template of one model, and <see cref="CarBuilder.Build"/> builds a car directly.
/// </summary>
public static class CarTemplates
{
    private static readonly Dictionary<CarModel, Prefab> ByModel = new();
    private static readonly object Gate = new();

    /// <summary>The template of a model, with or without the traffic driver.</summary>
    public static Prefab Of(CarModel model)
    {
        lock (Gate)
        {
            if (!ByModel.TryGetValue(model, out var prefab)) ByModel[model] = prefab = new Prefab(model.Name, () => CarBuilder.Build(model));
            return prefab;
        }
    }

    /// <summary>
    /// What the population draws from, uniformly: ordinary cars several times over and each special
    /// vehicle once, so about one car in seven is a police car, an ambulance or a fire truck.
    /// </summary>
    public static IReadOnlyList<Prefab> Traffic => traffic.Value;

    private static readonly Lazy<Prefab[]> traffic = new(() =>
    [
        Of(CarModels.Hatchback), Of(CarModels.Hatchback), Of(CarModels.Hatchback),
        Of(CarModels.Saloon), Of(CarModels.Saloon), Of(CarModels.Saloon),
        Of(CarModels.Estate), Of(CarModels.Estate),
        Of(CarModels.Van), Of(CarModels.Van),
        Of(CarModels.TaxiCab), Of(CarModels.TaxiCab),
        Of(CarModels.Pickup), Of(CarModels.Pickup),
        Of(CarModels.Police), Of(CarModels.Ambulance), Of(CarModels.FireTruck),
    ]);
}
