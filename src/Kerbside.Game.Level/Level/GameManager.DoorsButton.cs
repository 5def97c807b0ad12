using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// The flashing frame of the doors button, asking the player to open the doors at a stop.
public partial class GameManager
{
    public void showDoorsButtonFlasher() => canvas?.Find(UiPaths.DoorsButtonFlashPath)?.SetActive(true);

    public void closeDoorsButtonFlasher() => canvas?.Find(UiPaths.DoorsButtonFlashPath)?.SetActive(false);
}
