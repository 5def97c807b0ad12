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
                b.AddBox(new Vector3(i * spacing, 1, j * spacing), new Vector3(1, 2, 1), Color.White);
        return b.Build("Boxes");
    }

    [DisplayTheory]
    [InlineData(40, 10f)]  // 400 m of small things: cut into squares
    [InlineData(40, 1.5f)] // as many triangles on a 60 m plot: one piece
    [InlineData(3, 100f)]  // wide but only a few triangles: one piece
    public void A_wide_mesh_is_cut_into_squares_of_the_ground_and_keeps_every_triangle(int side, float spacing)
    {
        _ = window.Host; // a GL context to upload into
        var mesh = Boxes(side, spacing);
        var gpu = GpuMesh.Upload(mesh);
        try
        {
            Assert.Equal(mesh.TriangleCount, gpu.Parts.Sum(p => p.Mesh.TriangleCount));
            bool wide = mesh.Bounds.Size.X > GpuMesh.PieceSize * 2.5f && mesh.TriangleCount >= 4096;
            if (!wide) { Assert.Single(gpu.Parts); return; }
            Assert.True(gpu.Parts.Count >= 16, $"{gpu.Parts.Count} pieces for 400 m");
            foreach (var p in gpu.Parts)
            {
                // Each piece holds whole boxes of one square, so it is at most a square and a box wide.
                Assert.True(p.Bounds.Size.X <= GpuMesh.PieceSize + 1.01f && p.Bounds.Size.Z <= GpuMesh.PieceSize + 1.01f, $"piece {p.Bounds}");
                Assert.True(p.Bounds.Size.Y > 1.99f);
            }
        }
        finally { gpu.Dispose(); }
    }
}
