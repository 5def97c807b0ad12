/*
 * Lays the wheel, the title and a status line over the standard menu canvas, then adds the
 * AdsInitializer behaviour that starts the advertising service; Build itself loads no further
 * scene.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content.Ui;
using Kerbside.Game.Menus;

namespace Kerbside.Game.Content.Menus;

/// <summary>The first scene: the game's name while the advertising service starts, then the chapters.</summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Canvas(scene);
        UiKit.Icon(canvas, "Wheel", SpriteIcon.Steering, UiKit.Center, new Vector2(170), new Vector2(0, -150), UiStyle.Accent);
        UiKit.Label(canvas, "Title", "KERBSIDE", 110, TextAnchor.MiddleCenter, UiStyle.TextColor, bold: true,
            anchor: UiKit.Center, size: new Vector2(1200, 140), offset: new Vector2(0, 20));
        UiKit.Label(canvas, "Text", "Starting up...", UiStyle.Body, TextAnchor.MiddleCenter, UiStyle.MutedText,
            anchor: UiKit.Center, size: new Vector2(900, 60), offset: new Vector2(0, 130));
        // The service is obtained for this scene's loop and set before the behaviour is attached,
        // so the behaviour's start-up code can rely on it.
        scene.CreateNode("AdsInitializer").AddBehaviour(new AdsInitializer { service = AdContent.For(scene.Loop) });
    }
}
