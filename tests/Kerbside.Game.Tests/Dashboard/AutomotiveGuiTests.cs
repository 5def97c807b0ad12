/*
 * Checks a dashboard behaviour in a bare scene, with a plain moving node in place of a driven bus.
 * The fixture builds the texts, lamps and map camera the dashboard writes to, loads the scene and
 * then publishes a running level as a service. Tests set Velocity, a helper behaviour turns it
 * into movement at each physics step, and the dashboard measures that movement. Each test builds
 * its own fixture, advances the loop in frames of 0.02 s and reads back fields, texts and lamp
 * nodes.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>A dashboard measuring a node that the test moves, with the level marked as running.</summary>
internal sealed class DashFixture
{
    public readonly GameLoop Loop;
    public readonly SceneNode Car;
    public readonly AutomotiveGUI Gui;
    public readonly Text Console, SpeedTxt, GearTxt;
    public readonly SceneNode FuelLight, LeftLamp, RightLamp;
    public readonly Camera MapCam;
    public Vector3 Velocity;

    public DashFixture()
    {
        Loop = new GameLoop();
        // The scene callback fills these locals, because a lambda may not assign the readonly
        // fields. They hold null until LoadSceneNow has run the callback, so the copying at the
        // end must stay after it.
        SceneNode car = null!; AutomotiveGUI gui = null!;
        Text console = null!, speed = null!, gear = null!;
        SceneNode fuelLight = null!, left = null!, right = null!;
        Camera map = null!;
        Loop.Scenes.Register("Dash", scene =>
        {
            car = scene.CreateNode("Bus");
            var panel = scene.CreateNode("Panel", car);
            var msgNode = scene.CreateNode("Console", panel);
            console = msgNode.AddBehaviour<Text>();
            var msg = new DisplayMsg { msgTxt = console };
            msgNode.AddBehaviour(msg);
            speed = scene.CreateNode("Speed", panel).AddBehaviour<Text>();
            gear = scene.CreateNode("Gear", panel).AddBehaviour<Text>();
            // Lamps start dark, so a lamp found lit in a test was lit by the dashboard.
            fuelLight = scene.CreateNode("FuelLamp", panel); fuelLight.SetActive(false);
            left = scene.CreateNode("Left", panel); left.SetActive(false);
            right = scene.CreateNode("Right", panel); right.SetActive(false);
            var mapNode = scene.CreateNode("MapCam");
            map = mapNode.AddBehaviour<Camera>();
            gui = new AutomotiveGUI
            {
                car = car, carPanel = panel, consoleMsg = msg, speedTxt = speed, gearTxt = gear,
                fuelLight = fuelLight, turnLeftLight = left, turnRightLight = right, mapCamObj = mapNode,
                fuelTarget = 1f,
            };
            car.AddBehaviour(gui);
            car.AddBehaviour(new Mover { Owner = this });
        });
        Loop.LoadSceneNow("Dash");
        // A level that only runs: the dashboard reads its state and nothing else of it.
        var level = new GameManager { gameState = GameState.Running };
        // Services belong to the active scene, so this can only follow the load. The same object
        // goes in under its class and its interface, so that either lookup finds the running
        // state.
        Loop.ActiveScene!.SetService(level);
        Loop.ActiveScene!.SetService<IGameManager>(level);
        Car = car; Gui = gui; Console = console; SpeedTxt = speed; GearTxt = gear;
        FuelLight = fuelLight; LeftLamp = left; RightLamp = right; MapCam = map;
    }

    public void Seconds(float s)
    {
        // Rounding keeps the frame count right where a float is inexact: 0.12 s must give 6
        // frames, and truncating a product just under 6 would give 5.
        for (int i = 0, n = (int)MathF.Round(s * 50); i < n; i++) Loop.RunFrame(0.02f);
    }

    private sealed class Mover : Behaviour
    {
        public DashFixture Owner = null!;
        protected override void FixedUpdate() => Node.Position += Owner.Velocity * Time.FixedDeltaTime;
    }
}

public class AutomotiveGuiTests
{
    [Fact]
    public void GaugesWaitSixStepsAfterAStartThenShowIdleRevsAndBurnIdleFuel()
    {
        var f = new DashFixture();
        Assert.Equal("Engine On", f.Console.Content);
        f.Velocity = new Vector3(0, 0, 5);
        // The node really moves at 5 during these six frames, so a speed still at 0 shows that the
        // gauges were held back, not that nothing moved.
        f.Seconds(0.12f);
        Assert.Equal(0, f.Gui.waitInit);
        Assert.Equal(0f, f.Gui.speed); // six measuring steps, nothing shown
        f.Velocity = Vector3.Zero;
        f.Seconds(30);
        Assert.Equal(0.08f, f.Gui.engineTarget, 4);
        Assert.InRange(f.Gui.engine, 700f, 800f);
        // Idle flow empties a full tank in 240 s: 30 s burn an eighth of it.
        Assert.Equal(1f - 30f / 240f, f.Gui.fuelTarget, 2);
        Assert.Equal("", f.Console.Content); // the start message went after 5 s
    }

    [Fact]
    public void ReversingShowsANegativeRightAlignedSpeedAndR()
    {
        var f = new DashFixture();
        // With a factor of 1 the dashboard shows the speed as measured, so a velocity of -10 must
        // read -10.
        f.Gui.speedAmplitude = 1;
        f.Seconds(0.5f);
        Assert.Equal("N", f.GearTxt.Content);
        f.Velocity = new Vector3(0, 0, -10);
        f.Seconds(3);
        // The text is padded to five characters: two blanks before "-10" and three before "10",
        // which keeps the last digit in place when the sign goes.
        Assert.Equal("  -10", f.SpeedTxt.Content);
        Assert.Equal("R", f.GearTxt.Content);
        f.Velocity = new Vector3(0, 0, 10);
        f.Seconds(3);
        Assert.Equal("   10", f.SpeedTxt.Content);
        Assert.Equal("D", f.GearTxt.Content);
    }

    [Fact]
    public void LowFuelLampNeedsBothGaugeAndTankLow()
    {
        var f = new DashFixture();
        f.Gui.maxfuelFlow = f.Gui.idlefuelFlow = 0; // no burning: the tank stays where the test puts it
        // The target is a share of the tank and the gauge counts to a hundred, so 0.126 stands for
        // 12.6, just above the 12.5 that bounds the lit lamp below.
        f.Gui.fuelTarget = 0.126f;
        f.Seconds(20);
        Assert.False(f.FuelLight.ActiveSelf);
        f.Gui.fuelTarget = 0.10f;
        // Stops on the frame the lamp lights, which catches the gauge while it may still be
        // sinking towards 10. The limit of 2000 frames (40 s) turns a lamp that stays dark into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 2000 && !f.FuelLight.ActiveSelf; i++) f.Loop.RunFrame(0.02f);
        Assert.True(f.FuelLight.ActiveSelf);
        Assert.InRange(f.Gui.fuel, 10f, 12.5f);
        Assert.Equal("Bingo Fuel", f.Console.Content);
        f.Gui.fuelTarget = 0.5f;
        f.Seconds(10);
        Assert.False(f.Gui.fuelIsOn);
    }

    [Fact]
    public void SignalsExcludeEachOtherAndTheFlasherLightsBoth()
    {
        var f = new DashFixture();
        f.Seconds(0.5f);
        f.Gui.openLeftSignal();
        f.Seconds(0.1f);
        Assert.True(f.LeftLamp.ActiveSelf);
        f.Gui.openRightSignal();
        f.Seconds(0.1f);
        Assert.False(f.LeftLamp.ActiveSelf);
        Assert.True(f.RightLamp.ActiveSelf);
        Assert.False(f.Gui.turnLeftIsOn);

        f.Gui.openFlasher();
        f.Seconds(0.1f);
        Assert.True(f.LeftLamp.ActiveSelf && f.RightLamp.ActiveSelf);
        f.Gui.openLeftSignal();
        f.Seconds(0.1f);
        Assert.True(f.LeftLamp.ActiveSelf && f.RightLamp.ActiveSelf); // hidden behind the flasher
        // The left signal asked for behind the flasher does not come back when the flasher closes:
        // both lamps must be dark.
        f.Gui.closeFlasher();
        f.Seconds(0.1f);
        Assert.False(f.LeftLamp.ActiveSelf || f.RightLamp.ActiveSelf);
    }

    [Fact]
    public void MapZoomStopsAtItsLimitsAndHudToggleRestarts()
    {
        var f = new DashFixture();
        // Zooming out raises the orthographic size. Forty calls must end on exactly 150, and forty
        // the other way on exactly 1, so the limits are values the zoom lands on.
        for (int i = 0; i < 40; i++) f.Gui.mapZoomOut();
        Assert.Equal(150f, f.MapCam.OrthographicSize);
        for (int i = 0; i < 40; i++) f.Gui.mapZoomIn();
        Assert.Equal(1f, f.MapCam.OrthographicSize);
        f.Gui.mapZoomReset();
        Assert.Equal(30f, f.MapCam.OrthographicSize);

        // Six seconds outlast the five-second start message, so the "Engine On" read at the end
        // can only come from the second toggle.
        f.Seconds(6);
        Assert.Equal("", f.Console.Content);
        f.Gui.toogleHud();
        Assert.False(f.Gui.isActive);
        Assert.Null(AutomotiveGUI.current);
        f.Gui.toogleHud();
        Assert.True(f.Gui.isActive);
        Assert.Same(f.Gui, AutomotiveGUI.current);
        Assert.Equal(6, f.Gui.waitInit);
        Assert.Equal("Engine On", f.Console.Content);
    }
}
