using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Bus;
using Kerbside.Game.Route;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Level;

// The passenger exchange at a stop: who gets off, who gets on, and the end of it.
public partial class GameManager
{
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
        if (bus != null) passenger.SetParent(bus.Node, worldPositionStays: true);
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
        Destroy(passenger, 30f);
        checkPassengersExchanged();
    }

    /// <summary>Waiting passengers that vanished before they could walk are no longer expected.</summary>
    internal void dropExpectedPassengers(int count)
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

    /// <summary>Ends the exchange: the bus may go, the doors should close, the level may be won and the route moves on.</summary>
    public void OnPassengersLoaded(int amount)
    {
        if (!loadingPassengers) return;
        loadingPassengers = false;
        if (currentBusStop is BusStop stop) stop.OnPassengersLoaded();
        currentBusStop = null;
        passengersToLoad = loadedPassengers = passengersToGetoff = gotOffPassengers = 0;

        passengersOnBoard += amount;
        if (passengersOnBoard > 5) busAmbiance?.SendMessage(nameof(BusAmbiance.playDefaultAmbiance));

        if (earnedCoins >= targetCoins) completeLevel();

        showFeedbackMessage("Close the doors", 0);
        showDoorsButtonFlasher();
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
