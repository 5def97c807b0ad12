using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Tests.Dashboard;

/// <summary>A bare scene for the dashboard's small event behaviours, played on a manual clock.</summary>
internal sealed class EventScene : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public EventScene(Action<Scene> build)
    {
        Loop = new GameLoop();
        Loop.Scenes.Register("Events", build);
        if (!Loop.LoadSceneNow("Events")) throw new InvalidOperationException("no scene");
    }

    public GameLoop Loop { get; }
    public Scene Scene => Loop.ActiveScene!;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Loop.RunFrame(FrameTime);
    }

    /// <summary>Presses a key for one frame, then lets it go.</summary>
    public void Tap(Key key)
    {
        Loop.Input.PressKey(key);
        Frames(1);
        Loop.Input.ReleaseKey(key);
        Frames(1);
    }

    /// <summary>Presses a mouse button (0 left, 1 right, 2 middle) for one frame.</summary>
    public void Click(int button)
    {
        Loop.Input.FeedMouseButton(button, true);
        Frames(1);
        Loop.Input.FeedMouseButton(button, false);
        Frames(1);
    }

    public void Dispose() => Loop.Shutdown();
}

/// <summary>Counts the handler calls it receives, with their arguments.</summary>
internal sealed class Receiver : Behaviour
{
    public readonly List<string> calls = new();

    public void Receive(string argument) => calls.Add(argument);
}
