using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Tests.Content.World;
using Offroad.Platform.Rendering;

namespace Offroad.Game.Tests.Content.Vehicles;

public class VehicleModelTests
{
    public static TheoryData<int> Vehicles => new() { 0, 1, 2, 3 };

    // Far off, one mesh stands in for the body and wheels: it must fill the same room (wheels at their mounts, not
    // at the origin) and stand in for exactly the renderers that move with the model, the glowing lamps apart.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_far_mesh_stands_where_the_body_and_wheels_stand(int model)
    {
        using var w = new WorldEngine();
        var root = w.Engine.CreateObject("Holder");
        var look = VehicleModels.Build(root, model, "Model");
        var group = look.Root.GetComponent<LodGroup>()!;
        var renderers = look.Root.GetComponentsInChildren<MeshRenderer>();
        var members = renderers.Where(r => r.Group == group).ToList();
        // The body, its lower panels, the four wheels, their struts and, on the vehicles with a windscreen, the glass.
        bool glass = look.Body.FindChild("Glass") != null;
        Assert.Equal(glass ? 11 : 10, members.Count);
        Assert.Contains(renderers, r => r.Group == null && r.Material.Emission.R > 0);

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in members)
        {
            var local = r.Transform.LocalToWorld * Matrix4x4.CreateTranslation(-look.Root.Transform.Position);
            foreach (var p in r.Mesh!.Positions)
            {
                var q = Vector3.Transform(p, local);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        }
        var (farMin, farMax) = group.FarMesh!.Bounds;
        Assert.True(Vector3.Distance(min, farMin) < 0.1f && Vector3.Distance(max, farMax) < 0.1f, $"near {min}..{max}, far {farMin}..{farMax}");
    }
}
