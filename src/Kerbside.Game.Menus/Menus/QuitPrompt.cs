using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// Escape on a top menu: asks "Do you want to quit the game?" in the menu's dialog instead of
/// quitting on one key; Escape again, or No, keeps playing.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    /// <summary>The yes/no dialog: "Text", "YesButton", "NoButton".</summary>
    public SceneNode? dialog;

    protected override void Start()
    {
        dialog?.SetActive(false);
    }

    protected override void Update()
    {
        if (dialog == null || Loop.Scenes.IsLoadPending || !BackKey.Take(this)) return;
        if (dialog.ActiveSelf) close();
        else ask();
    }

    public void ask()
    {
        if (dialog == null) return;
        var text = dialog.Find(VehicleMenuManager.DialogTextName)?.GetBehaviour<Text>();
        if (text != null) text.Content = VehicleMenuManager.QuitQuestion;
        button(VehicleMenuManager.YesButtonName)?.OnClick.AddListener(quit);
        button(VehicleMenuManager.NoButtonName)?.OnClick.AddListener(close);
        // One stray Enter must not quit either.
        WindowDefault.Set(dialog, button(VehicleMenuManager.NoButtonName));
        dialog.SetActive(true);
        MenuSounds.hint();
    }

    public void close()
    {
        button(VehicleMenuManager.YesButtonName)?.OnClick.RemoveAllListeners();
        button(VehicleMenuManager.NoButtonName)?.OnClick.RemoveAllListeners();
        dialog?.SetActive(false);
        MenuSounds.click();
    }

    private void quit()
    {
        Log.Info("Quit Game");
        close();
        App.Quit();
    }

    private Button? button(string name) => dialog?.Find(name)?.GetBehaviour<Button>();
}
