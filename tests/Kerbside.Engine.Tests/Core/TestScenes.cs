/*
 * Gives engine tests a ready game loop to step by hand and a behaviour that logs the order of its
 * hooks. A TestWorld loads its scene in the constructor, so tests can add nodes at once and then
 * run frames on its clock.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

/// <summary>A loop with one empty scene "Test" loaded, and a manual 60 Hz clock.</summary>
internal sealed class TestWorld
{
    public GameLoop Loop { get; } = new();
    public ManualClock Clock { get; } = new(1f / 60f);
    public Scene Scene => Loop.ActiveScene!;

    public TestWorld(Action<Scene>? build = null)
    {
        Loop.Scenes.Register("Test", s => build?.Invoke(s));
        Loop.Scenes.Register("Other", _ => { });
        Loop.LoadSceneNow("Test");
    }

    public void Frames(int n) => Loop.RunFrames(n, Clock);
    /// <summary>
    /// Rounds to whole frames: 1 s runs 60, and less than half a frame runs none.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / Clock.FrameTime));
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Assign one list to several recorders to see their hooks in a single order; Id then tells
    /// them apart.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "r";
    private void Note(string what) => Journal.Add($"{Id}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
