using Kerbside.Engine.Core;
using Kerbside.Game.Content;

namespace Kerbside.Game.Cameras;

/// <summary>
/// The camera views of the level, a service of its scene: the cab view (view 3, the driver's seat)
/// shows the mirrors and hides the driver figure; every other view the other way round.
/// </summary>
public sealed class CabView
{
    public const int DriverSeat = 3;

    public static CabView Of(Scene scene) => scene.GetService(static _ => new CabView());

    /// <summary>The player's bus, set by the level when it spawns it.</summary>
    public SceneNode? bus;

    /// <summary>The active view, 1 to 6 as the camera rig counts them.</summary>
    public int view;

    /// <summary>Stores the active view and dresses the bus for it.</summary>
    public void show(int index)
    {
        view = index;
        if (bus == null) return;
        bool cab = index == DriverSeat;
        bus.Find(VehicleNodes.MirrorsPath)?.SetActive(cab);
        bus.Find(VehicleNodes.Driver)?.SetActive(!cab);
    }
}
