using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Ui;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>What a level scene takes from the menus: its ads, and the keyboard focus in its windows.</summary>
public static class LevelMenus
{
    public static void Fit(Scene scene, SceneNode canvas)
    {
        var navigator = new MenuNavigator { modalOnly = true, ringColor = UiStyle.Accent };
        canvas.AddBehaviour(navigator);
        // Each window's focus starts on the button Enter presses in it.
        foreach (var (name, defaults) in InLevelWindows.All)
        {
            var window = canvas.Find(name);
            if (window == null || window.GetBehaviour<WindowDefault>() != null) continue;
            window.AddBehaviour(new WindowDefault { buttons = defaults.Select(d => window.Find(d)?.GetBehaviour<Button>()).ToArray<Selectable?>() });
        }
        navigator.reasonText = MenuKit.ReasonLine(canvas);
        scene.CreateNode("AdsManager").AddBehaviour(new AdsManager { service = AdContent.For(scene.Loop) });
    }
}
