using Kerbside.Engine.Core;
using Kerbside.Game.Route;

namespace Kerbside.Game.Level;

// The level's side of the route: the route's fields and operations under the level's names, and
// what an ended exchange means for the level (the fare paid, maybe the win, the doors to close).
public partial class GameManager
{
    private LevelRoute route => LevelRoute.Of(Scene);

    public BusStop[] busStops { get => route.busStops; set => route.busStops = value; }
    /// <summary>The stop whose zone the bus is in, set by the stop itself.</summary>
    public Behaviour? currentBusStop { get => route.currentBusStop; set => route.currentBusStop = value; }
    public int targetBusStopIndex { get => route.targetBusStopIndex; set => route.targetBusStopIndex = value; }
    public SceneNode? targetBusStop { get => route.targetBusStop; set => route.targetBusStop = value; }
    public List<SceneNode> passengers { get => route.passengers; set => route.passengers = value; }
    public bool loadingPassengers { get => route.loadingPassengers; set => route.loadingPassengers = value; }
    public int passengersOnBoard { get => route.passengersOnBoard; set => route.passengersOnBoard = value; }
    public int passengersToLoad { get => route.passengersToLoad; set => route.passengersToLoad = value; }
    public int loadedPassengers { get => route.loadedPassengers; set => route.loadedPassengers = value; }
    public int passengersToGetoff { get => route.passengersToGetoff; set => route.passengersToGetoff = value; }
    public int gotOffPassengers { get => route.gotOffPassengers; set => route.gotOffPassengers = value; }

    public SceneNode? getTargetBusStop() => route.getTargetBusStop();
    public void nextBusStop() => route.nextBusStop();
    public string getTargetBusStopName() => route.getTargetBusStopName();
    /// <summary>Sets the index only; the target node stays as it was.</summary>
    public void setTargetBusStopIndex(int index) => route.targetBusStopIndex = index;
    public int getTargetBusStopIndex() => route.targetBusStopIndex;
    public void setCurrentBusStop(BusStop? busStop) => route.currentBusStop = busStop;
    public bool isVisibleToBus(SceneNode node) => route.isVisibleToBus(node);

    public void OnStartLoadingPassengers(int passengerCount, BusStop busStop) => route.OnStartLoadingPassengers(passengerCount, busStop);
    public void addPassengerOnBoard(SceneNode passenger) => route.addPassengerOnBoard(passenger);
    public void removePassengerFromBus(SceneNode passenger) => route.removePassengerFromBus(passenger);
    internal void dropExpectedPassengers(int count) => route.dropExpectedPassengers(count);
    public void OnPassengersLoaded(int amount) => route.OnPassengersLoaded(amount);
    /// <summary>Passengers boarded in this level run; alighting does not lower it.</summary>
    public int getPassengersOnBoard() => route.passengersOnBoard;

    // An exchange ended: the bus may go, the doors should close and the level may be won.
    private void onExchanged(int amount)
    {
        if (passengersOnBoard > 5) busAmbiance?.SendMessage(nameof(Bus.BusAmbiance.playDefaultAmbiance));
        if (earnedCoins >= targetCoins) completeLevel();
        showFeedbackMessage("Close the doors", 0);
        showDoorsButtonFlasher();
    }
}
