using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Level;

/// <summary>
/// What kind of run a level scene plays and where that run keeps its progress. The chapters' scene
/// plays "CurrentLevelIndex" and keeps "LevelUnlocked_L"/"LevelStars_L"; the two tour scenes play the
/// map's "currentLevel" and keep each town's own tour keys; the map's random mission and free driving
/// keep no level progress at all. Read once, when the level's manager wakes.
/// </summary>
public sealed class LevelProgress
{
    public enum Kind { Chapter, Tour, RandomMission, FreeDriving }

    /// <summary>Levels on each town's tour map.</summary>
    public const int TourLevels = 10;
    /// <summary>A random mission plays the start and the target of one of these levels, drawn each time.</summary>
    public const int RandomMissionFirstLevel = 2, RandomMissionLastLevel = 15;

    public Kind kind = Kind.Chapter;
    /// <summary>1 for the Kerbside tour, 2 for Harbourside's; 0 for the chapters.</summary>
    public int town;
    /// <summary>The level number the run plays: its start pose, its target, its quests.</summary>
    public int level = PrefsKeys.DefaultLevelIndex;

    public static LevelProgress Chapter(int level) => new() { kind = Kind.Chapter, level = level };

    /// <summary>The run the scene <paramref name="sceneName"/> plays, by the keys the menus left.</summary>
    public static LevelProgress Read(string sceneName, PrefsStore prefs)
    {
        int town = sceneName == SceneNames.Level1 ? 1 : sceneName == SceneNames.Level2 ? 2 : 0;
        if (town == 0) return Chapter(readLevel(prefs, PrefsKeys.CurrentLevelIndex));
        // Free driving and the random mission are started on the first town only.
        if (town == 1 && prefs.GetInt(PrefsKeys.FreeDriving, 0) == 1) return new LevelProgress { kind = Kind.FreeDriving, town = 1, level = 1 };
        if (town == 1 && prefs.GetInt(PrefsKeys.RandomMission, 0) == 1)
            return new LevelProgress { kind = Kind.RandomMission, town = 1, level = Rng.Range(RandomMissionFirstLevel, RandomMissionLastLevel + 1) };
        return new LevelProgress { kind = Kind.Tour, town = town, level = readLevel(prefs, PrefsKeys.CurrentLevel) };
    }

    /// <summary>A won run stores stars and opens the next level: the chapters and the tours do.</summary>
    public bool keepsLevels => kind is Kind.Chapter or Kind.Tour;

    /// <summary>Free driving has no target: coins never win it.</summary>
    public bool hasTarget => kind != Kind.FreeDriving;

    /// <summary>Where "Back", "Select Bus" and Escape on a finished run lead: the screen the run was picked on.</summary>
    public string menuScene => kind == Kind.Chapter ? SceneNames.BusSelect : SceneNames.LevelSelect;

    /// <summary>After a win, is there a next run to offer from the level-end window?</summary>
    public bool hasNextLevel(int current) => kind switch
    {
        Kind.Chapter or Kind.RandomMission => true,
        Kind.Tour => current < TourLevels,
        _ => false,
    };

    public string unlockedKey(int n) => kind == Kind.Tour ? PrefsKeys.TourLevelUnlocked(town, n) : PrefsKeys.LevelUnlocked(n);
    public string starsKey(int n) => kind == Kind.Tour ? PrefsKeys.TourLevelStars(town, n) : PrefsKeys.LevelStars(n);
    public string playedKey(int n) => kind == Kind.Tour ? PrefsKeys.TourLevelPlayed(town, n) : PrefsKeys.LevelPlayed(n);

    /// <summary>The key that holds the level this kind of run plays next.</summary>
    public string levelKey => kind == Kind.Tour ? PrefsKeys.CurrentLevel : PrefsKeys.CurrentLevelIndex;

    private static int readLevel(PrefsStore prefs, string key)
    {
        int level = prefs.GetInt(key, PrefsKeys.DefaultLevelIndex);
        if (level >= 1) return level;
        // A hand-edited or broken store must not start a level that has no target or label.
        Log.Warn($"stored {key} {level} is below 1; playing level 1");
        return 1;
    }
}
