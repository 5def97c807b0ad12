using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// A chapter of the chapter panel: opens the level panel with its levels once its first level is
/// open. A chapter whose first level is locked shows its lock and ignores presses.
/// </summary>
public sealed class ChapterButton : Behaviour
{
    public const string DisabledImageName = "DisabledImage";

    public int startLevel = 1;
    public int endLevel = 15;
    /// <summary>The level scene the chapter's levels load.</summary>
    public string levelName = SceneNames.Game;

    /// <summary>The chapter's name, shown over its levels.</summary>
    public string title = "Chapter 1";

    /// <summary>The chapter's first level is open.</summary>
    public bool open;

    protected override void Start() => init();

    public void init()
    {
        var prefs = Loop.Prefs;
        int stored = prefs.GetInt(PrefsKeys.LevelUnlocked(startLevel), 0);
        if (startLevel == 1)
        {
            prefs.SetInt(PrefsKeys.LevelUnlocked(1), 1);
            prefs.Save();
            stored = 1;
        }
        open = stored == 1;
        var button = GetBehaviour<Button>();
        Node.Find(DisabledImageName)?.SetActive(!open);
        if (button == null) return;
        button.OnClick.RemoveListener(OnChapterButtonClicked);
        if (open) button.OnClick.AddListener(OnChapterButtonClicked);
        // A locked chapter cannot be pressed, but the focus still reaches it to say how it opens.
        button.Interactable = open;
        LockReason.Set(Node, open ? "" : FinishFirst(startLevel - 1));
    }

    /// <summary>"Finish level 15 first": what opens a level that follows <paramref name="level"/>.</summary>
    public static string FinishFirst(int level) => "Finish level " + level.ToString(CultureInfo.InvariantCulture) + " first";

    public void OnChapterButtonClicked()
    {
        MenuSounds.click();
        LevelManager.ins?.showLevelPanel(this);
    }

    /// <summary>"Levels 1–15", for the chapter card.</summary>
    public string rangeText => "Levels " + startLevel.ToString(CultureInfo.InvariantCulture) + "–" + endLevel.ToString(CultureInfo.InvariantCulture);
}
