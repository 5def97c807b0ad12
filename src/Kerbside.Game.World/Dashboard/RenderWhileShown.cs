using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Dashboard;

/// <summary>Keeps a panel's camera rendering only while its panel is on screen: a hidden map costs nothing.</summary>
public sealed class RenderWhileShown : Behaviour
{
    public SceneNode? panel;
    public Camera? camera;

    protected override void LateUpdate()
    {
        if (camera == null) return;
        bool shown = panel != null && panel.ActiveInHierarchy;
        if (camera.Enabled != shown) camera.Enabled = shown;
    }
}
