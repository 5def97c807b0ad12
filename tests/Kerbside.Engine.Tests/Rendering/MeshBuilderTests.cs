/*
 * Checks generated meshes by geometry instead of stored vertex lists: winding against normals,
 * signed volume, cap area, and vertex and index counts. Make turns a shape name into a finished
 * mesh, so the theories can run one check over many shapes. The later tests use the builder
 * directly to cover transforms, splitting by vertex limit and sub-meshes.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The outline runs anticlockwise with an inner corner at (1, 1); reversing it gives the
    /// clockwise case.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// These names must match the cases in Make, where an unknown name adds nothing to the mesh.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "sphere", "rounded", "extrusion", "extrusion-cw", "plane", "mirrored-box" };

    private static Mesh Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.Red); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, 0.5f, 2, Color.Red, 12); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1, Color.Red, 12); break;
            case "rounded": b.AddRoundedBox(Vector3.Zero, new Vector3(2, 1, 3), 0.3f, Color.Red, 3); break;
            case "extrusion": b.AddExtrusion(LShape, 0, 2, Color.Red); break;
            case "extrusion-cw": b.AddExtrusion(LShape.Reverse().ToArray(), 0, 2, Color.Red); break;
            case "plane": b.AddPlane(Vector3.Zero, new Vector2(3, 2), Color.Red); break;
            case "mirrored-box":
                // Scaling by -1 on one axis mirrors the box and reverses the winding of its
                // triangles, so the builder has to turn them back for the faces to point outward.
                b.PushTransform(Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0));
                b.AddBox(Vector3.Zero, Vector3.One, Color.Red);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            Assert.True(face.LengthSquared() > 0, $"{shape}: triangle {t / 3} has no area");
            // The sum needs no normalising, because only the sign of the dot product is used.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {t / 3} is turned against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("rounded")]
    [InlineData("mirrored-box")]
    public void Closed_convex_shapes_face_outward_and_are_watertight(string shape)
    {
        var m = Make(shape);
        var centre = m.Bounds.Center;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var pa = m.Positions[m.Indices[t]]; var pb = m.Positions[m.Indices[t + 1]]; var pc = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(pb - pa, pc - pa);
            // Comparing with the direction from the centre works only for convex shapes; in a
            // concave one a correct face may look back toward the centre. That is why the
            // extrusions are left out.
            Assert.True(Vector3.Dot(face, (pa + pb + pc) / 3 - centre) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
        // The signed volume of a closed, outward-facing surface equals the solid's volume and is positive.
        float volume = 0;
        // Each triangle forms a tetrahedron with the centre, and a sixth of the triple product is
        // its signed volume. A hole or a flipped face makes the total fall short.
        for (int t = 0; t < m.Indices.Length; t += 3)
            volume += Vector3.Dot(m.Positions[m.Indices[t]] - centre,
                Vector3.Cross(m.Positions[m.Indices[t + 1]] - centre, m.Positions[m.Indices[t + 2]] - centre)) / 6f;
        // The rounded box is 2 × 1 × 3 = 6 less what the rounding removes. With radius 0.3 the
        // eight corners lose about 0.10 and the straight parts of the edges, 4.2 long in sum,
        // about 0.32, leaving roughly 5.57.
        float expected = shape switch
        {
            "box" => 8f, "mirrored-box" => 1f,
            "cylinder" => MathF.PI * 0.25f * 2, "sphere" => 4f / 3f * MathF.PI,
            _ => 2 * 1 * 3 - (8 - 4f / 3f * MathF.PI) * 0.027f - 0.09f * (4 - MathF.PI) * (2 + 1 + 3 - 6 * 0.3f),
        };
        Assert.InRange(volume, expected * 0.85f, expected * 1.02f); // facets cut a little off curves
    }

    [Fact]
    public void Concave_extrusion_caps_cover_the_outline_exactly()
    {
        var m = Make("extrusion");
        float topArea = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var pa = m.Positions[m.Indices[t]]; var pb = m.Positions[m.Indices[t + 1]]; var pc = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(pb - pa, pc - pa);
            // Only top cap triangles have all three corners at height 2. Their signed area sums to
            // the outline's 4 × 1 foot plus 1 × 2 upright; a triangle bridging the notch would add
            // too much.
            if (pa.Y == 2 && pb.Y == 2 && pc.Y == 2) topArea += face.Y / 2;
        }
        Assert.Equal(4 + 2, topArea, 3);
    }

    [Fact]
    public void Parts_merge_under_their_transforms_and_split_between_parts_under_the_vertex_limit()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 300; i++)
        {
            b.PushTransform(new Vector3(i * 3, 0, 0), Quaternion.CreateFromYawPitchRoll(i, 0, 0));
            b.AddBox(Vector3.Zero, Vector3.One, i % 2 == 0 ? Color.Red : Color.Blue);
            b.PopTransform();
        }
        var one = b.Build();
        // A box has four vertices of its own on each of six faces, hence 24.
        Assert.Equal(300 * 24, one.VertexCount);
        // The last box is centred at 299 × 3 = 897. Depending on its yaw, a unit box reaches
        // between 0.5 and 0.707 further.
        Assert.InRange(one.Bounds.Max.X, 897 + 0.5f, 897 + 0.71f);
        Assert.Equal(Color.Blue, one.Colors[24]);

        var parts = b.BuildSplit("city", maxVertices: 1000);
        // At most 41 whole boxes, 984 vertices, fit under 1000. Divisibility by 24 shows that no
        // box was cut in two.
        Assert.All(parts, p => Assert.True(p.VertexCount <= 1000 && p.VertexCount % 24 == 0));
        Assert.Equal(one.TriangleCount, parts.Sum(p => p.TriangleCount));
        // Indices must be counted afresh in each part, or they would point past its own vertices.
        Assert.All(parts, p => Assert.All(p.Indices, i => Assert.InRange(i, 0, p.VertexCount - 1)));
    }

    [Fact]
    public void Sub_meshes_keep_their_triangles_apart()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        b.SubMesh = 1;
        b.AddPlane(Vector3.UnitY, Vector2.One, Color.White);
        var m = b.Build();
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal(new SubMesh(0, 36), m.SubMeshes[0]);
        // The box takes 12 triangles, 36 indices, so the plane's two triangles start at 36.
        Assert.Equal(new SubMesh(36, 6), m.SubMeshes[1]);
    }
}
