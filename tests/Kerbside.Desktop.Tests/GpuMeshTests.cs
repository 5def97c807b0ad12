using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Tests;

/// <summary>Meshes as uploaded: a town's wide detail mesh comes in squares the renderer can skip, with nothing lost.</summary>
public sealed class GpuMeshTests(ShowcaseWindow window) : IClassFixture<ShowcaseWindow>
{
    private static Mesh Boxes(int side, float spacing)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
                // Half a step in from the origin, so no box straddles the line between two squares.
                b.AddBox(new Vector3((i + 0.5f) * spacing, 1, (j + 0.5f) * spacing), new Vector3(1, 2, 1), Color.White);
        return b.Build("Boxes");
    }

    /// <summary>The squares a wide mesh is cut into, metres on the ground.</summary>
    private const float Square = 80f;

    [DisplayTheory]
    [InlineData(40, 10f, 25)]  // 400 m of small things: cut into 5 by 5 squares
    [InlineData(40, 1.5f, 1)]  // as many triangles on a 60 m plot: one piece
    [InlineData(3, 100f, 1)]   // wide but only a few triangles: one piece
    public void A_wide_mesh_is_cut_into_squares_of_the_ground_and_keeps_every_triangle(int side, float spacing, int pieces)
    {
        _ = window.Host; // a GL context to upload into
        var mesh = Boxes(side, spacing);
        var gpu = GpuMesh.Upload(mesh);
        try
        {
            Assert.Equal(mesh.TriangleCount, gpu.Parts.Sum(p => p.Mesh.TriangleCount));
            Assert.Equal(pieces, gpu.Parts.Count);
            foreach (var p in gpu.Parts)
            {
                if (pieces == 1) break;
                // Each piece holds whole boxes of one square, so it is at most a square and a box wide.
                Assert.True(p.Bounds.Size.X <= Square + 1.01f && p.Bounds.Size.Z <= Square + 1.01f, $"piece {p.Bounds}");
                Assert.True(p.Bounds.Size.Y > 1.99f);
            }
        }
        finally { gpu.Dispose(); }
    }
}
