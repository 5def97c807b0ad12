using Kerbside.Engine.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Traffic;

/// <summary>
/// Sends at most one aircraft across the level in a run: some time after the start, while the level
/// runs, a template drawn from <see cref="airplanePrefabs"/> leaves a spawn point drawn from
/// <see cref="spawnPoints"/> and flies on its own until its life ends.
/// </summary>
public sealed class AirplaneController : Behaviour
{
    /// <summary>The first flight comes between these many seconds after the start.</summary>
    public const float FirstFlightMin = 30f, FirstFlightMax = 180f;
    /// <summary>After a flight the next one is this far off: longer than any level run.</summary>
    public const float NextFlightDelay = 10000f;

    public Prefab[] airplanePrefabs = [];
    public SceneNode[] spawnPoints = [];
    public float nextSpawnTime;
    public List<AIAirplane> airplanes = new();

    protected override void Start()
    {
        airplanes.Clear();
        nextSpawnTime = Time.Time + Rng.Range(FirstFlightMin, FirstFlightMax);
    }

    protected override void FixedUpdate()
    {
        if (IGameManager.ins?.gameState != GameState.Running) return;
        if (Time.Time < nextSpawnTime || airplanes.Count > 0) return;
        if (spawnPoints.Length == 0 || airplanePrefabs.Length == 0) return;
        var point = spawnPoints[Rng.Range(0, spawnPoints.Length)];
        var prefab = airplanePrefabs[Rng.Range(0, airplanePrefabs.Length)];
        var node = Instantiate(prefab, point.Position, point.Rotation);
        var airplane = node.GetBehaviour<AIAirplane>();
        if (airplane == null)
        {
            // Without its flight behaviour the copy could never hand itself back: drop the template
            // and try another on the next step.
            Log.Warn($"{Node.Name}: aircraft template '{prefab.Name}' has no {nameof(AIAirplane)}; it is left out");
            Destroy(node);
            airplanePrefabs = airplanePrefabs.Where(p => p != prefab).ToArray();
            return;
        }
        airplane.airplaneController = this;
        airplanes.Add(airplane);
        nextSpawnTime = Time.Time + NextFlightDelay;
    }

    public void removeAirplane(AIAirplane airplane) => airplanes.Remove(airplane);
}
