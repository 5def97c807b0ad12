using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// A level-intro window. Opening it writes "Level: 0" and clears the level text, and it opens only
/// with a level text, so as the game uses it, it stays hidden.
/// </summary>
public sealed class StartupWindow : BackdropWindow
{
    public static StartupWindow? ins => Scene.CurrentService<StartupWindow>();

    public Image? levelImage;
    public Text? levelText;
    public Text? titleText;

    protected override void Awake()
    {
        Scene.SetService(this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Node.Scene?.RemoveService(this);
    }

    protected override bool opening()
    {
        if (titleText != null)
        {
            titleText.Content = "Level: 0";
            titleText.Color = Color.Green;
        }
        if (levelText != null) levelText.Content = "";
        if (levelImage != null && levelImage.Sprite == null) levelImage.Node.SetActive(false);
        return !string.IsNullOrEmpty(levelText?.Content);
    }
}
