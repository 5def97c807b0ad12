using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Menus;

/// <summary>
/// One of the level panel's 15 buttons: its label is the level number, and it shows a lock or the
/// stars earned. Pressing an open level stores it as the level to play and loads the chapter's scene.
/// </summary>
public sealed class LevelButton : Behaviour
{
    public const string TextName = "Text", LockedImageName = "LockedImage", StarsName = "Stars", StarImageName = "Image";

    /// <summary>The label: the only place the button's level number is held.</summary>
    public Text? text;
    public bool locked = true;
    public string levelName = SceneNames.Game;

    public void init(string levelName, string levelIndex)
    {
        this.levelName = levelName;
        text = Node.Find(TextName)?.GetBehaviour<Text>();
        if (text != null) text.Content = levelIndex;
        int level = levelNumber();
        bool open = level > 0 && Loop.Prefs.GetInt(PrefsKeys.LevelUnlocked(level), 0) == 1;
        locked = !open;
        Node.Find(LockedImageName)?.SetActive(locked);
        Node.Find(StarsName)?.SetActive(!locked);
        LockReason.Set(Node, locked && level > 1 ? ChapterButton.FinishFirst(level - 1) : "");
        if (!locked) initLevelStars();
    }

    public void initLevelStars()
    {
        var stars = Node.Find(StarsName);
        if (stars == null) return;
        for (int k = 1; k <= 3; k++) stars.Find(k.ToString(CultureInfo.InvariantCulture) + "/" + StarImageName)?.SetActive(false);
        int earned = Loop.Prefs.GetInt(PrefsKeys.LevelStars(levelNumber()), 0);
        if (earned is < 1 or > 3) return;
        for (int k = 1; k <= earned; k++) stars.Find(k.ToString(CultureInfo.InvariantCulture) + "/" + StarImageName)?.SetActive(true);
    }

    public void OnLevelButtonClicked()
    {
        if (locked) return;
        MenuSounds.click();
        Loop.Prefs.SetInt(PrefsKeys.CurrentLevelIndex, levelNumber());
        Loop.Prefs.Save();
        LevelManager.ins?.loadLevel(levelName);
    }

    /// <summary>The level number read back from the label; 0 when the label is not a number.</summary>
    public int levelNumber() =>
        int.TryParse(text?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
}
