using Kerbside.Game.Content;
namespace Kerbside.Game.Level;

// The camera views: the cab view shows the mirrors and hides the driver figure.
public partial class GameManager
{
    /// <summary>Stores the active view; view 3 is the driver's seat.</summary>
    public void setActiveCamIndex(int index)
    {
        activeCamIndex = index;
        if (bus == null) return;
        bool cab = index == 3;
        bus.Node.Find(VehicleNodes.MirrorsPath)?.SetActive(cab);
        bus.Node.Find(VehicleNodes.Driver)?.SetActive(!cab);
    }
}
