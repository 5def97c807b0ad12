/*
 * Runs a text script against a level and checks from its output alone that twenty seconds of gas
 * move the bus and show on the dashboard. Each dump command writes one line of JSON, whose values
 * are keyed by the expression asked for.
 */
using System.Numerics;
using System.Text.Json;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Bus;

public class ScriptedDriveTests
{
    [Fact]
    public void A_script_holding_the_gas_for_twenty_seconds_on_level_one_covers_150_m_and_shows_it_on_the_dashboard()
    {
        using var run = new LevelRun();
        var output = run.Script("""
            pref int CurrentLevelIndex 1
            pref float Fuel_CityBus 1
            until GameManager.ins.gameState == Running 10
            dump WheelDrive:Node.Position
            key down W
            wait 20
            dump WheelDrive:Node.Position WheelDrive:currentSpeed AutomotiveGUI:speed
            key up W
            """);
        // Two dumps give two lines, the start first and the end second.
        var lines = output.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        var from = position(lines[0]);
        var to = position(lines[1]);
        // Height is left out, so only ground covered counts. 150 m in 20 s is an average of 7.5
        // m/s, or 27 km/h, pull-away included.
        Assert.True(Vector2.Distance(new(from.X, from.Z), new(to.X, to.Z)) >= 150f, $"moved from {from} to {to}");
        using var end = JsonDocument.Parse(lines[1]);
        var values = end.RootElement.GetProperty("values");
        Assert.True(values.GetProperty("WheelDrive:currentSpeed").GetSingle() > 50f);
        Assert.True(values.GetProperty("AutomotiveGUI:speed").GetSingle() > 50f, "the dashboard shows the speed");
    }

    private static Vector3 position(string line)
    {
        // The vector is written as an array of x, y and z. It is copied into a Vector3 before the
        // document is disposed.
        using var doc = JsonDocument.Parse(line);
        var p = doc.RootElement.GetProperty("values").GetProperty("WheelDrive:Node.Position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
