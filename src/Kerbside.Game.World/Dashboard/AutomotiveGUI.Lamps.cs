/*
 * Keeps the lamp nodes in step with a set of on/off flags. Keys, public methods and the other
 * dashboard code change the flags; once a frame Update calls UpdateWarningLamps and then
 * UpdateSignals, which compare each flag with its node's ActiveSelf. A difference marks a change,
 * so messages and sounds play once per change and not every frame. A lamp whose node is absent is
 * skipped along with its sound.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

// The lamps: head lamps, the fuel and overheat warnings, the turn signals and hazard with their ticking.
public sealed partial class AutomotiveGUI
{
    public SceneNode? lampLight, turnLeftLight, turnRightLight, temperatureLight, fuelLight;
    public bool lampIsOn, turnLeftIsOn, turnRightIsOn, flasherIsOn, temperatureIsOn, fuelIsOn;

    public void toogleLamp()
    {
        lampIsOn = !lampIsOn;
        Message(lampIsOn ? "Lights ON" : "Lights OFF");
    }

    public void toogleLeftSignal() => turnLeftIsOn = !turnLeftIsOn;
    public void toogleRightSignal() => turnRightIsOn = !turnRightIsOn;
    public void toggleFlasher() => flasherIsOn = !flasherIsOn;
    public void openLeftSignal() => turnLeftIsOn = true;
    public void openRightSignal() => turnRightIsOn = true;
    public void closeLeftSignal() => turnLeftIsOn = false;
    public void closeRightSignal() => turnRightIsOn = false;

    /// <summary>
    /// Clears both signals and darkens their lamps, because UpdateSignals lights the hazard pair
    /// only when both lamps differ from flasherIsOn.
    /// </summary>
    public void openFlasher()
    {
        flasherIsOn = true;
        turnLeftIsOn = turnRightIsOn = false;
        turnLeftLight?.SetActive(false);
        turnRightLight?.SetActive(false);
    }

    public void closeFlasher()
    {
        flasherIsOn = false;
        turnLeftIsOn = turnRightIsOn = false;
        turnLeftLight?.SetActive(false);
        turnRightLight?.SetActive(false);
        // Played here because the lamps are already dark, so UpdateSignals finds no change to
        // sound.
        SndPlayer.play(SndSignal);
    }

    private void UpdateWarningLamps()
    {
        // Only the switch to on brings a message and sound; going out is silent.
        if (fuelLight != null && fuelLight.ActiveSelf != fuelIsOn)
        {
            fuelLight.SetActive(fuelIsOn);
            if (fuelIsOn) { Message("Bingo Fuel"); SndPlayer.play(SndLamp); }
        }

        // The backlight follows this same change, so without a lampLight node the ColorImg colours
        // are not switched here.
        if (lampLight != null && lampLight.ActiveSelf != lampIsOn)
        {
            lampLight.SetActive(lampIsOn);
            // Hidden panels too, so a panel shown later wakes in the same light.
            foreach (var c in Scene.FindObjectsOfType<ColorImg>(includeInactive: true)) c.setColor(lampIsOn ? 1 : 0);
            SndPlayer.play(SndLamp);
        }

        if (temperatureLight != null && temperatureLight.ActiveSelf != temperatureIsOn)
        {
            temperatureLight.SetActive(temperatureIsOn);
            if (temperatureIsOn) { Message("Engine Overheating"); SndPlayer.play(SndLamp); }
        }
    }

    private void UpdateSignals()
    {
        if (!flasherIsOn)
        {
            // Only a side switched on puts the other out: a side going out while the other comes on
            // (left, then right at once) must leave the new side lit.
            if (turnLeftLight != null && turnLeftLight.ActiveSelf != turnLeftIsOn)
            {
                // With right lit and left just switched on, right is cleared here, so the block
                // below sees no difference and one click is heard. If both come on in the same
                // frame from dark, left wins because it is tested first.
                if (turnLeftIsOn && turnRightIsOn) { turnRightIsOn = false; turnRightLight?.SetActive(false); }
                turnLeftLight.SetActive(turnLeftIsOn);
                SndPlayer.play(SndSignal);
            }
            if (turnRightLight != null && turnRightLight.ActiveSelf != turnRightIsOn)
            {
                if (turnRightIsOn && turnLeftIsOn) { turnLeftIsOn = false; turnLeftLight?.SetActive(false); }
                turnRightLight.SetActive(turnRightIsOn);
                SndPlayer.play(SndSignal);
            }
        }

        var master = SndPlayer.current;
        if (master?.som != null)
        {
            bool ticking = flasherIsOn || turnLeftIsOn || turnRightIsOn;
            // An empty Clip means the ticking is not running, so the loop starts once and is not
            // restarted every frame. The length test guards index 6, which needs at least seven
            // sounds.
            if (ticking && master.som.Clip == null && master.sounds.Length > SndTicking)
            {
                master.som.Clip = master.sounds[SndTicking];
                master.som.Looping = true;
                master.som.Play();
            }
            else if (!ticking && master.som.Clip != null)
            {
                master.som.Stop();
                master.som.Clip = null;
            }
        }

        // Both lamps must differ from the flag. With the hazard off and only one signal lit, the
        // dark side already matches, so the lit one is left alone.
        if (turnLeftLight != null && turnRightLight != null
            && turnLeftLight.ActiveSelf != flasherIsOn && turnRightLight.ActiveSelf != flasherIsOn)
        {
            turnLeftLight.SetActive(flasherIsOn);
            turnRightLight.SetActive(flasherIsOn);
            SndPlayer.play(SndSignal);
        }
    }
}
