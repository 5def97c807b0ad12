using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scripting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Content.Menus;
using Kerbside.Game.Level;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Menus;

/// <summary>
/// The game from a menu scene, headless on a manual clock with its own store. The level scene may
/// be swapped for the small town, for flows that only need to get into a level and out again.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public const float FrameTime = LevelRun.FrameTime;
    public static readonly string[] TownBuses = ["CityBus", "MidiBus", "Coach", "ArticulatedBus"];

    public MenuRun(string scene, Action<PrefsStore>? prefs = null, bool smallTown = false, bool firstFrame = true, bool warmAds = false, PrefsStore? store = null)
    {
        Rng.Seed(1);
        Prefs = store ?? new PrefsStore();
        prefs?.Invoke(Prefs);
        Loop = new GameLoop(Prefs);
        GameScenes.RegisterAll(Loop.Scenes);
        if (smallTown)
            Loop.Scenes.Register(LevelScene.Name, s =>
            {
                SmallTown.Build(s, TownBuses);
                LevelMenus.Fit(s, s.FindIncludingInactive("Canvas")!);
            });
        if (warmAds) WarmAds(Loop);
        if (!Loop.LoadSceneNow(scene)) throw new InvalidOperationException($"no scene {scene}");
        if (firstFrame) Frames(1);
    }

    /// <summary>Starts the game's ad service and waits for it (with a timeout), so the first scene moves on in a known frame.</summary>
    public static void WarmAds(GameLoop loop)
    {
        var service = AdContent.For(loop);
        service.Initialize(_ => { });
        Assert.True(service.Starting!.Wait(TimeSpan.FromSeconds(10)), "the ad service did not start");
    }

    public GameLoop Loop { get; }
    public PrefsStore Prefs { get; }
    public Scene Scene => Loop.ActiveScene!;
    public string SceneName => Loop.Scenes.ActiveSceneName;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame(FrameTime);
    }

    public bool Until(Func<bool> condition, float limitSeconds = 10f)
    {
        int frames = (int)(limitSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Loop.RunFrame(FrameTime);
        }
        return condition();
    }

    public void Key(Key key)
    {
        Loop.Input.PressKey(key);
        Frames(1);
        Loop.Input.ReleaseKey(key);
        Frames(1);
    }

    public SceneNode Node(string path) => Scene.FindIncludingInactive(path) ?? throw new InvalidOperationException($"no node {path} in {SceneName}");

    public bool Active(string path) => Scene.FindIncludingInactive(path)?.ActiveInHierarchy ?? false;

    public string Text(string path) => Node(path).GetBehaviour<Text>()?.Content ?? throw new InvalidOperationException($"{path} has no text");

    /// <summary>A pointer press and release at the node's centre, as the mouse would: fails when something else is on top there.</summary>
    public void Click(string path)
    {
        var node = Node(path);
        var hit = EventSystem.For(Scene).Click(node);
        Assert.True(hit != null && (hit == node || isBelow(hit, node)), $"the click on {path} hit {hit?.Path ?? "nothing"}");
        Frames(1);
    }

    public int OneShots()
    {
        var source = SoundManager.ins?.audioSource;
        return source?.ActiveOneShots ?? 0;
    }

    public string Script(string text)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ScriptRunner.Run(Loop, text, stdout, stderr, new ManualClock(FrameTime));
        Assert.True(code == ScriptRunner.Ok, $"script ended with {code}: {stderr}");
        return stdout.ToString();
    }

    private static bool isBelow(SceneNode n, SceneNode ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    public void Dispose() => Loop.Shutdown();
}
