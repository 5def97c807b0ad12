using Kerbside.Engine.Rendering;
using Kerbside.Game.Content.Traffic;

namespace Kerbside.Game.Tests.Traffic;

/// <summary>Cars far from the camera are drawn from plainer meshes: the same car, its lamps and paint, in fewer triangles.</summary>
public class CarFarMeshTests
{
    public static TheoryData<int> Models()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < CarModels.All.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_body_has_a_far_mesh_of_the_same_size_parts_and_brake_lamps_in_fewer_triangles(int index)
    {
        var model = CarModels.All[index];
        var car = CarBuilder.Build(model, paint: 0, driver: false);
        var body = car.GetBehaviour<MeshRenderer>()!;
        var near = body.Mesh!;
        var far = Assert.IsType<Mesh>(body.FarMesh);
        Assert.Equal(CarMeshes.FarBodyDistance, body.FarDistance);
        // Same sub-meshes, so the paint, brake lamp and beacon materials land on the same parts.
        Assert.Equal(near.SubMeshCount, far.SubMeshCount);
        Assert.Equal(near.Bounds, far.Bounds);
        Assert.Equal(near.SubMeshes[CarMeshes.BrakePart].IndexCount, far.SubMeshes[CarMeshes.BrakePart].IndexCount);
        Assert.Equal(near.SubMeshes[CarMeshes.BeaconPart].IndexCount, far.SubMeshes[CarMeshes.BeaconPart].IndexCount);
        Assert.Subset(new HashSet<Engine.Core.Color>(near.Colors), new HashSet<Engine.Core.Color>(far.Colors));
        Assert.True(far.TriangleCount < near.TriangleCount, $"far {far.TriangleCount} triangles against {near.TriangleCount} near");
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_wheel_has_a_far_mesh_of_the_same_size_in_fewer_triangles(int index)
    {
        var car = CarBuilder.Build(CarModels.All[index], paint: 0, driver: false);
        var wheels = car.GetBehavioursInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Node.Name.StartsWith("Wheel", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, wheels.Count);
        foreach (var w in wheels)
        {
            var far = Assert.IsType<Mesh>(w.FarMesh);
            Assert.Equal(CarMeshes.FarWheelDistance, w.FarDistance);
            // The radius and the width stay; only the rim gets fewer sides.
            Assert.Equal(w.Mesh!.Bounds.Size.X, far.Bounds.Size.X, 3);
            Assert.Equal(w.Mesh.Bounds.Max.Y, far.Bounds.Max.Y, 3);
            Assert.True(far.TriangleCount < w.Mesh.TriangleCount, $"far {far.TriangleCount} triangles against {w.Mesh.TriangleCount} near");
        }
    }
}
