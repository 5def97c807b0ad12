using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A level-intro window. Opening it writes "Level: 0" and clears the level text, and it opens only
/// with a level text, so as the game uses it, it stays hidden.
/// </summary>
public sealed class StartupWindow : Behaviour
{
    [ThreadStatic] public static StartupWindow? ins;

    public SceneNode? backdrop;
    public Image? levelImage;
    public Text? levelText;
    public Text? titleText;
    public bool status;

    protected override void Awake()
    {
        ins = this;
        status = false;
        backdrop?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    public void show(bool show)
    {
        if (show == status) return;
        if (show)
        {
            if (titleText != null)
            {
                titleText.Content = "Level: 0";
                titleText.Color = Color.Green;
            }
            if (levelText != null) levelText.Content = "";
            if (levelImage != null && levelImage.Sprite == null) levelImage.Node.SetActive(false);
            if (string.IsNullOrEmpty(levelText?.Content)) return;
        }
        backdrop?.SetActive(show);
        status = show;
    }
}
