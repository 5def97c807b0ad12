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
    /// <summary>The notice window; the scene's own when not set.</summary>
    public FeedbackWindow? feedbackWindow;
    public bool loading;
    public int[] levelUnlocked = new int[LevelCount];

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

        randomMissionButton?.Node.SetActive(false);
        if (levelUnlocked[10] == 1)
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

    public bool isOpen(int i) => i >= 0 && i < LevelCount && levelUnlocked[i] == 1;

    public void loadMap1Level(int i) => loadMapLevel(i, SceneNames.Level1);

    public void loadMap2Level(int i) => loadMapLevel(i, SceneNames.Level2);

    public void loadRandomMission()
    {
        if (loading) return;
        // A random mission starts beside a random road: any level from 2 on does.
        start(SceneNames.Level1, currentLevel: 0, randomMission: 1, freeDriving: 0, playLevel: Rng.Range(2, 16));
    }

    public void loadFreeDriving()
    {
        if (loading) return;
        start(SceneNames.Level1, currentLevel: 1, randomMission: 0, freeDriving: 1, playLevel: 1);
    }

    public void loadVehicleSelect()
    {
        loading = true;
        MenuSounds.click();
        Loop.Scenes.LoadScene(SceneNames.VehicleSelect);
    }

    private void loadMapLevel(int i, string scene)
    {
        if (loading || !isOpen(i)) return;
        start(scene, currentLevel: i, randomMission: 0, freeDriving: 0, playLevel: Math.Max(1, i));
    }

    private void start(string scene, int currentLevel, int randomMission, int freeDriving, int playLevel)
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
        // The level scene reads only its own key: the map's level is the one it plays.
        prefs.SetInt(PrefsKeys.CurrentLevelIndex, playLevel);
        prefs.Save();
        Loop.Scenes.LoadScene(scene);
    }
}
