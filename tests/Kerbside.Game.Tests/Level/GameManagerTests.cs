/*
 * Covers what the level's manager does from loading to failure: its states, stored values, coin
 * target, stars, crashes, the doors button's flash, the camera and the log. Most tests start a
 * LevelRun with prefs written beforehand, let frames pass, then call the manager directly and read
 * its fields beside the matching UI nodes. Loading takes a second, so tests that need a running
 * level first wait longer than that.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>
/// Covers the way into a level: the loading second and the choice of level from the store.
/// </summary>
public class GameManagerTests
{
    [Fact]
    public void Level_one_loads_for_one_second_then_runs_with_the_welcome_message()
    {
        using var run = new LevelRun();
        run.Frames(1);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        Assert.True(run.Ui("LoadingWindow")!.ActiveSelf);
        Assert.False(run.Ui("DistanceText")!.ActiveSelf);

        // With the first frame this comes to about 0.92 s, still short of the second; the next 0.2
        // s pass it.
        run.Seconds(0.9f);
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        run.Seconds(0.2f);
        Assert.Equal(GameState.Running, run.Manager.gameState);
        Assert.False(run.Ui("LoadingWindow")!.ActiveSelf);
        Assert.True(run.Ui("DistanceText")!.ActiveSelf);
        Assert.Equal("Welcome aboard! Drive ahead and take those passengers. Tab or camera icon changes view.", run.Manager.feedbackText);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_level_below_one_plays_level_one(int stored)
    {
        // Both 0 and -3 become level 1, and the coin target and stop prove its setup was used and
        // not just its number.
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, stored));
        run.Frames(1);
        Assert.Equal(1, run.Manager.currentLevelIndex);
        Assert.Equal(50, run.Manager.targetCoins);
        Assert.Equal(2, run.Manager.targetBusStopIndex);
    }
}

/// <summary>
/// Crashes are reported by calling OnBusCrashed, so the counts are exact and no collision has to be
/// staged.
/// </summary>
public class CrashTests
{
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void Crashes_take_stars_at_the_first_and_third(int crashes, int starsLeft)
    {
        using var run = new LevelRun();
        // Long enough to be past the second of loading and in the running state.
        run.Seconds(1.5f);
        // From three stars, the first crash leaves 2, the second still 2, the third 1 and the
        // fourth still 1.
        for (int i = 0; i < crashes; i++) run.Manager.OnBusCrashed();
        // A lost star fades out over most of a second.
        run.Seconds(1f);
        Assert.Equal(starsLeft, run.Manager.levelStars);
        Assert.Equal(starsLeft, run.Manager.topPanelStars);
        for (int k = 1; k <= 3; k++)
        {
            var star = run.Ui($"TopPanel/Stars/{k}")!;
            // A lost star's own image is fully transparent and its child Image shows in its place:
            // with 2 left, stars 1 and 2 are opaque and star 3 is not.
            Assert.Equal(k <= starsLeft ? 1f : 0f, star.GetBehaviour<Image>()!.Color.A);
            Assert.Equal(k > starsLeft, star.Find("Image")!.ActiveSelf);
        }
        Assert.Equal(GameState.Running, run.Manager.gameState);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_crash_with_four_or_more_aboard_sets_off_the_panic_and_an_angry_crowd_for_fifteen_seconds(int aboard, bool panic)
    {
        using var run = new LevelRun();
        run.Seconds(1.5f);
        var crowd = run.Scene.Find("BusAmbiance")!.GetBehaviour<Kerbside.Game.Bus.BusAmbiance>()!;
        var sounds = SoundManager.ins!.audioSource!;
        // Other sounds may be playing already, so the panic is seen as a rise over this count.
        int playing = sounds.ActiveOneShots;
        // Set by hand on either side of the limit: three aboard stay calm, four panic.
        run.Manager.passengersOnBoard = aboard;
        run.Manager.OnBusCrashed();

        Assert.Equal(panic, sounds.ActiveOneShots > playing);
        Assert.Equal(panic, crowd.crowdAngry);
        // 14.8 s and then 0.4 s more enclose the fifteenth second, so a crowd that calms too early
        // or too late fails.
        run.Seconds(14.8f);
        Assert.Equal(panic, crowd.crowdAngry);
        run.Seconds(0.4f);
        Assert.False(crowd.crowdAngry);
    }

    [Fact]
    public void The_fifth_crash_fails_the_level_at_once()
    {
        using var run = new LevelRun();
        run.Seconds(1.5f);
        for (int i = 0; i < 4; i++) run.Manager.OnBusCrashed();
        // No frame runs after this call, so the failed state, the reason and the lost stars must
        // all be set inside it.
        run.Manager.OnBusCrashed();
        Assert.Equal(GameState.LevelFailed, run.Manager.gameState);
        Assert.Equal(2, run.Manager.failReason);
        Assert.Equal(0, run.Manager.levelStars);
        Assert.Equal(0, run.Manager.topPanelStars);
        Assert.True(run.Manager.brakeLightAnimationStarted);
    }
}

/// <summary>
/// Checks what the manager takes from the store at set-up and how the top panel shows it.
/// </summary>
public class StoredKeyTests
{
    [Fact]
    public void Set_up_reads_the_coins_the_rating_and_the_level_into_the_top_panel()
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 7);
            // A negative balance tells the two apart: the manager keeps -40 while the panel shows
            // 0.
            p.SetInt(PrefsKeys.TotalCoins, -40);
            p.SetInt(PrefsKeys.UserRatedGame, 1);
        });
        run.Frames(1);
        Assert.Equal(7, run.Manager.currentLevelIndex);
        Assert.Equal(-40, run.Manager.coins);
        Assert.Equal(1, run.Manager.userRatedGame);
        Assert.Equal("L: 7", Text(run, "TopPanel/LevelText"));
        Assert.Equal("0", Text(run, "TopPanel/Coins/Text"));
        Assert.Equal(run.Manager.targetCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(run, "TopPanel/Coins/TargetText"));
    }

    [Fact]
    public void An_empty_store_plays_level_one_with_no_coins()
    {
        using var run = new LevelRun();
        run.Frames(1);
        Assert.Equal(1, run.Manager.currentLevelIndex);
        Assert.Equal(0, run.Manager.coins);
        Assert.Equal(0, run.Manager.userRatedGame);
        Assert.Equal("50", Text(run, "TopPanel/Coins/TargetText"));
        // Loading a level only reads: defaults are used without being written back.
        Assert.Empty(run.Prefs.Keys);
    }

    [Theory]
    [InlineData(1, 50, 50)]
    [InlineData(2, 50, 110)]
    [InlineData(9, 50, 110)]
    [InlineData(10, 100, 190)]
    [InlineData(29, 100, 190)]
    [InlineData(30, 200, 390)]
    [InlineData(120, 200, 390)]
    public void The_coin_target_grows_with_the_level(int level, int low, int high)
    {
        // The target varies with the seed inside its level's band, so several seeds are tried. The
        // cases sit on both sides of each step, at levels 2, 10 and 30; level 1 has equal bounds
        // and so is fixed at 50.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, level), seed, s => SmallTown.Build(s, "Bus"));
            run.Frames(1);
            int target = run.Manager.targetCoins;
            Assert.InRange(target, low, high);
            // Targets come in whole tens, whatever the seed.
            Assert.Equal(0, target % 10);
        }
    }

    /// <summary>
    /// Reads the words shown on the node at this path, which must exist and carry a Text.
    /// </summary>
    private static string Text(LevelRun run, string path) => run.Ui(path)!.GetBehaviour<Text>()!.Content;
}

public class DoorsButtonFlasherTests
{
    [Fact]
    public void The_doors_button_flash_is_off_at_start_and_follows_the_stop_s_request()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var flash = run.Ui("AccelerationControlPanel/DoorsButton/ButtonFlash");
        Assert.NotNull(flash);
        Assert.False(flash.ActiveSelf);
        // No frame runs between the call and the check, so the flash has to switch at once.
        run.Manager.showDoorsButtonFlasher();
        Assert.True(flash.ActiveSelf);
        run.Manager.closeDoorsButtonFlasher();
        Assert.False(flash.ActiveSelf);
    }
}

public class MainCameraTests
{
    [Fact]
    public void The_main_camera_takes_the_spawned_bus_and_starts_in_the_chase_view()
    {
        using var run = new LevelRun();
        run.Frames(1);
        var camera = run.Scene.FindWithTag("MainCamera")!.GetBehaviour<Kerbside.Game.Cameras.DriftCamera>()!;
        // The target is a node below the bus, so it moves and turns with it.
        Assert.True(camera.positionTarget!.IsChildOf(run.Manager.bus!.Node));
        Assert.Equal(1, run.Manager.activeCamIndex);
    }
}

/// <summary>
/// Tests that share a collection do not run side by side, which keeps others in it from changing
/// the log while this one holds it.
/// </summary>
[Collection(SharedLog.Name)]
public class LevelLogTests
{
    // The log's level is one for the whole process: the host and the player set it, and a level
    // loading beside another game must not switch it. Warnings come through either way.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_keeps_the_log_level_it_was_given_and_warnings_always_come_through(bool diagnostics)
    {
        // Remembered so that the finally block can give the process its old level back, even after
        // a failure.
        bool given = Kerbside.Engine.Core.Log.Diagnostics;
        Kerbside.Engine.Core.Log.Diagnostics = diagnostics;
        var lines = new List<string>();
        void Keep(string line) => lines.Add(line);
        try
        {
            using var run = new LevelRun(fixture: s => SmallTown.Build(s, "Bus"));
            run.Frames(1);
            Assert.Equal(diagnostics, Kerbside.Engine.Core.Log.Diagnostics);
            // Listening starts once the level has loaded, so its own loading lines are not
            // collected.
            Kerbside.Engine.Core.Log.LineWritten += Keep;
            Kerbside.Engine.Core.Log.Info("level diagnostics");
            Kerbside.Engine.Core.Log.Warn("a missing node");
        }
        finally
        {
            // Removing a handler that was never added does nothing, so this also holds when the
            // level fails to load.
            Kerbside.Engine.Core.Log.LineWritten -= Keep;
            Kerbside.Engine.Core.Log.Diagnostics = given;
        }
        Assert.Contains("[warn] a missing node", lines);
        // The info line appears just when diagnostics are on, while the warning above is expected
        // in both cases.
        Assert.Equal(diagnostics, lines.Any(l => l.Contains("level diagnostics")));
    }
}
