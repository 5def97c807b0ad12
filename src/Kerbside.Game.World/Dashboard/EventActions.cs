using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

/// <summary>
/// What a scene asks to happen when a follower arrives: switch these nodes off, those on, flip
/// these, call a named handler on these. <see cref="MoveObject"/> decides what happens to its own node.
/// </summary>
public sealed class EventActions
{
    public SceneNode?[] disableObjs = [];
    public SceneNode?[] enableObjs = [];
    public SceneNode?[] toggleObjs = [];
    public bool sendMsg;
    public string stringMsg = "";
    public string argument = "";
    public List<SceneNode?> sendMsgTargets = new();

    /// <summary>
    /// Runs the actions in their order. <paramref name="self"/> in <see cref="disableObjs"/> is not
    /// switched off here: <paramref name="onSelf"/> is called instead, so its owner can switch it
    /// off once everything else has run.
    /// </summary>
    public void Run(SceneNode? self, Action? onSelf)
    {
        foreach (var n in disableObjs)
        {
            if (n == null) continue;
            if (n == self) onSelf?.Invoke();
            else n.SetActive(false);
        }
        foreach (var n in enableObjs) n?.SetActive(true);
        foreach (var n in toggleObjs) n?.SetActive(!n.ActiveSelf);
        if (sendMsg && !string.IsNullOrEmpty(stringMsg))
            foreach (var n in sendMsgTargets)
                if (n is { IsDestroyed: false }) n.SendMessage(stringMsg, argument);
    }
}
