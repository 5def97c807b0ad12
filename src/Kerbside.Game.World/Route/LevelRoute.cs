using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Route;

/// <summary>
/// The level's route and its passengers, a service of the level's scene: one target stop at a time,
/// the stops forming a cycle, and the exchange at a stop (who gets off, who gets on, and the end of
/// it). The level's manager names these fields and operations as its own and hears
/// <see cref="exchanged"/> to pay and move on.
/// </summary>
public sealed class LevelRoute
{
    private readonly Scene scene;

    private LevelRoute(Scene scene) => this.scene = scene;

    public static LevelRoute Of(Scene scene) => scene.GetService(static s => new LevelRoute(s));

    /// <summary>The player's bus, which boarding passengers ride in; set by the level when it spawns it.</summary>
    public SceneNode? bus;
    /// <summary>Every stop of the level; only the count is used here.</summary>
    public BusStop[] busStops = [];
    /// <summary>The stop whose zone the bus is in, set by the stop itself.</summary>
    public Behaviour? currentBusStop;
    public int targetBusStopIndex;
    public SceneNode? targetBusStop;
    /// <summary>False for a drive without a route (free driving): no stop ever becomes the target.</summary>
    public bool hasRoute = true;
    public List<SceneNode> passengers = new();
    public bool loadingPassengers;
    public int passengersOnBoard;
    public int passengersToLoad, loadedPassengers, passengersToGetoff, gotOffPassengers;

    /// <summary>An exchange ended with this many boarded, before the route moves on.</summary>
    public event Action<int>? exchanged;

    /// <summary>Forgets the last run: nobody aboard, no exchange.</summary>
    public void reset()
    {
        passengers = new List<SceneNode>();
        loadingPassengers = false;
        loadedPassengers = passengersToGetoff = passengersOnBoard = passengersToLoad = gotOffPassengers = 0;
    }

    // ---------- the route ----------

    /// <summary>The target stop's anchor, or null when the scene lacks it.</summary>
    public SceneNode? getTargetBusStop() => targetBusStop;

    /// <summary>Moves the route on to the next stop, from the last back to the first.</summary>
    public void nextBusStop()
    {
        if (!hasRoute) return;
        targetBusStopIndex += 1;
        if (targetBusStopIndex > busStops.Length - 1) targetBusStopIndex = 0;
        targetBusStop = scene.Find(getTargetBusStopName());
    }

    public string getTargetBusStopName() => BusStop.AnchorPrefix + targetBusStopIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every layer but the stop and station zones: a zone in the way does not hide anything.</summary>
    private const int VisibilityMask = ~2;

    /// <summary>True when nothing stands between <paramref name="node"/> and the bus and the node lies ahead of it.</summary>
    public bool isVisibleToBus(SceneNode node)
    {
        var busNode = bus;
        if (busNode == null) return false;
        var toNode = node.Position - busNode.Position;
        float distance = toNode.Length();
        var dir = distance > 0.00001f ? toNode / distance : Vector3.Zero;

        var from = node.Position + node.Up;
        if (!PhysicsWorld.Of(scene).Linecast(from, busNode.Position, out var hit, VisibilityMask)) return false;
        return hit.Node.Tag == Tags.Bus && Vector3.Dot(dir, busNode.Forward) > 0;
    }

    // ---------- the exchange ----------

    /// <summary>Opens the exchange at <paramref name="busStop"/>: picks who alights and holds the bus until everyone has walked.</summary>
    public void OnStartLoadingPassengers(int passengerCount, BusStop busStop)
    {
        if (loadingPassengers) return;
        int n = passengers.Count;
        if (n > 1)
        {
            passengersToGetoff = Rng.Range(1, n / 2 + 1);
            // The earliest aboard leave first.
            for (int i = 0; i < passengersToGetoff; i++)
                if (i < passengers.Count) passengers[i].SendMessage(nameof(AIPeople.startGettingOffTheBus));
        }
        else
        {
            passengersToGetoff = 0;
            gotOffPassengers = 0;
        }
        currentBusStop = busStop;
        passengersToLoad = passengerCount;
        loadingPassengers = true;
    }

    /// <summary>A boarding passenger reached the last waypoint inside the bus.</summary>
    public void addPassengerOnBoard(SceneNode passenger)
    {
        loadedPassengers += 1;
        freezeWalker(passenger);
        if (bus != null) passenger.SetParent(bus, worldPositionStays: true);
        passengers.Add(passenger);
        checkPassengersExchanged();
    }

    /// <summary>A leaving passenger reached the last waypoint outside the bus; it is gone 30 s later.</summary>
    public void removePassengerFromBus(SceneNode passenger)
    {
        gotOffPassengers += 1;
        freezeWalker(passenger);
        passenger.SetParent(null, worldPositionStays: true);
        passengers.Remove(passenger);
        scene.Destroy(passenger, 30f);
        checkPassengersExchanged();
    }

    /// <summary>Waiting passengers that vanished before they could walk are no longer expected.</summary>
    public void dropExpectedPassengers(int count)
    {
        if (!loadingPassengers || count <= 0) return;
        Log.Warn($"{count} waiting passenger(s) are gone; the exchange goes on without them");
        passengersToLoad = Math.Max(loadedPassengers, passengersToLoad - count);
        checkPassengersExchanged();
    }

    private void checkPassengersExchanged()
    {
        if (passengersToGetoff == gotOffPassengers && passengersToLoad == loadedPassengers) OnPassengersLoaded(loadedPassengers);
    }

    /// <summary>Ends the exchange: the bus may go, the level hears of it, and the route moves on.</summary>
    public void OnPassengersLoaded(int amount)
    {
        if (!loadingPassengers) return;
        loadingPassengers = false;
        if (currentBusStop is BusStop stop) stop.OnPassengersLoaded();
        currentBusStop = null;
        passengersToLoad = loadedPassengers = passengersToGetoff = gotOffPassengers = 0;

        passengersOnBoard += amount;
        exchanged?.Invoke(amount);
        nextBusStop();
    }

    /// <summary>Passengers boarded in this level run; alighting does not lower it.</summary>
    public int getPassengersOnBoard() => passengersOnBoard;

    /// <summary>A walking passenger is moved by hand: no collider in the way, no body falling.</summary>
    private static void freezeWalker(SceneNode passenger)
    {
        var box = passenger.GetBehaviour<BoxCollider>();
        if (box != null) box.Enabled = false;
        var character = passenger.GetBehaviour<CharacterCollider>();
        if (character != null) character.Enabled = false;
        var body = passenger.GetBehaviour<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
    }
}
