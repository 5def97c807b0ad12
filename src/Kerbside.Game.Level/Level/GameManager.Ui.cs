using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Cameras;
using Kerbside.Game.Content;

namespace Kerbside.Game.Level;

// How the manager touches widgets, the camera, the dashboard and the bus lamps. Kept in one place
// so every operation reads like the level's rules and not like widget plumbing.
public partial class GameManager
{
    private static void setText(SceneNode? node, int value) => setText(node, value.ToString(CultureInfo.InvariantCulture));

    private static void setText(SceneNode? node, string text)
    {
        var label = node?.GetBehaviour<Text>();
        if (label != null) label.Content = text;
    }

    private static string getText(SceneNode? node) => node?.GetBehaviour<Text>()?.Content ?? "";

    private static void onClick(SceneNode? button, Action handler) => button?.GetBehaviour<Button>()?.OnClick.AddListener(handler);

    private static void setImageOpacity(SceneNode? image, float alpha)
    {
        var graphic = image?.GetBehaviour<Graphic>();
        if (graphic != null) graphic.Color = graphic.Color.WithAlpha(alpha);
    }

    // The garage's manager leaves Escape to the garage.
    private bool backKeyPressed() => Scene.Name != Menus.SceneNames.VehicleMenu && Menus.BackKey.Take(this);

    private void setShadowDistance(float metres) => RenderSettings.Of(Scene).ShadowDistance = metres;

    private void setBrakeLamps(bool on)
    {
        var lamps = bus?.brakeMaterial;
        if (lamps == null) return;
        if (on) lamps.EnableKeyword(Material.EmissionKeyword);
        else lamps.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>The main camera's view controller takes the new bus as its target.</summary>
    private void initCameraTargets() => Scene.FindWithTag(Tags.MainCamera)?.GetBehaviour<DriftCamera>()?.initCameraTargets();

    private static void playHintSound() => SoundManager.ins?.playSound(SoundManager.ins.hintSound);
    private static void playFirstMissionVoice() => SoundManager.ins?.playSoundDelayed(SoundManager.ins.firstMission, 2f);
    private static void playCrowdPanicSound() => SoundManager.ins?.playSound(SoundManager.ins.crowdPanicSound);
    private static void playPoliceRadioSound() => SoundManager.ins?.playSound(SoundManager.ins.policeRadioSound);

    private void setBusKinematic()
    {
        var body = bus?.Node.GetBehaviour<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>The officer stands where the scene puts him: no collider in the way, no body falling.</summary>
    private static void freezeOfficer(SceneNode officer)
    {
        var box = officer.GetBehaviour<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = officer.GetBehaviour<PhysicsBody>();
        if (body != null) body.IsKinematic = true;
    }
}
