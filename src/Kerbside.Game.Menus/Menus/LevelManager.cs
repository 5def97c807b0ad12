/*
 * Runs the chapter and level panels of one menu scene and the loads that leave it. Start finds the
 * panels under the canvas and wires their buttons; a ChapterButton then calls showLevelPanel,
 * which fills the level buttons, and a pressed LevelButton stores its level before calling
 * loadLevel. AttractMode reads levelPanel and shownChapter to reopen the same chapter after a
 * demo, so the two must change together.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;

namespace Kerbside.Game.Menus;

/// <summary>
/// The chapter and level screen: a chapter opens the level panel with up to 15 of its levels, a
/// level button loads its scene, and closing the chapter panel goes to the bus garage. Escape
/// closes the level panel, or leaves for the garage.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string ChapterPanelName = "ChapterPanel", LevelPanelName = "LevelPanel", LevelButtonsName = "LevelButtons";
    public const string CloseButtonName = "CloseButton", LoadingImageName = "LoadingImage", LevelButtonPrefix = "LevelButton_";
    /// <summary>The level panel's heading, naming the chapter shown.</summary>
    public const string TitleName = "Title";
    public const int ButtonsPerPanel = 15;

    public static LevelManager? ins => Scene.CurrentService<LevelManager>();

    public SceneNode? chapterPanel, levelPanel, loadingImage;
    /// <summary>The chapter whose levels the panel shows, or none.</summary>
    public ChapterButton? shownChapter;
    /// <summary>
    /// Set by both scene loads and not cleared here; from then on Update ignores the back key, so
    /// it cannot start a second load.
    /// </summary>
    private bool loading;

    protected override void Awake()
    {
        // A level left from its pause window leaves the clock stopped.
        Loop.Time.TimeScale = 1f;
        App.KeepScreenAwake = true;
        Scene.SetService(this);
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override void Start()
    {
        var canvas = Scene.Find(UiPaths.Canvas);
        chapterPanel = canvas?.Find(ChapterPanelName);
        levelPanel = canvas?.Find(LevelPanelName);
        loadingImage = canvas?.Find(LoadingImageName);
        loadingImage?.SetActive(false);
        // The panel is hidden before its buttons are wired, which is why initLevelPanel has to
        // search inactive nodes too.
        levelPanel?.SetActive(false);
        chapterPanel?.SetActive(true);
        levelPanel?.Find(CloseButtonName)?.GetBehaviour<Button>()?.OnClick.AddListener(closeLevelPanel);
        chapterPanel?.Find(CloseButtonName)?.GetBehaviour<Button>()?.OnClick.AddListener(loadVehicleMenu);
        initLevelPanel();
    }

    protected override void Update()
    {
        if (loading || !BackKey.Take(this)) return;
        if (levelPanel != null && levelPanel.ActiveSelf) closeLevelPanel();
        else loadVehicleMenu();
    }

    /// <summary>
    /// Call once: each call adds fresh listeners, so a second one would make a single press run the
    /// click handler twice.
    /// </summary>
    public void initLevelPanel()
    {
        var holder = levelPanel?.Find(LevelButtonsName);
        if (holder == null) return;
        foreach (var lb in holder.GetBehavioursInChildren<LevelButton>(includeInactive: true))
        {
            var b = lb.GetBehaviour<Button>();
            var target = lb;
            b?.OnClick.AddListener(() => target.OnLevelButtonClicked());
        }
    }

    public void showLevelPanel(ChapterButton cb)
    {
        var holder = levelPanel?.Find(LevelButtonsName);
        if (holder == null) return;
        // All slots are hidden first, since a shorter chapter would otherwise keep buttons of the
        // one shown before.
        for (int k = 1; k <= ButtonsPerPanel; k++) holder.Find(LevelButtonPrefix + k.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
        int slot = 1;
        // Level and slot advance together: a chapter of levels 16 to 20 puts 16 on LevelButton_1
        // and 20 on LevelButton_5, and slots 6 to 15 stay hidden. Levels beyond the fifteenth get
        // no button, and a missing node skips its level rather than shifting the rest.
        for (int level = cb.startLevel; level <= cb.endLevel && slot <= ButtonsPerPanel; level++, slot++)
        {
            var node = holder.Find(LevelButtonPrefix + slot.ToString(CultureInfo.InvariantCulture));
            if (node == null) continue;
            node.SetActive(true);
            node.GetBehaviour<LevelButton>()?.init(cb.levelName, level.ToString(CultureInfo.InvariantCulture));
        }
        shownChapter = cb;
        var title = levelPanel?.Find(TitleName)?.GetBehaviour<Text>();
        if (title != null) title.Content = cb.title;
        // Not null here, because the holder was found through it.
        levelPanel!.SetActive(true);
    }

    public void closeLevelPanel()
    {
        levelPanel?.SetActive(false);
        shownChapter = null;
    }

    public void loadLevel(string name)
    {
        loading = true;
        loadingImage?.SetActive(true);
        Loop.Scenes.LoadScene(name);
    }

    public void loadVehicleMenu()
    {
        loading = true;
        loadingImage?.SetActive(true);
        Loop.Scenes.LoadScene(SceneNames.VehicleMenu);
    }
}
