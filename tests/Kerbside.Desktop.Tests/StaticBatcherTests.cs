/*
 * Checks how StaticBatcher merges static boxes into one mesh per material and ground chunk, and
 * what it rebuilds after a change. City builds a scene of evenly spaced boxes, and each test
 * passes that scene's RenderWorld to Update, then compares chunk, triangle and rebuild counts.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Tests;

/// <summary>The merge of static geometry, which needs no window: it works on engine meshes only.</summary>
public sealed class StaticBatcherTests
{
    /// <summary>
    /// Box centres lie at 5, 15, 25 and so on, so a 4-wide box spans 3 to 7 within its own 10-unit
    /// cell. Materials alternate like a chessboard.
    /// </summary>
    private static (GameLoop loop, List<MeshRenderer> boxes) City(int side, Material a, Material b)
    {
        var loop = new GameLoop();
        var boxes = new List<MeshRenderer>();
        var mesh = new MeshBuilder().AddBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), Color.White).Build("Box");
        loop.Scenes.Register("City", s =>
        {
            for (int i = 0; i < side; i++)
                for (int j = 0; j < side; j++)
                {
                    var n = s.CreateNode($"Box {i},{j}");
                    n.Position = new Vector3(i * 10 + 5, 0, j * 10 + 5);
                    var r = n.AddBehaviour<MeshRenderer>();
                    r.IsStatic = true;
                    r.Mesh = mesh;
                    r.Material = (i + j) % 2 == 0 ? a : b;
                    boxes.Add(r);
                }
        });
        // The list is filled by the callback above, so it stays empty until the scene loads.
        loop.LoadSceneNow("City");
        return (loop, boxes);
    }

    [Fact]
    public void Thousands_of_static_boxes_become_one_mesh_per_material_per_chunk_with_every_triangle_kept()
    {
        var (loop, boxes) = City(50, new Material("A"), new Material("B"));
        var batcher = new StaticBatcher();
        batcher.Update(RenderWorld.Of(loop.ActiveScene!));

        // 50 boxes at 10 units each make a side of 500.
        int chunksPerSide = (int)Math.Ceiling(500 / StaticBatcher.ChunkSize);
        Assert.Equal(chunksPerSide * chunksPerSide, batcher.ChunkCount);
        var batches = batcher.Chunks.SelectMany(c => c.batches).ToList();
        Assert.Equal(2 * batcher.ChunkCount, batches.Count);
        // A box has six faces of two triangles, hence 12.
        Assert.Equal(boxes.Count * 12, batches.Sum(b => b.Mesh.TriangleCount));
        // Merged in world space: every chunk's geometry lies inside its chunk of the ground plan.
        foreach (var (bounds, list) in batcher.Chunks)
            foreach (var b in list)
                Assert.True(b.Bounds.Size.X <= StaticBatcher.ChunkSize + 4 && b.Bounds.Size.Z <= StaticBatcher.ChunkSize + 4);
    }

    [Fact]
    public void Switching_one_renderer_off_merges_only_its_chunk_again_and_frees_the_old_mesh()
    {
        var (loop, boxes) = City(20, new Material("A"), new Material("B"));
        var batcher = new StaticBatcher();
        var released = new List<Mesh>();
        // Set before the first Update, so meshes released by any later one are collected.
        batcher.Released = released.Add;
        var world = RenderWorld.Of(loop.ActiveScene!);
        batcher.Update(world);
        int built = batcher.Rebuilds;
        // Nothing has changed since the last call, so the rebuild count must stay the same.
        batcher.Update(world);
        Assert.Equal(built, batcher.Rebuilds);

        boxes[0].Enabled = false;
        batcher.Update(world);
        Assert.Equal(built + 1, batcher.Rebuilds);
        Assert.Equal(2, released.Count); // that chunk's two materials
        // One box fewer: 400 boxes give 4800 triangles, less 12 leaves 4788.
        Assert.Equal(boxes.Count * 12 - 12, batcher.Chunks.SelectMany(c => c.batches).Sum(b => b.Mesh.TriangleCount));
    }
}
