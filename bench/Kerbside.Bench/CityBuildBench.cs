/*
 * Measures what the static town costs, in two console benchmarks that each print one line.
 * CityBuildBench makes the layout once and hands it to each scene load, so layout time and build
 * time are reported apart. CityIdleBench builds one town, lets frames run untimed, then times
 * single frames with no vehicles driven.
 */
using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Bench;

/// <summary>
/// Building the town into a scene and waking it (colliders into the physics world): the layout
/// once, then the scene load five times; median, with the size of what was built.
/// </summary>
public static class CityBuildBench
{
    public static void Run()
    {
        Log.ToStandardError = false;
        var t0 = Stopwatch.GetTimestamp();
        var layout = CityLayout.From(CityMap.LoadEmbedded());
        double layoutMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var times = new List<double>();
        City? city = null;
        int nodes = 0, statics = 0;
        // Round 0 is a warm-up and its time is dropped, which leaves five samples: once sorted,
        // the median is index 2 and the maximum index 4.
        for (int i = 0; i < 6; i++)
        {
            var loop = new GameLoop();
            // The lambda stores its town in the outer variable, so the totals printed after the
            // loop describe the last round's town.
            loop.Scenes.Register("Town", s => city = CityBuilder.Build(s, layout));
            long t = Stopwatch.GetTimestamp();
            loop.LoadSceneNow("Town");
            // The clock covers this first frame as well as the load, so work that loading leaves
            // to it is counted; the node walk and the shutdown fall outside.
            loop.RunFrame(1f / 60f);
            if (i > 0) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            nodes = 0;
            foreach (var r in loop.ActiveScene!.Roots) r.Walk(_ => nodes++);
            statics = PhysicsWorld.Of(loop.ActiveScene!).StaticColliderCount;
            loop.Shutdown();
        }
        times.Sort();
        int verts = city!.StaticRenderers.Sum(r => r.Mesh!.VertexCount);
        int tris = city.StaticRenderers.Sum(r => r.Mesh!.TriangleCount);
        int detailVerts = city.Detail.Chunks.Sum(c => c.renderer.Mesh!.VertexCount);
        Console.WriteLine($"city: layout_ms={layoutMs:F0} build_median_ms={times[times.Count / 2]:F0} build_max_ms={times[^1]:F0} " +
            $"nodes={nodes} static_colliders={statics} static_meshes={city.StaticRenderers.Count} vertices={verts} triangles={tris} " +
            $"detail_meshes={city.Detail.Chunks.Count} detail_vertices={detailVerts} " +
            $"buildings={city.Layout.Buildings.Count} signal_heads={city.SignalHeads.Count} waypoints={city.Waypoints.Count}");
    }
}

/// <summary>Frames of the built town with nothing moving: what the static world costs each physics step.</summary>
public static class CityIdleBench
{
    public static void Run()
    {
        Log.ToStandardError = false;
        var loop = new GameLoop();
        loop.Scenes.Register("Town", s => CityBuilder.Build(s));
        loop.LoadSceneNow("Town");
        const float dt = 1f / 60f;
        for (int i = 0; i < 60; i++) loop.RunFrame(dt);
        const int frames = 600;
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        // The multiplication comes first in integer arithmetic: 600 * 99 / 100 is index 594, with
        // five slower samples above it.
        Console.WriteLine($"city-idle: frames={frames} median_ms={times[frames / 2]:F3} p99_ms={times[frames * 99 / 100]:F3}");
    }
}
