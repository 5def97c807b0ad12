using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Cameras;

namespace Kerbside.Game.Content.Cameras;

/// <summary>The level's main camera: a perspective camera tagged "MainCamera" with the view rig that follows the bus, and the listener.</summary>
public static class MainCameraBuilder
{
    public const string NodeName = "Main Camera";

    public static SceneNode Build(Scene scene)
    {
        var node = scene.CreateNode(NodeName);
        node.Tag = Camera.MainCameraTag;
        node.LocalPosition = new Vector3(0, 6, -12);
        node.AddBehaviour(new Camera
        {
            FieldOfView = DriftCamera.ExteriorFov,
            NearClipPlane = 0.1f,
            FarClipPlane = 600f,
        });
        node.AddBehaviour<DriftCamera>();
        // The player hears the world from where they look.
        node.AddBehaviour<SoundListener>();
        return node;
    }
}
