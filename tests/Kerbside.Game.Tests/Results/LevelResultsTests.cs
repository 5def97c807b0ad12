/*
 * Plays whole levels in a LevelRun, ends them by completion or failure, and checks what reaches
 * the stored prefs, the manager's totals and the level-end window. Each test seeds prefs through
 * the constructor callback, lets the level run, acts on run.Manager, then ends the level and reads
 * the results back. The win path goes through Complete, which opens the window, and
 * LetCountersFinish must follow before a counted number is read. Written collects pref keys as
 * they are stored, so a test can check both their order and that nothing else was stored.
 */
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;
using static Kerbside.Game.Tests.Results.LevelEnd;

namespace Kerbside.Game.Tests.Results;

/// <summary>
/// The rules pinned here: stars fall with crashes, each crash costs 50, and the settlement adds
/// fares and driving bonus, then takes off the damage cost. With no crash the bonus is 150 for
/// three stars, with one crash 100 for two stars, and with four crashes 50.
/// </summary>
public class LevelResultsTests
{
    /// <summary>
    /// The sums behind the asserts: nine fares make 90, the driving bonus for one crash is 100, and
    /// the damage cost is 50 for the crash plus 150 for the ticket. So 90 + 100 - 200 = -10, and
    /// the stored total goes from 500 to 490.
    /// </summary>
    [Fact]
    public void A_completed_level_settles_the_run_and_stores_its_keys_in_order()
    {
        // Level 5 with 500 coins: one crash, one red-light ticket, nine fares; a bus, a secret and a quest won on the way.
        using var run = new LevelRun(p =>
        {
            // Level 5 is high enough for the rate button and gives the numbers in the expected
            // keys: level 5 is marked played and level 6 unlocked.
            p.SetInt(PrefsKeys.CurrentLevelIndex, 5);
            p.SetInt(PrefsKeys.TotalCoins, 500);
        });
        run.Seconds(1.1f);
        var gm = run.Manager;
        gm.OnBusCrashed();
        // The ticket is added straight to the field, without playing a red light. The settlement
        // must fold it into damageCost together with the crash.
        gm.ticket += 150;
        for (int i = 0; i < 9; i++) gm.addCoins(gm.passengerFee);
        // These three fields hold what was won on the way. They reach the prefs only at the
        // settlement, as VehiclePurchased_2, SecretFound_Secret_Fuel and
        // QuestCompleted_QuestMarker3.
        gm.busToUnlock = 2;
        gm.foundSecrets.Add("Secret_Fuel");
        gm.completedQuests.Add("QuestMarker3");
        // All three links are set, so the rate button can appear whichever system runs the test.
        gm.desktopStoreLink = gm.androidStoreLink = gm.appleStoreLink = StorePage;

        // Recording starts after the play and just before the completion, so the list holds the
        // keys of the settlement and not those of the seeding.
        var written = new List<string>();
        run.Prefs.Written += written.Add;
        Complete(run);
        LetCountersFinish(run);

        // These are the three parts of the settlement. remainingCoins is the net change and may be
        // negative, and it is added to the total as it is.
        Assert.Equal(100, gm.drivingBonus);
        Assert.Equal(200, gm.damageCost);
        Assert.Equal(-10, gm.remainingCoins);
        Assert.Equal(490, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        // The whole list is compared in order, so an added, missing or moved write fails here. The
        // fuel key takes its name from the bus node, which is why it is built rather than spelled
        // out.
        Assert.Equal(
            // The ads step runs first, just before the completed window settles the run.
            ["AdsCounter", "LevelUnlocked_L6", "LevelPlayed_L5", "VehiclePurchased_2", "SecretFound_Secret_Fuel", "QuestCompleted_QuestMarker3",
             "TotalCoins", "Fuel_" + gm.bus!.Node.Name, "LevelStars_L5", "xp",
             // Then the driver's report keeps the level's best ride comfort (no stop was docked at).
             "BestComfort_L5"],
            written);
        Assert.Equal(2, run.Prefs.GetInt(PrefsKeys.LevelStars(5)));

        Assert.Equal("Level Completed", Text(run, "LevelEndWindow/Bg/Text"));
        Assert.Equal("Subtotal:", Text(run, "LevelEndWindow/Bg/SubText"));
        // The subtotal is the net -10, while EarnedText below shows the fares alone. Mixing up the
        // two would still leave the total right, so each text is checked by itself.
        Assert.Equal("-10", Text(run, "LevelEndWindow/Bg/SubText/Image/Amount"));
        Assert.Equal("490", Text(run, "LevelEndWindow/Bg/Coins/Text"));
        Assert.Equal("90", Text(run, "LevelEndWindow/Bg/EarnSummary/EarnedText"));
        Assert.Equal("100", Text(run, "LevelEndWindow/Bg/EarnSummary/DrivingBonusText"));
        Assert.Equal("-200", Text(run, "LevelEndWindow/Bg/EarnSummary/DamageCostText"));
        // The top panel shows this run's fares, not the stored total and not the net result.
        Assert.Equal("90", Text(run, "TopPanel/Coins/Text"));
        Assert.Equal(2, StarsDrawn(run, "LevelEndWindow/Bg/Stars"));
        Assert.Equal(2, StarsDrawn(run, "TopPanel/Stars"));

        // The rate button needs level 4 or higher, a player who has not rated and a store page;
        // this run has all three. The driving controls must be gone so the window has the screen
        // to itself.
        Assert.True(Shown(run, "LevelEndWindow/Bg/NextLevelButton"));
        Assert.True(Shown(run, "LevelEndWindow/Bg/RateButton"));
        Assert.False(Shown(run, "LevelEndWindow/RewardedButton"));
        Assert.False(Shown(run, "AccelerationControlPanel"));
        Assert.False(Shown(run, "SteeringControlPanel"));
        Assert.False(Shown(run, "Feedback"));

        // The window stays as it is while the level sits completed: nothing is settled twice.
        int keys = written.Count;
        // One more second in the completed state would repeat the settlement if it ran per frame:
        // the total would drop below 490 and more keys would be recorded.
        run.Seconds(1f);
        Assert.Equal(490, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal(keys, written.Count);
    }

    /// <summary>
    /// The window shows the stars of this run, while the prefs keep the higher of old and new. In
    /// the first row one crash gives 2 stars, the window shows 2 and the stored 3 stays; in the
    /// third a clean run lifts a stored 1 to 3.
    /// </summary>
    [Theory]
    // played before, stored stars, crashes this run, stars kept, stars the window shows
    [InlineData(true, 3, 1, 3, 2)]
    [InlineData(true, 2, 3, 2, 1)]
    [InlineData(true, 1, 0, 3, 3)]
    [InlineData(false, 3, 1, 2, 2)] // stars stored without the level played count for nothing
    public void A_second_visit_keeps_the_better_stars(bool playedBefore, int storedStars, int crashes, int kept, int shown)
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, 2);
            // The played mark is what makes the stored stars count. Without it the last row stores
            // 2 over the old 3.
            if (playedBefore) p.SetInt(PrefsKeys.LevelPlayed(2), 1);
            p.SetInt(PrefsKeys.LevelStars(2), storedStars);
        });
        run.Seconds(1.1f);
        for (int i = 0; i < crashes; i++) run.Manager.OnBusCrashed();
        Complete(run);

        Assert.Equal(kept, run.Prefs.GetInt(PrefsKeys.LevelStars(2)));
        Assert.Equal(shown, StarsDrawn(run, "LevelEndWindow/Bg/Stars"));
        // Crashes alone make the damage cost.
        Assert.Equal(crashes * 50, run.Manager.damageCost);
    }

    /// <summary>
    /// Four crashes are the most a level can be completed with, since the fifth ends it. The sum is
    /// 50 in fares + 50 bonus - 200 damage = -100, which takes 1000 down to 900.
    /// </summary>
    [Fact]
    public void Four_crashes_cost_two_hundred_against_a_bonus_of_fifty()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 1000));
        run.Seconds(1.1f);
        for (int i = 0; i < 4; i++) run.Manager.OnBusCrashed();
        run.Manager.addCoins(50);
        Complete(run);
        Assert.Equal((50, 200, -100), (run.Manager.drivingBonus, run.Manager.damageCost, run.Manager.remainingCoins));
        Assert.Equal(900, run.Prefs.GetInt(PrefsKeys.TotalCoins));
    }

    /// <summary>
    /// The rows cover three failReason values and the subtitle each one shows. Reason 3, the police
    /// fine, has its own test because it does change the stored total.
    /// </summary>
    [Theory]
    [InlineData(2, "Crashed")]
    [InlineData(4, "Out of Fuel")]
    [InlineData(5, "You hit a pedestrian")]
    public void A_failed_level_shows_why_and_stores_nothing(int reason, string subtitle)
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 300));
        run.Seconds(1.1f);
        var gm = run.Manager;
        // Earnings and a found secret are put in place first, so the empty key list at the end
        // shows that a failure drops them both.
        gm.addCoins(40);
        gm.foundSecrets.Add("Secret_Coins");
        var written = new List<string>();
        run.Prefs.Written += written.Add;

        // The time is taken before the failure is caused, so the range check below measures the
        // full delay until the window shows.
        float failedAt = run.Time;
        // Crashes and an empty tank go through the manager's own handlers. For the pedestrian the
        // reason and the state are set by hand, the reason first so it is there when the failure
        // routine reads it.
        switch (reason)
        {
            case 2: for (int i = 0; i < 5; i++) gm.OnBusCrashed(); break;
            case 4: gm.OnOutOfFuel(); break;
            case 5: gm.failReason = 5; gm.gameState = GameState.LevelFailedAnimation; break;
        }
        Assert.True(run.Until(() => Shown(run, "LevelEndWindow"), 5f));
        // The fifth crash ends the level at once; the others after the 4 s failure routine.
        Assert.InRange(run.Time - failedAt, reason == 2 ? 0f : 4f, reason == 2 ? 0.1f : 4.1f);
        LetCountersFinish(run);

        Assert.Equal("Game Over", Text(run, "LevelEndWindow/Bg/Text"));
        Assert.Equal(subtitle, Text(run, "LevelEndWindow/Bg/SubText"));
        Assert.False(Shown(run, "LevelEndWindow/Bg/SubText/Image"));
        // Everything tied to a win or to money is hidden; only the restart button is checked as
        // visible.
        foreach (var hidden in new[] { "Bg/Coins", "Bg/EarnSummary", "Bg/NextLevelButton", "Bg/RateButton", "RewardedButton" })
            Assert.False(Shown(run, "LevelEndWindow/" + hidden), hidden);
        Assert.True(Shown(run, "LevelEndWindow/Bg/RestartButton"));
        // The 40 coins earned before the failure are gone from the top panel too, and no star is
        // left in either panel.
        Assert.Equal("0", Text(run, "TopPanel/Coins/Text"));
        Assert.Equal(0, StarsDrawn(run, "TopPanel/Stars"));
        Assert.Equal(0, StarsDrawn(run, "LevelEndWindow/Bg/Stars"));
        Assert.Empty(written);
        Assert.Equal(300, run.Prefs.GetInt(PrefsKeys.TotalCoins));
    }

    /// <summary>
    /// The fine is 100, so a stored total of 40 ends at 40 - 100 = -60. The total is not clamped at
    /// zero.
    /// </summary>
    [Fact]
    public void A_police_fine_shows_the_ticket_and_can_leave_the_total_below_zero()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 40));
        run.Seconds(1.1f);
        var written = new List<string>();
        run.Prefs.Written += written.Add;
        // The reason is set before the state because the next frame acts on the state. Setting
        // LevelFailed directly skips the failure animation, so one frame is enough to open the
        // window.
        run.Manager.failReason = 3;
        run.Manager.gameState = GameState.LevelFailed;
        run.Frames(1);
        LetCountersFinish(run);

        Assert.Equal("Ticket:", Text(run, "LevelEndWindow/Bg/SubText"));
        Assert.True(Shown(run, "LevelEndWindow/Bg/SubText/Image"));
        Assert.Equal("100", Text(run, "LevelEndWindow/Bg/SubText/Image/Amount"));
        // The total shown is the total stored, after the fine.
        Assert.True(Shown(run, "LevelEndWindow/Bg/Coins"));
        Assert.Equal("-60", Text(run, "LevelEndWindow/Bg/Coins/Text"));
        // The total is the single key stored, which also shows that the fine is taken once,
        // however long the window stays open.
        Assert.Equal(["TotalCoins"], written);
        Assert.Equal(-60, run.Prefs.GetInt(PrefsKeys.TotalCoins));
    }

    /// <summary>
    /// The rows stand on both sides of the level limit: 3 is too early, 4 is the first level with
    /// the button, and at level 9 a stored rating takes it away again.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]
    [InlineData(9, 1, false)]
    public void The_rate_button_is_offered_from_level_four_until_the_player_rates(int level, int rated, bool offered)
    {
        using var run = new LevelRun(p =>
        {
            p.SetInt(PrefsKeys.CurrentLevelIndex, level);
            p.SetInt(PrefsKeys.UserRatedGame, rated);
        });
        run.Seconds(1.1f);
        // Only this system's page is set: the others' pages do not make the button appear.
        SetStorePages(run, StorePage, "", "");
        Complete(run);
        Assert.Equal(offered, Shown(run, "LevelEndWindow/Bg/RateButton"));
    }

    private const string StorePage = "https://store.example/kerbside";
    private const string OtherSystemsPage = "https://store.example/elsewhere";

    /// <summary>Sets this system's store page and the other systems' pages (the tests run on desktops).</summary>
    private static void SetStorePages(LevelRun run, string thisSystem, string android, string otherDesktop)
    {
        var m = run.Manager;
        m.androidStoreLink = android;
        // macOS reads the apple link and any other desktop the desktop link, so the page under
        // test has to go into a different field on each.
        if (OperatingSystem.IsMacOS()) (m.appleStoreLink, m.desktopStoreLink) = (thisSystem, otherDesktop);
        else (m.desktopStoreLink, m.appleStoreLink) = (thisSystem, otherDesktop);
    }

    /// <summary>
    /// The links stay as the level sets them, so this checks the built level itself rather than
    /// values set by a test.
    /// </summary>
    [Fact]
    public void The_level_as_built_offers_no_rate_button_while_the_game_has_no_store_page()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 4));
        run.Seconds(1.1f);
        var opened = new List<string>();
        // The opener is replaced by a recorder, so a test never starts a browser and can tell
        // exactly which links were asked for. Returning true reports the link as opened.
        run.Manager.openLink = url => { opened.Add(url); return true; };
        Complete(run);
        Assert.False(Shown(run, "LevelEndWindow/Bg/RateButton"));
        // rateGame is called directly, past the hidden button, so the method itself must refuse
        // when there is no page: nothing opened and no rating stored.
        run.Manager.rateGame();
        Assert.Empty(opened);
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.UserRatedGame, 0));
    }

    /// <summary>
    /// An empty link, a text that is no link and a file link are all treated like a missing page.
    /// The same value goes into all three fields, so the result does not depend on the system.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a link")]
    [InlineData("file:///etc/passwd")]
    public void Without_a_store_page_the_rate_button_is_never_offered_and_rating_stores_nothing(string link)
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 4));
        run.Seconds(1.1f);
        var opened = new List<string>();
        run.Manager.openLink = url => { opened.Add(url); return true; };
        run.Manager.desktopStoreLink = run.Manager.androidStoreLink = run.Manager.appleStoreLink = link;
        Complete(run);
        Assert.False(Shown(run, "LevelEndWindow/Bg/RateButton"));
        run.Manager.rateGame();
        Assert.Empty(opened);
        Assert.Equal(0, run.Prefs.GetInt(PrefsKeys.UserRatedGame, 0));
    }

    [Fact]
    public void Rating_hides_the_button_for_good_and_next_level_plays_one_level_higher()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 4));
        run.Seconds(1.1f);
        var opened = new List<string>();
        run.Manager.openLink = url => { opened.Add(url); return true; };
        // The other systems get a different page, so the recorded link proves that the right field
        // was picked.
        SetStorePages(run, StorePage, OtherSystemsPage, OtherSystemsPage);
        Complete(run);
        run.Click("LevelEndWindow/Bg/RateButton");
        Assert.Equal([StorePage], opened);
        Assert.False(Shown(run, "LevelEndWindow/Bg/RateButton"));
        Assert.Equal(1, run.Prefs.GetInt(PrefsKeys.UserRatedGame));

        // The old manager is kept only for comparison. Next level replaces it, so run.Manager has
        // to be read again after the click.
        var first = run.Manager;
        run.Click("LevelEndWindow/Bg/NextLevelButton");
        run.Frames(1);
        Assert.NotSame(first, run.Manager);
        Assert.Equal(5, run.Manager.currentLevelIndex);
        // The raised level number is also stored, so a later start would begin at level 5 too.
        Assert.Equal(5, run.Prefs.GetInt(PrefsKeys.CurrentLevelIndex));
        Assert.False(Shown(run, "LevelEndWindow"));
        Assert.Equal("L: 5", Text(run, "TopPanel/LevelText"));

        run.Seconds(1.1f);
        Complete(run);
        Assert.False(Shown(run, "LevelEndWindow/Bg/RateButton"));
    }

    /// <summary>
    /// The fifth crash fails the level at once, so one frame is enough before the restart button
    /// can be clicked.
    /// </summary>
    [Fact]
    public void Restart_after_a_failure_plays_the_same_level_again_from_a_closed_window()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.CurrentLevelIndex, 7));
        run.Seconds(1.1f);
        for (int i = 0; i < 5; i++) run.Manager.OnBusCrashed();
        run.Frames(1);
        run.Click("LevelEndWindow/Bg/RestartButton");
        run.Frames(1);
        Assert.Equal(7, run.Manager.currentLevelIndex);
        // Loading one frame after the click shows that the level was started anew rather than
        // resumed. The three full stars show that the crash count went back to zero.
        Assert.Equal(GameState.Loading, run.Manager.gameState);
        Assert.False(Shown(run, "LevelEndWindow"));
        Assert.Equal(3, StarsDrawn(run, "TopPanel/Stars"));
        Assert.True(Shown(run, "AccelerationControlPanel"));
    }

    /// <summary>
    /// Covers two separate rewards: one multiplies the fares of the finished run, the other adds a
    /// fixed amount and tells the player so.
    /// </summary>
    [Fact]
    public void Rewards_triple_the_earnings_or_add_coins_with_a_message()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 100));
        run.Seconds(1.1f);
        var gm = run.Manager;
        gm.addCoins(50);
        Complete(run);
        // 100 + 50 + 150 (three stars) = 300 after the settlement.
        Assert.Equal(300, gm.coins);

        // The fares go from 50 to 150, and only the added 100 reaches the total: 300 + 100 = 400.
        // The driving bonus of 150 is not multiplied.
        gm.OnUserEarnedReward(0);
        LetCountersFinish(run);
        Assert.Equal(150, gm.earnedCoins);
        Assert.Equal(400, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.Equal("400", Text(run, "LevelEndWindow/Bg/Coins/Text"));
        Assert.Equal("150", Text(run, "TopPanel/Coins/Text"));

        // The given amount is added to the total as it is, 400 + 25 = 425, and stored before the
        // message is dismissed.
        gm.OnRewardedAdReward(25);
        Assert.Equal(425, run.Prefs.GetInt(PrefsKeys.TotalCoins));
        Assert.True(Shown(run, "MessageDialog"));
        Assert.Equal("Congratulations!\nYou earned 25 coins.", Text(run, "MessageDialog/Text"));
        run.Click("MessageDialog/OkButton");
        Assert.False(Shown(run, "MessageDialog"));
    }

    /// <summary>
    /// Three times nothing is nothing, and the 500 passed in must not be paid out instead. The save
    /// count is compared as well, so not even an unchanged total is saved again.
    /// </summary>
    [Fact]
    public void A_reward_on_no_earnings_changes_nothing()
    {
        using var run = new LevelRun(p => p.SetInt(PrefsKeys.TotalCoins, 100));
        run.Seconds(1.1f);
        int saves = run.Prefs.SaveCount;
        run.Manager.OnUserEarnedReward(500);
        Assert.Equal((0, 100, saves), (run.Manager.earnedCoins, run.Manager.coins, run.Prefs.SaveCount));
    }
}
