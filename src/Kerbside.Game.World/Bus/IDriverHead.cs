namespace Kerbside.Game.Bus;

/// <summary>The driver's head in the cab view, which the drive step turns into curves.</summary>
public interface IDriverHead
{
    void rotateDriverCameraOnTurn(float angle);
}
