namespace Kerbside.Game.Level;

// The flashing frame of the doors button, asking the player to open the doors at a stop.
public partial class GameManager
{
    public void showDoorsButtonFlasher() => canvas?.Find("AccelerationControlPanel/DoorsButton/ButtonFlash")?.SetActive(true);

    public void closeDoorsButtonFlasher() => canvas?.Find("AccelerationControlPanel/DoorsButton/ButtonFlash")?.SetActive(false);
}
