using Kerbside.Engine.Core;

namespace Kerbside.Game.Menus;

/// <summary>
/// The first menu screen's attract mode: after <see cref="IdleSeconds"/> of real time without a key,
/// a click, a mouse move or a pad button, the autopilot plays level 1 as a demo (see
/// <see cref="DemoRun"/>). Back from the demo, the screen opens as it was left, with the level panel
/// of the same chapter if one was open.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float IdleSeconds = 30f;

    /// <summary>Real seconds since the last input.</summary>
    public float idle;
    private bool _restored;

    protected override void Update()
    {
        var demo = DemoRun.Of(Loop);
        if (!_restored)
        {
            _restored = true;
            restore(demo);
        }
        if (demo.active) return;
        if (DemoRun.AnyInput(Loop.Input)) idle = 0f;
        else idle += Time.UnscaledDeltaTime;
        if (idle < IdleSeconds) return;
        var levels = LevelManager.ins;
        demo.start(Loop, Loop.Scenes.ActiveSceneName, levels?.levelPanel is { ActiveSelf: true } ? levels.shownChapter?.Node.Name : null);
    }

    private void restore(DemoRun demo)
    {
        string? chapter = demo.takeReturnChapter();
        if (chapter == null || LevelManager.ins is not { } levels) return;
        var cb = Scene.FindObjectsOfType<ChapterButton>(includeInactive: true).FirstOrDefault(c => c.Node.Name == chapter);
        if (cb != null) levels.showLevelPanel(cb);
    }
}
