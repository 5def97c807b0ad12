using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Dashboard;

internal static class NodeAngles
{
    /// <summary>Local Euler angles (0, 0, z): a rotating heading card.</summary>
    public static void SetLocalZ(this SceneNode node, float z) => node.LocalEulerAngles = new Vector3(0, 0, z);
}
