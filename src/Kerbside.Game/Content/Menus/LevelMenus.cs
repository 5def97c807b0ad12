using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>What a level scene takes from the menus: its ads, and the keyboard focus in its windows.</summary>
public static class LevelMenus
{
    public static void Fit(Scene scene, SceneNode canvas)
    {
        canvas.AddBehaviour(new MenuNavigator { modalOnly = true, ringColor = UiStyle.Accent });
        scene.CreateNode("AdsManager").AddBehaviour(new AdsManager { service = AdContent.For(scene.Loop) });
    }
}
