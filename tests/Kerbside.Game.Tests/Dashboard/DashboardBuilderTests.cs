using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Content.Dashboard;
using Kerbside.Game.Dashboard;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Dashboard;

public class DashboardBuilderTests
{
    /// <summary>Moves its node forwards at 10 m/s each physics step, as a driven bus would.</summary>
    private sealed class Cruise : Behaviour
    {
        protected override void FixedUpdate() => Node.Position += new Vector3(0, 0, 10f * Time.FixedDeltaTime);
    }

    [Fact]
    public void ABuiltDashboardDrivesItsInstrumentsFromTheBusMotion()
    {
        var loop = new GameLoop();
        var bus = new Prefab("TestBus", () =>
        {
            var root = new SceneNode("TestBus");
            root.AddBehaviour<Cruise>();
            DashboardBuilder.Attach(root, new Vector3(0, 2.5f, -6));
            return root;
        });
        SceneNode node = null!;
        loop.Scenes.Register("D", s => node = s.Instantiate(bus, Vector3.Zero, Quaternion.Identity));
        loop.LoadSceneNow("D");
        // A level that only runs: the dashboard reads its state and nothing else of it.
        var level = new GameManager { gameState = GameState.Running };
        loop.ActiveScene!.SetService(level);
        loop.ActiveScene!.SetService<IGameManager>(level);
        var gui = node.GetBehaviourInChildren<AutomotiveGUI>()!;
        Assert.Same(gui, AutomotiveGUI.current);
        Assert.Same(node, gui.car);
        Assert.Null(gui.mapCamObj!.Parent); // the map camera looks down from above, detached from the bus

        gui.speedAmplitude = 3.6f;
        for (int i = 0; i < 300; i++) loop.RunFrame(1f / 60f);
        Assert.Equal(36f, gui.speed, 0);
        Assert.Equal("   36", gui.speedTxt!.Content);
        Assert.Equal("D", gui.gearTxt!.Content);
        Assert.InRange(gui.trip, 45f, 50f);
        // The speedometer pointer has swung clockwise from its rest at the lower left, as far as the
        // speed is along the face's range (270° for the whole face).
        Assert.Equal(135f - 270f * 36f / gui.maxSpeed, gui.speedPointer!.currentAngle, 1f);
        // The map camera stays above the bus.
        Assert.Equal(node.Position.Z, gui.mapCamObj.Position.Z, 1);
        Assert.Equal(120f, gui.mapCamObj.Position.Y, 1);
        Assert.False(gui.mirrorGUI!.ActiveSelf);

        loop.Input.PressKey(Kerbside.Engine.Input.Key.N);
        loop.RunFrame(1f / 60f);
        Assert.True(gui.mirrorGUI.ActiveSelf);
        Assert.Equal("Rear Mirror ON", gui.consoleMsg!.msgTxt!.Content);
    }
}
