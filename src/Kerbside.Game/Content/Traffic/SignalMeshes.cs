using System.Collections.Immutable;
using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content.Traffic;

/// <summary>
/// The signal heads' meshes. A kerb head carries a second head on a mast arm over its lanes, so the
/// signal still reads over the bus's roof from the chase view; both heads share the lamp slots.
/// The US-style head hangs from its own mast arm, in a yellow housing on a black backplate.
/// </summary>
public static class SignalMeshes
{
    /// <summary>Lamp centres from the middle of a head, top (red) to bottom (green).</summary>
    public static readonly ImmutableArray<float> LampHeights = [ 0.4f, 0f, -0.4f ];
    public const float LampRadius = 0.16f;
    /// <summary>
    /// Sides of the lamps, top to bottom: each phase has a shape of its own as well as its colour and
    /// place, for players who tell red from green badly: a square for stop, a diamond for the yellow,
    /// a round lamp for go. The corners reach a little further than the round lamp's edge.
    /// </summary>
    public static readonly IReadOnlyList<int> LampSides = [4, 4, 16];
    private const float CorneredRadius = LampRadius * 1.2f;
    /// <summary>How far a lamp's light sits in front of its head.</summary>
    public const float LightForward = 0.45f;
    /// <summary>The overhead head's centre above the kerb head's.</summary>
    public const float OverheadRise = 2.3f;

    public static readonly Color Metal = new(0.32f, 0.33f, 0.35f);
    public static readonly Color Housing = new(0.15f, 0.15f, 0.14f);
    public static readonly Color UsHousing = new(0.95f, 0.74f, 0.1f);
    public static readonly Color Dark = new(0.05f, 0.05f, 0.05f);
    public static readonly ImmutableArray<Color> LampColours = [ new(1f, 0.12f, 0.08f), new(1f, 0.7f, 0.05f), new(0.1f, 0.95f, 0.35f) ];

    private static readonly ConcurrentDictionary<float, Mesh> EuMeshes = new();
    private static readonly ConcurrentDictionary<float, Mesh> UsMeshes = new();

    /// <summary>
    /// The kerb head at the origin and its twin <paramref name="reach"/> m along +X (over the lanes),
    /// <see cref="OverheadRise"/> up, on a mast from the pole behind the kerb head. Slots: housing,
    /// visors, red, yellow, green.
    /// </summary>
    public static Mesh EuDouble(float reach) => EuMeshes.GetOrAdd(reach, r =>
    {
        var b = new MeshBuilder();
        AddMast(b, Vector3.Zero, r, OverheadRise);
        AddHead(b, Vector3.Zero, Housing, housingSlot: 0, visorSlot: 1, backplateSlot: -1, lampSlots: new[] { 2, 3, 4 });
        AddHead(b, new Vector3(r, OverheadRise, 0), Housing, housingSlot: 0, visorSlot: 1, backplateSlot: -1, lampSlots: new[] { 2, 3, 4 });
        return b.Build("SignalHeadDouble");
    });

    /// <summary>
    /// A US head at the origin hanging from a mast that goes back <paramref name="reach"/> m along −X to
    /// the pole. Six slots: housing, visors, backplate, green (3), red (4), yellow (5).
    /// </summary>
    public static Mesh UsHead(float reach) => UsMeshes.GetOrAdd(reach, r =>
    {
        var b = new MeshBuilder();
        AddMast(b, new Vector3(-r, -OverheadRise, 0), r, OverheadRise);
        AddHead(b, Vector3.Zero, UsHousing, housingSlot: 0, visorSlot: 1, backplateSlot: 2, lampSlots: new[] { 4, 5, 3 });
        return b.Build("SignalHeadUS");
    });

    /// <summary>The pole carried on up behind a kerb head at <paramref name="kerbHead"/>, and the arm out over the road.</summary>
    private static void AddMast(MeshBuilder b, Vector3 kerbHead, float reach, float rise)
    {
        b.SubMesh = 0;
        float top = kerbHead.Y + rise + 0.75f;
        float bottom = kerbHead.Y - 0.7f;
        var back = kerbHead + new Vector3(0, 0, -0.3f);
        b.AddBox(new Vector3(back.X, (top + bottom) / 2, back.Z), new Vector3(0.16f, top - bottom, 0.16f), Metal);
        b.AddBox(new Vector3(back.X + (reach + 0.3f) / 2, top - 0.07f, back.Z), new Vector3(reach + 0.3f, 0.14f, 0.14f), Metal);
        // The hanger down to the overhead head.
        b.AddBox(new Vector3(back.X + reach, top - 0.1f, kerbHead.Z - 0.1f), new Vector3(0.06f, 0.2f, 0.3f), Metal);
    }

    /// <summary>A three-lamp head centred on <paramref name="at"/>, facing +Z; lamps top to bottom in <paramref name="lampSlots"/>.</summary>
    private static void AddHead(MeshBuilder b, Vector3 at, Color housing, int housingSlot, int visorSlot, int backplateSlot, int[] lampSlots)
    {
        b.SubMesh = housingSlot;
        b.AddBox(at, new Vector3(0.46f, 1.26f, 0.3f), housing);
        if (backplateSlot < 0) b.AddBox(at + new Vector3(0, 0, -0.17f), new Vector3(0.66f, 1.46f, 0.03f), Dark);
        else
        {
            b.SubMesh = backplateSlot;
            b.AddBox(at + new Vector3(0, 0, -0.17f), new Vector3(0.8f, 1.6f, 0.03f), Dark);
        }
        b.SubMesh = visorSlot;
        foreach (var y in LampHeights)
            b.AddBox(at + new Vector3(0, y + LampRadius + 0.03f, 0.24f), new Vector3(0.36f, 0.03f, 0.18f), Dark);
        var standUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        for (int i = 0; i < 3; i++)
        {
            b.SubMesh = lampSlots[i];
            // The square is the diamond turned an eighth of a turn in the lamp's own plane.
            var turn = i == 0 ? Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), standUp) : standUp;
            b.PushTransform(at + new Vector3(0, LampHeights[i], 0.17f), turn);
            b.AddCylinder(Vector3.Zero, LampSides[i] == 4 ? CorneredRadius : LampRadius, 0.04f, LampColours[i], LampSides[i]);
            b.PopTransform();
        }
    }
}
