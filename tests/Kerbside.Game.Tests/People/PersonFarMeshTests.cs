/*
 * Compares the full mesh of each part of a person with the far mesh that stands in for it at a
 * distance. The theory runs once per index, counting through the ordinary looks and then the
 * police looks, and look turns that index back into an entry of one of the two arrays, so both
 * must keep the same order. Size, colours and sub-mesh count are checked part by part, the
 * triangle saving only over the whole figure.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content.People;

namespace Kerbside.Game.Tests.People;

/// <summary>People far from the camera are drawn from plain shapes: each part has a far mesh that is the same figure in fewer triangles.</summary>
public class PersonFarMeshTests
{
    public static TheoryData<int> Looks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PeopleTemplates.Looks.Length + PeopleTemplates.PoliceLooks.Length; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// With N ordinary looks, index N - 1 is the last of them and index N gives PoliceLooks[0].
    /// </summary>
    private static PersonLook look(int i) =>
        i < PeopleTemplates.Looks.Length ? PeopleTemplates.Looks[i] : PeopleTemplates.PoliceLooks[i - PeopleTemplates.Looks.Length];

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_part_but_the_phone_has_a_far_mesh_of_the_same_size_and_colours_in_far_fewer_triangles(int index)
    {
        var person = PersonBuilder.Build(look(index));
        // Inactive nodes are searched too, so a part that is hidden when the person is built is
        // still counted and checked.
        var parts = person.GetBehavioursInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(10, parts.Count);
        int near = 0, far = 0;
        foreach (var r in parts)
        {
            if (r.Node.Name == "Phone") { Assert.Null(r.FarMesh); continue; }
            var m = r.Mesh!;
            var f = Assert.IsType<Mesh>(r.FarMesh);
            Assert.Equal(PersonBuilder.FarDistance, r.FarDistance);
            Assert.Equal(m.SubMeshCount, f.SubMeshCount);
            // The rounded corners go, the figure's extent stays within a centimetre or so.
            Assert.True(Vector3Near(m.Bounds.Min, f.Bounds.Min, 0.02f) && Vector3Near(m.Bounds.Max, f.Bounds.Max, 0.02f), $"{r.Node.Name}: {m.Bounds} against {f.Bounds}");
            // Compared as sets: the two meshes may have different numbers of vertices, but neither
            // may hold a colour the other lacks.
            Assert.True(new HashSet<Engine.Core.Color>(m.Colors).SetEquals(f.Colors), $"{r.Node.Name}: the far mesh has other colours");
            near += m.TriangleCount;
            far += f.TriangleCount;
        }
        // Strictly under a quarter: against 1600 near triangles, 399 far ones pass and 400 fail.
        Assert.True(far * 4 < near, $"far {far} triangles against {near} near");
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
}
