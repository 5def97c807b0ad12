using Kerbside.Game.Cameras;

namespace Kerbside.Game.Level;

// The level's side of the camera views: the view index as the level's field, kept by the cab view.
public partial class GameManager
{
    private CabView cabView => CabView.Of(Scene);

    /// <summary>The active camera view; view 3 is the driver's seat.</summary>
    public int activeCamIndex
    {
        get => cabView.view;
        set => cabView.view = value;
    }

    /// <summary>Stores the active view and shows or hides the mirrors and the driver for it.</summary>
    public void setActiveCamIndex(int index) => cabView.show(index);
}
