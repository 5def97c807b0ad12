/*
 * Sets the bus on the city's hidden pickups and checks the gift, its message and when it is stored
 * for good. During play a find only changes the running manager; the prefs are written when the
 * level is completed, so a failed level leaves nothing behind. Most tests place the bus with
 * Place, while the last one plays a script file located by the Scripts helper.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content.Buses;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Bus;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Route;

/// <summary>The city's secrets as the bus finds them, and what a completed or failed level makes of them.</summary>
public class SecretTests
{
    private static readonly string CityBusFuel = PrefsKeys.Fuel(BusTemplates.All[0].Name);

    /// <summary>
    /// The tank starts at 0.6 so that a fuel gift, which fills it to 1, can be told from no gift.
    /// The caller's settings are applied last.
    /// </summary>
    private static LevelRun Level(Action<PrefsStore>? more = null) => new LevelRun(p =>
    {
        p.SetInt(PrefsKeys.CurrentLevelIndex, 3);
        p.SetFloat(CityBusFuel, 0.6f);
        more?.Invoke(p);
    }).Running();

    /// <summary>
    /// Null once the secret has been taken, which the later checks rely on.
    /// </summary>
    private static SceneNode? Secret(LevelRun run, string name) => run.Scene.Find("City/Secrets/" + name);

    /// <summary>
    /// A bus of -1 means nothing to unlock. The depot secret appears twice: with the bus already
    /// owned it is still found and removed, but it promises no unlock.
    /// </summary>
    [Theory]
    [InlineData("SecretParkCoins", false, "You got 100 coins. Finish the level to claim.", 100, -1, 0.6f)]
    [InlineData("SecretStationFuel", false, "You got some fuel. Finish the level to claim.", 0, -1, 1f)]
    [InlineData("SecretDepotBus", false, "You unlocked Midibus. Finish the level to claim.", 0, 1, 0.6f)]
    [InlineData("SecretDepotBus", true, "You unlocked Midibus but you already have it!", 0, -1, 0.6f)]
    public void Each_kind_of_secret_gives_its_gift_with_its_message(string name, bool busOwned, string message, int coins, int bus, float tank)
    {
        using var run = Level(p => { if (busOwned) p.SetInt(PrefsKeys.VehiclePurchased(1), 1); });
        var secret = Secret(run, name)!;
        run.Place(secret);
        run.Frames(2);

        Assert.Equal([name], run.Manager.foundSecrets);
        Assert.Equal(message, run.Manager.feedbackText);
        Assert.Equal(coins, run.Manager.earnedCoins);
        Assert.Equal(bus, run.Manager.busToUnlock);
        // The fuel is compared with a tolerance of 0.01, while coins and bus index must match
        // exactly.
        Assert.Equal(tank, run.Bus().automotiveGUI!.fuelTarget, 0.01f);
        Assert.True(secret.IsDestroyed);
        // The message stays 10 s.
        run.Seconds(9.8f);
        Assert.Equal(message, run.Manager.feedbackText);
        run.Seconds(0.4f);
        Assert.Equal("", run.Manager.feedbackText);
    }

    [Fact]
    public void Coins_from_a_secret_count_at_once_but_the_level_is_won_only_at_the_next_exchange_or_quest()
    {
        using var run = Level();
        // Ten coins short, so the secret's 100 carry the balance past the target by 90.
        run.Manager.earnedCoins = run.Manager.targetCoins - 10;
        run.Place(Secret(run, "SecretParkCoins")!);
        // Leaves 3 s in which a win would have shown itself.
        run.Seconds(3f);
        Assert.True(run.Manager.earnedCoins >= run.Manager.targetCoins);
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Fact]
    public void A_secret_is_claimed_only_by_a_completed_level_and_is_gone_from_the_next_play()
    {
        // The block disposes the failed run before the next one is built.
        using (var failed = Level())
        {
            failed.Place(Secret(failed, "SecretPlazaCoins")!);
            // Ends the level as a failure after the find, so the coins were collected but never
            // claimed.
            failed.Manager.OnOutOfFuel();
            Assert.True(failed.Until(() => failed.Ui("LevelEndWindow")!.ActiveSelf, 5f));
            Assert.Equal(0, failed.Prefs.GetInt(PrefsKeys.SecretFound("SecretPlazaCoins"), 0));
        }

        using (var won = Level())
        {
            // The failed run left it in place.
            var secret = Secret(won, "SecretPlazaCoins");
            Assert.NotNull(secret);
            won.Place(secret!);
            won.Place(Secret(won, "SecretDepotBus")!);
            // Completing the level is what turns both finds, and the unlocked bus, into stored
            // prefs.
            Results.LevelEnd.Complete(won);
            Assert.Equal(1, won.Prefs.GetInt(PrefsKeys.SecretFound("SecretPlazaCoins"), 0));
            Assert.Equal(1, won.Prefs.GetInt(PrefsKeys.SecretFound("SecretDepotBus"), 0));
            Assert.Equal(1, won.Prefs.GetInt(PrefsKeys.VehiclePurchased(1), 0));
        }

        // The found flag is written for this run directly, so it tests only how the scene reacts
        // to it: the flagged secret is missing and another one remains.
        using var next = Level(p => p.SetInt(PrefsKeys.SecretFound("SecretPlazaCoins"), 1));
        Assert.Null(Secret(next, "SecretPlazaCoins"));
        Assert.NotNull(Secret(next, "SecretParkCoins"));
    }

    [Fact]
    public void The_fuel_and_secrets_script_refuels_at_a_station_and_drives_into_two_secrets()
    {
        using var run = new LevelRun();
        var output = run.Script(File.ReadAllText(Scripts.Path("fuel-and-secrets.kbs")));
        // Searched for in the script's text output, so key and value must appear exactly in this
        // form.
        Assert.Contains("\"GameManager.ins.earnedCoins\":80", output);
    }
}

internal static class Scripts
{
    /// <summary>tests/Scripts/<paramref name="name"/>, found from the test's output folder up.</summary>
    public static string Path(string name)
    {
        // Climbs one folder at a time and takes the first match; past the root, Parent is null and
        // the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Written in full because inside this class Path means the method itself.
            var candidate = System.IO.Path.Combine(dir.FullName, "tests", "Scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"tests/Scripts/{name} not found above {AppContext.BaseDirectory}");
    }
}
