using System.Globalization;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

// How the manager touches widgets, the camera, the dashboard and the bus lamps. Kept in one place
// so every operation reads like the level's rules and not like widget plumbing.
public partial class GameManager
{
    private void setText(SceneNode? node, int value) => setText(node, value.ToString(CultureInfo.InvariantCulture));

    private void setText(SceneNode? node, string text)
    {
        if (node == null) return;
        uiTexts[node] = text;
    }

    private string getText(SceneNode? node) => node != null && uiTexts.TryGetValue(node, out var t) ? t : "";

    private void onClick(SceneNode? button, Action handler)
    {
    }

    private void setImageOpacity(SceneNode? image, float alpha)
    {
    }

    private bool backKeyPressed() => false;

    private void setShadowDistance(float metres)
    {
    }

    private void setBrakeLamps(bool on)
    {
    }

    private bool busLowFuel()
    {
        bool low = false;
        readBusLowFuel(ref low);
        return low;
    }

    private static Behaviour? findDrivetrain(SceneNode busNode) =>
        busNode.Behaviours.FirstOrDefault(b => b.GetType().Name == "WheelDrive");

    /// <summary>The main camera's view controller takes the new bus as its target.</summary>
    private void initCameraTargets() => Scene.FindWithTag("MainCamera")?.SendMessage("initCameraTargets");

    private readonly Dictionary<SceneNode, string> uiTexts = new();

    private void playHintSound() { }
    private void playFirstMissionVoice() { }
    private void playCrowdPanicSound() { }
    private void playPoliceRadioSound() { }
    private System.Numerics.Vector3 crashContactPoint() => bus?.Node.Position ?? default;
    private void setBusKinematic() { }
    private static void freezeOfficer(SceneNode officer) { }
}
