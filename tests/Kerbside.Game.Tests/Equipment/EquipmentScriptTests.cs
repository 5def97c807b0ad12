/*
 * Plays one script against a level, and the script's own until and expect lines do the checking.
 * Mode flags are expected straight after a click, while a lamp that should light is awaited,
 * because it may be in the dark half of its blink.
 */
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Equipment;

/// <summary>The bus equipment played from an automation script, button by button, as a player would.</summary>
public class EquipmentScriptTests
{
    [Fact]
    public void Signals_hazard_and_doors_from_a_script()
    {
        using var run = new LevelRun();
        // The steps depend on each other, so their order matters. The left signal is still on when
        // the hazard is pressed, which must clear leftSignal; the second hazard press must then
        // leave both lamps dark rather than bring the left signal back. The doors are opened only
        // after that, and Door1 reads inactive while they are open.
        run.Script("""
            pref clear
            scene Game
            until GameManager.ins.gameState == Running 3
            click Canvas/SteeringControlPanel/LeftSignalButton
            expect GameManager.ins.leftSignal == true
            until node:CityBus/Lights/SignalLights/Left.active == true 1
            until node:CityBus/Lights/SignalLights/Left.active == false 1
            expect node:CityBus/Lights/SignalLights/Right.active == false
            click Canvas/AccelerationControlPanel/FlasherButton
            expect GameManager.ins.flasher == true
            expect GameManager.ins.leftSignal == false
            until node:CityBus/Lights/SignalLights/Right.active == true 1
            expect node:CityBus/Lights/SignalLights/Left.active == true
            click Canvas/AccelerationControlPanel/FlasherButton
            expect GameManager.ins.flasher == false
            expect node:CityBus/Lights/SignalLights/Left.active == false
            expect node:CityBus/Lights/SignalLights/Right.active == false
            click Canvas/AccelerationControlPanel/DoorsButton
            expect WheelDrive:doorsOpen == true
            expect node:CityBus/Body/Doors/Door1.active == false
            expect node:Canvas/AccelerationControlPanel/DoorsButton/DoorsOpened.active == true
            expect node:Canvas/AccelerationControlPanel/DoorsButton/DoorsClosed.active == false
            wait 1.5
            click Canvas/AccelerationControlPanel/DoorsButton
            expect WheelDrive:doorsOpen == false
            expect node:CityBus/Body/Doors/Door1.active == true
            expect node:Canvas/AccelerationControlPanel/DoorsButton/DoorsClosed.active == true
            """);
    }
}
