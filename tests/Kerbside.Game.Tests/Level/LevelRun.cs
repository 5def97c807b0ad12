using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scripting;
using Kerbside.Engine.UI;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Level;
using Kerbside.Game.Traffic.PlacedCars;

namespace Kerbside.Game.Tests.Level;

/// <summary>The level scene played headlessly on a manual clock, with its own in-memory store.</summary>
internal sealed class LevelRun : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Plays the level scene, or a fixture scene built by <paramref name="fixture"/> in its place. The
    /// city's traffic stays in its garage unless <paramref name="traffic"/> asks for it, so a test of
    /// something else is not decided by a car that happens to cross the bus's path. Without
    /// <paramref name="menus"/> the level stands alone, as if the game had no menus to go back to.
    /// <paramref name="store"/> replaces the in-memory store (a file-backed one). The map's placed cars
    /// stay out unless <paramref name="placedCars"/> asks for them.
    /// </summary>
    public LevelRun(Action<PrefsStore>? prefs = null, int seed = 1, Action<Scene>? fixture = null, bool traffic = false, bool menus = true, PrefsStore? store = null, bool placedCars = false)
    {
        Rng.Seed(seed);
        Prefs = store ?? new PrefsStore();
        prefs?.Invoke(Prefs);
        Loop = new GameLoop(Prefs);
        if (menus) GameScenes.RegisterAll(Loop.Scenes);
        else Loop.Scenes.Register(LevelScene.Name, LevelScene.Build);
        if (fixture != null) Loop.Scenes.Register(LevelScene.Name, fixture);
        if (!Loop.LoadSceneNow(LevelScene.Name)) throw new InvalidOperationException("no level scene");
        if (!traffic && Kerbside.Game.Traffic.CityBlockManager.ins is { } city) city.numVehicles = 0;
        // The placed cars too, unless asked for: they keep to their own routes, but those are the bus's streets.
        // Switched off at once, before their first frame draws a random number the rest of the run would miss.
        if (!placedCars)
        {
            foreach (var car in Scene.FindObjectsOfType<AIMove>(includeInactive: true))
            {
                car.Node.SetActive(false);
                Scene.Destroy(car.Node);
            }
            // On the town's lanes the route cars are lane drivers with a route.
            foreach (var car in Scene.FindObjectsOfType<Kerbside.Game.Traffic.TrafficCars.AIMove_2>(includeInactive: true))
                if (car.route.Length > 0)
                {
                    car.Node.SetActive(false);
                    Scene.Destroy(car.Node);
                }
        }
    }

    public GameLoop Loop { get; }
    public PrefsStore Prefs { get; }
    public Scene Scene => Loop.ActiveScene!;
    public GameManager Manager => GameManager.ins ?? throw new InvalidOperationException("no manager");
    public float Time => Loop.Time.Time;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more of game time have passed.</summary>
    public void Seconds(float seconds)
    {
        double end = Loop.Time.TimeAsDouble + seconds - 1e-6;
        int guard = (int)(seconds / FrameTime) + 10;
        while (Loop.Time.TimeAsDouble < end && guard-- > 0) Loop.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds, giving up after a limit of game time.</summary>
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

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(Key key)
    {
        Loop.Input.PressKey(key);
        Frames(1);
        Loop.Input.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>Clicks a button under "Canvas" the way a player's press and release would.</summary>
    public void Click(string pathUnderCanvas)
    {
        var button = Ui(pathUnderCanvas)?.GetBehaviour<Button>() ?? throw new InvalidOperationException($"no button Canvas/{pathUnderCanvas}");
        Assert.True(button.Press(), $"Canvas/{pathUnderCanvas} did not take the click");
        Frames(1);
    }

    /// <summary>Plays an automation script on this run's loop; fails the test with the script's message.</summary>
    public string Script(string text)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ScriptRunner.Run(Loop, text, stdout, stderr, new ManualClock(FrameTime));
        Assert.True(code == ScriptRunner.Ok, $"script ended with {code}: {stderr}");
        return stdout.ToString();
    }

    public SceneNode? Ui(string pathUnderCanvas) => Scene.FindIncludingInactive("Canvas/" + pathUnderCanvas);

    public void Dispose() => Loop.Shutdown();
}
