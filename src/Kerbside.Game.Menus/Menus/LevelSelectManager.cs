using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// The map screen of the city tours: levels on two city maps, a random mission once level 10 of the
/// maps is open, and free driving. It keeps its own unlocks under the lower-case keys. Escape goes
/// back to the showroom.
/// </summary>
public sealed class LevelSelectManager : Behaviour
{
    public const string SpareDriverNotice = "Spare Driver mod is activated.";
    public const int LevelCount = 100;

    public Image? loadingImage;
    public Button? randomMissionButton;
    /// <summary>Shown in the random mission's place until it opens, saying how it opens; optional.</summary>
    public SceneNode? randomMissionHint;
    public const string RandomMissionLocked = "Random mission: finish level 9 of Kerbside";
    /// <summary>The notice window; the scene's own when not set.</summary>
    public FeedbackWindow? feedbackWindow;
    public bool loading;
    /// <summary>The Kerbside tour's open levels ("levelUnlocked" + n).</summary>
    public int[] levelUnlocked = new int[LevelCount];
    /// <summary>The Harbourside tour's open levels, under keys of its own.</summary>
    public int[] harbourLevelUnlocked = new int[LevelCount];

    protected override void Awake() => Loop.Time.TimeScale = 1f;

    protected override void Start()
    {
        var prefs = Loop.Prefs;
        using var opening = prefs.Batch();
        levelUnlocked = new int[LevelCount];
        levelUnlocked[0] = 1;
        levelUnlocked[1] = 1;
        prefs.SetInt(PrefsKeys.MapLevelUnlocked(0), 1);
        prefs.Save();
        prefs.SetInt(PrefsKeys.MapLevelUnlocked(1), 1);
        prefs.Save();
        for (int n = 1; n < LevelCount; n++) levelUnlocked[n] = prefs.GetInt(PrefsKeys.MapLevelUnlocked(n), 0);
        // Entry 1 stays open even when a broken store says otherwise.
        levelUnlocked[1] = 1;
        harbourLevelUnlocked = new int[LevelCount];
        harbourLevelUnlocked[1] = 1;
        for (int n = 2; n < LevelCount; n++) harbourLevelUnlocked[n] = prefs.GetInt(PrefsKeys.TourLevelUnlocked(2, n), 0);

        randomMissionButton?.Node.SetActive(false);
        randomMissionHint?.SetActive(levelUnlocked[RandomMissionLevel] != 1);
        if (levelUnlocked[RandomMissionLevel] == 1)
        {
            randomMissionButton?.Node.SetActive(true);
            if (prefs.GetInt(PrefsKeys.RandomMissionActivated, 0) == 0)
            {
                (feedbackWindow ?? FeedbackWindow.ins)?.show(true, SpareDriverNotice);
                prefs.SetInt(PrefsKeys.RandomMissionActivated, 1);
                prefs.Save();
            }
        }
        loadingImage?.Node.SetActive(false);
        loading = false;
    }

    protected override void Update()
    {
        if (loading || !BackKey.Take(this)) return;
        var notice = feedbackWindow ?? FeedbackWindow.ins;
        if (notice != null && notice.status)
        {
            notice.show(false);
            return;
        }
        loadVehicleSelect();
    }

    /// <summary>Level <paramref name="i"/> of the Kerbside tour is open.</summary>
    public bool isOpen(int i) => isOpen(1, i);

    /// <summary>Level <paramref name="i"/> of town 1 (Kerbside) or 2 (Harbourside) is open.</summary>
    public bool isOpen(int town, int i)
    {
        var open = town == 2 ? harbourLevelUnlocked : levelUnlocked;
        return i >= 0 && i < open.Length && open[i] == 1;
    }

    public void loadMap1Level(int i) => loadMapLevel(1, i, SceneNames.Level1);

    public void loadMap2Level(int i) => loadMapLevel(2, i, SceneNames.Level2);

    /// <summary>Only once its level is reached; the level scene draws which start and target it plays.</summary>
    public void loadRandomMission()
    {
        if (loading || levelUnlocked[RandomMissionLevel] != 1) return;
        start(SceneNames.Level1, currentLevel: 0, randomMission: 1, freeDriving: 0);
    }

    public void loadFreeDriving()
    {
        if (loading) return;
        start(SceneNames.Level1, currentLevel: 1, randomMission: 0, freeDriving: 1);
    }

    /// <summary>The Kerbside tour's level whose opening opens the random mission.</summary>
    public const int RandomMissionLevel = 10;

    public void loadVehicleSelect()
    {
        loading = true;
        MenuSounds.click();
        Loop.Scenes.LoadScene(SceneNames.VehicleSelect);
    }

    private void loadMapLevel(int town, int i, string scene)
    {
        if (loading || !isOpen(town, i)) return;
        start(scene, currentLevel: i, randomMission: 0, freeDriving: 0);
    }

    private void start(string scene, int currentLevel, int randomMission, int freeDriving)
    {
        loadingImage?.Node.SetActive(true);
        loading = true;
        MenuSounds.click();
        var prefs = Loop.Prefs;
        // The map's choice is one save, made before the level scene reads it.
        using var choice = prefs.Batch();
        prefs.SetInt(PrefsKeys.CurrentLevel, currentLevel);
        prefs.Save();
        prefs.SetInt(PrefsKeys.RandomMission, randomMission);
        prefs.Save();
        prefs.SetInt(PrefsKeys.FreeDriving, freeDriving);
        prefs.Save();
        // The tour scenes play these keys; the chapters' "CurrentLevelIndex" stays the chapters' own.
        Loop.Scenes.LoadScene(scene);
    }
}
