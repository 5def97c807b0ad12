using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

// Crashes into traffic and the police-crash scene.
public partial class GameManager
{
    /// <summary>One crash into traffic, reported by the bus's collision sensor.</summary>
    public void OnBusCrashed()
    {
        crashCount += 1;
        if (crashCount >= 5)
        {
            failReason = 2;
            levelStars = 0;
            updateTopPanelStars(0);
            // The fifth crash ends the level at once, without the failure routine's pause.
            gameState = GameState.LevelFailed;
            startBrakeLights();
        }
        else if (crashCount == 3)
        {
            levelStars = 1;
            updateTopPanelStars(1);
        }
        else if (crashCount == 1)
        {
            levelStars = 2;
            updateTopPanelStars(2);
        }

        if (passengersOnBoard >= 4)
        {
            playCrowdPanicSound();
            busAmbiance?.SendMessage("playAngryCrowdAmbiance", 15f);
        }
    }

    private void startBrakeLights()
    {
        if (brakeLightAnimationStarted) return;
        brakeLightAnimationStarted = true;
        StartRoutine(brakeLightsAnimatin(), nameof(brakeLightsAnimatin));
    }

    /// <summary>Blinks the bus's brake lamps for as long as the level lives.</summary>
    public IEnumerator brakeLightsAnimatin()
    {
        brakeLightAnimationStarted = true;
        while (true)
        {
            setBrakeLamps(true);
            yield return Wait.Seconds(0.7f);
            setBrakeLamps(false);
            yield return Wait.Seconds(0.7f);
        }
    }
}
