using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// Coins of the run, the level-end window for both outcomes, its stars and its counting numbers,
// and the reward handlers that controls may call.
public partial class GameManager
{
    /// <summary>A boarding passenger's fare, a quest or a coin secret: counts up in the top panel with the hint sound.</summary>
    public void addCoins(int amount)
    {
        earnedCoins = Saturating.Add(earnedCoins, amount);
        updateEarnedTextAnimated();
        playHintSound();
    }

    /// <summary>Adds a fine to the run's ticket; the red-light rule adds to <see cref="ticket"/> itself.</summary>
    public void addTicket(int amount) => ticket = Saturating.Add(ticket, amount);

    /// <summary>The experience the last won run earned; 0 before a win.</summary>
    public int experienceEarned;

    public void saveCoins()
    {
        Loop.Prefs.SetInt(PrefsKeys.TotalCoins, coins);
        Loop.Prefs.Save();
    }

    /// <summary>Counts the five numbers of the level-end window up to the settled values.</summary>
    public void updateCoinsTextAnimated()
    {
        var bg = levelEndWindow?.Find(UiPaths.Bg);
        if (bg == null) return;
        startCounter(bg.Find(UiPaths.CoinsText), coins, earnings: false);
        startCounter(bg.Find(UiPaths.EarnedText), earnedCoins, earnings: false);
        startCounter(bg.Find(UiPaths.DrivingBonusText), drivingBonus, earnings: false);
        // A deduction reads as one: with its minus sign.
        startCounter(bg.Find(UiPaths.DamageCostText), Saturating.Subtract(0, damageCost), earnings: false);
        startCounter(bg.Find(UiPaths.SubTextAmount), remainingCoins, earnings: false);
    }

    /// <summary>Counts the top panel's earnings up to <see cref="earnedCoins"/>, with a coin sound at each step.</summary>
    public void updateEarnedTextAnimated() => startCounter(topPanel?.Find(UiPaths.CoinsText), earnedCoins, earnings: true);

    /// <summary>
    /// Counts <paramref name="text"/> from <paramref name="start"/> up to <paramref name="end"/>: a tenth of
    /// the way plus one every 0.05 s of game time, never past the end. An end below the start shows at once.
    /// </summary>
    public IEnumerator updateCoinsTextEnumerator(SceneNode? text, int start, int end) => countUp(text, start, end, coinSound: false);

    /// <summary>The top panel's earnings counter: the same steps, each with the coin sound.</summary>
    public IEnumerator updateEarnedTextEnumerator(SceneNode? text, int start, int end) => countUp(text, start, end, coinSound: true);

    private IEnumerator countUp(SceneNode? text, int start, int end, bool coinSound)
    {
        // Long steps: a run from far below zero to a large total must not wrap around.
        long value = start;
        while (value < end)
        {
            value += (end - value) / 10 + 1;
            setText(text, ((int)value).ToString(CultureInfo.InvariantCulture));
            if (coinSound) playCoinSound();
            yield return Wait.Seconds(0.05f);
        }
        setText(text, end);
    }

    private void startCounter(SceneNode? text, int end, bool earnings)
    {
        if (text == null) return;
        if (!int.TryParse(getText(text), NumberStyles.Integer, CultureInfo.InvariantCulture, out int start))
        {
            Log.Warn($"'{text.Path}' shows \"{getText(text)}\", not a number; its counter does not start");
            return;
        }
        var routine = earnings ? updateEarnedTextEnumerator(text, start, end) : updateCoinsTextEnumerator(text, start, end);
        StartRoutine(routine, earnings ? nameof(updateEarnedTextEnumerator) : nameof(updateCoinsTextEnumerator));
    }

    /// <summary>The level is won: settles the run, stores the progress and shows the result. Once.</summary>
    public void showLevelCompletedWindow()
    {
        if (levelEndWindow == null || levelEndWindow.ActiveSelf) return;
        var bg = levelEndWindow.Find(UiPaths.Bg);

        closeFeedbackMessage();
        levelEndWindow.SetActive(true);
        hideDrivingControls();
        bg?.Find(UiPaths.Coins)?.SetActive(true);
        bg?.Find(UiPaths.EarnSummary)?.SetActive(true);
        setText(bg?.Find(UiPaths.Text), "Level Completed");
        setText(bg?.Find(UiPaths.SubText), "Subtotal:");
        alignSubText(bg, TextAnchor.MiddleLeft);
        bg?.Find(UiPaths.NextLevelButton)?.SetActive(progress.hasNextLevel(currentLevelIndex));

        var prefs = Loop.Prefs;
        int level = currentLevelIndex;
        // A tour keeps its own keys per town; a random mission keeps no level at all.
        bool keepsLevels = progress.keepsLevels;
        bool playedBefore = keepsLevels && prefs.GetInt(progress.playedKey(level), 0) == 1;

        if (keepsLevels)
        {
            store(progress.unlockedKey(Saturating.Add(level, 1)), 1);
            store(progress.playedKey(level), 1);
        }
        if (busToUnlock >= 0) store(PrefsKeys.VehiclePurchased(busToUnlock), 1);
        foreach (var secret in foundSecrets) store(PrefsKeys.SecretFound(secret), 1);
        foreach (var quest in completedQuests) store(PrefsKeys.QuestCompleted(quest), 1);

        int storedStars = keepsLevels ? prefs.GetInt(progress.starsKey(level), 0) : 0;
        drawLevelStars(levelStars);

        drivingBonus = Saturating.Multiply(levelStars, 50);
        damageCost = Saturating.Add(ticket, Saturating.Multiply(crashCount, 50));
        remainingCoins = Saturating.Subtract(Saturating.Add(earnedCoins, drivingBonus), damageCost);
        coins = Saturating.Add(coins, remainingCoins);

        updateCoinsTextAnimated();
        updateEarnedTextAnimated();
        showCrashList(bg);
        saveCoins();
        saveFuel();

        playHintSound();
        levelEndWindow.Find(UiPaths.RewardedButton)?.SetActive(false);

        // Experience by this run's own stars, before the best run's replace them.
        experienceEarned = Experience.ForRun(passengersOnBoard, levelStars);

        // The best run counts; the window keeps showing this run's stars.
        if (playedBefore && levelStars < storedStars) levelStars = storedStars;
        if (keepsLevels) store(progress.starsKey(level), levelStars);
        store(PrefsKeys.Xp, Saturating.Add(prefs.GetInt(PrefsKeys.Xp, 0), experienceEarned));

        if (level >= 4 && userRatedGame == 0 && storePageLink() != null) bg?.Find(UiPaths.RateButton)?.SetActive(true);
    }

    /// <summary>Run at set-up: the window starts closed.</summary>
    public void closeLevelCompletedWindow()
    {
        if (isOpen(levelEndWindow)) levelEndWindow!.SetActive(false);
    }

    // The subtotal's line: its label left of its amount on a completed level; a lost level's reason across it.
    private static void alignSubText(SceneNode? bg, TextAnchor alignment)
    {
        if (bg?.Find(UiPaths.SubText)?.GetBehaviour<Text>() is { } t) t.Alignment = alignment;
    }

    /// <summary>
    /// The level is lost: "Game Over" with the reason. Nothing of the run is stored, except the
    /// police fine, which comes off the coin total at once.
    /// </summary>
    public void showLevelFailedWindow()
    {
        if (levelEndWindow == null || levelEndWindow.ActiveSelf) return;
        var bg = levelEndWindow.Find(UiPaths.Bg);
        var sub = bg?.Find(UiPaths.SubText);
        bg?.Find(UiPaths.Coins)?.SetActive(false);
        alignSubText(bg, TextAnchor.MiddleCenter);

        switch (failReason)
        {
            case 2:
            case 4:
            case 5:
                setText(sub, failReason switch { 2 => "Crashed", 4 => "Out of Fuel", _ => "You hit a pedestrian" });
                sub?.Find(UiPaths.Image)?.SetActive(false);
                break;
            case 3:
                bg?.Find(UiPaths.Coins)?.SetActive(true);
                // The fine comes off first, so the total counts to what is stored.
                coins = Saturating.Subtract(coins, 100);
                saveCoins();
                updateCoinsTextAnimated();
                setText(sub?.Find(UiPaths.ImageAmount), "100");
                setText(sub, "Ticket:");
                break;
        }

        setText(bg?.Find(UiPaths.Text), "Game Over");
        bg?.Find(UiPaths.NextLevelButton)?.SetActive(false);
        levelEndWindow.Find(UiPaths.RewardedButton)?.SetActive(false);
        bg?.Find(UiPaths.RateButton)?.SetActive(false);
        bg?.Find(UiPaths.EarnSummary)?.SetActive(false);
        hideDrivingControls();
        // A fare still counting up would write its number over the zero.
        StopRoutine(nameof(updateEarnedTextEnumerator));
        setText(topPanel?.Find(UiPaths.CoinsText), "0");

        resetLevelStars();
        updateTopPanelStars(0);
        levelEndWindow.SetActive(true);
    }

    /// <summary>Every window star clear, every outline at 0.4 (outlines hidden before stay hidden).</summary>
    public void resetLevelStars()
    {
        var stars = levelEndWindow?.Find(UiPaths.BgStars);
        if (stars == null) return;
        for (int k = 1; k <= 3; k++)
        {
            var star = stars.Find(starName(k));
            setImageAlpha(star, 0f);
            setImageAlpha(star?.Find(UiPaths.Image), 0.4f);
        }
    }

    /// <summary>The window's stars of this run; 0 stars leaves them as they are.</summary>
    private void drawLevelStars(int stars)
    {
        var panel = levelEndWindow?.Find(UiPaths.BgStars);
        if (panel == null || stars <= 0) return;
        for (int k = 1; k <= 3; k++)
        {
            var star = panel.Find(starName(k));
            bool earned = k <= stars;
            setImageAlpha(star, earned ? 1f : 0f);
            if (earned) star?.Find(UiPaths.Image)?.SetActive(false);
        }
    }

    // ---------- reward handlers: no flow of the level calls them; controls may ----------

    public void OnRewardedButtonClicked() => levelEndWindow?.Find(UiPaths.RewardedButton)?.SetActive(false);

    /// <summary>Triples the run's earnings; the settlement counted them once already, so the total gains twice more.</summary>
    public void OnUserEarnedReward(int amount)
    {
        _ = amount;
        int earned = earnedCoins;
        earnedCoins = Saturating.Multiply(3, earned);
        int total = Saturating.Add(coins, Saturating.Multiply(2, earned));
        if (total <= coins) return;
        coins = total;
        saveCoins();
        updateCoinsTextAnimated();
        updateEarnedTextAnimated();
        playHintSound();
    }

    public void OnRewardedAdReward(int amount)
    {
        coins = Saturating.Add(Loop.Prefs.GetInt(PrefsKeys.TotalCoins, 0), amount);
        saveCoins();
        updateCoinsText();
        SoundManager.ins?.playSound(SoundManager.ins.rewardSound);
        closeConfirmationDialog();
        showMessageDialog("Congratulations!\nYou earned " + amount.ToString(CultureInfo.InvariantCulture) + " coins.");
    }

    private void store(string key, int value)
    {
        Loop.Prefs.SetInt(key, value);
        Loop.Prefs.Save();
    }

    private void hideDrivingControls()
    {
        canvas?.Find(UiPaths.AccelerationControlPanel)?.SetActive(false);
        canvas?.Find(UiPaths.SteeringControlPanel)?.SetActive(false);
    }

    private static void playCoinSound() => SoundManager.ins?.playSound(SoundManager.ins.coinSound);
}
