using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>The same seed and script are the same run, dump for dump, however often they are played.</summary>
public class RepeatabilityTests
{
    // Level 5 starts beside a random road with traffic about; the bus drives, steers, brakes and
    // reverses, and the dumps take its pose and the run's numbers.
    private const string Drive = """
        until GameManager.ins.gameState == Running 3
        dump GameManager.ins.targetBusStopIndex GameManager.ins.targetCoins WheelDrive:node.position
        key down W
        key down D
        wait 0.8
        dump WheelDrive:node.position WheelDrive:node.rotation WheelDrive:currentSpeed
        key up D
        key down A
        wait 0.6
        dump WheelDrive:node.position WheelDrive:node.rotation WheelDrive:currentSpeed
        key up A
        key up W
        key down S
        wait 0.4
        key up S
        key tap G
        key down W
        wait 0.6
        key up W
        dump WheelDrive:node.position WheelDrive:node.rotation WheelDrive:currentSpeed GameManager.ins.crashCount GameManager.ins.gameState
        """;

    [Fact]
    public void A_driving_script_played_twenty_times_gives_the_same_dumps_byte_for_byte()
    {
        string? first = null;
        for (int run = 1; run <= 20; run++)
        {
            using var level = new LevelRun(p =>
            {
                p.SetInt(PrefsKeys.CurrentLevelIndex, 5);
                p.SetInt(PrefsKeys.SelectedVehicle, 1);
                p.SetInt(PrefsKeys.VehiclePurchased(1), 1);
                p.SetFloat(PrefsKeys.Fuel("CityBus"), 1f);
            }, seed: 7, traffic: true);
            string dumps = level.Script(Drive);
            Assert.Equal(4, dumps.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
            first ??= dumps;
            Assert.True(first == dumps, $"run {run} differs from run 1:\n{first}\n---\n{dumps}");
        }
    }
}
