/*
 * Checks the story places as one built environment: their names and drawing cost, their distance
 * from the road, and the parts that move, burn or switch on. The fixture builds the valley, its
 * ground collider and the places once, and the tests of the class share that world. State
 * therefore carries over: patrols keep moving, and a test that switches a place on switches it off
 * again at the end. Time passes only when a test asks for frames.
 */
using System.Numerics;
using Offroad.Game.Content.Story;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Tests.Story;

/// <summary>The story valley's places, built as the story scene builds them, into a headless engine.</summary>
public sealed class StoryValleyFixture : IDisposable
{
    private readonly PropEngine _props = new();

    public StoryValleyFixture()
    {
        // The valley comes first because the ground collider takes its height field from it and
        // the places are built into it.
        Valley = ValleyWorld.Build(Engine, 1);
        Engine.CreateObject("Ground", Valley.Root).AddComponent<TerrainCollider>().SetHeightField(Valley.Field);
        Env = Engine.CreateObject("Env");
        Places = StoryEnvironment.Build(Engine, Valley, Env);
        // Gives the new components two frames to start before the first test looks at them.
        _props.Frames(2);
    }

    public Offroad.Platform.Hosting.Engine Engine => _props.Engine;
    public ValleyWorld Valley { get; }
    public SceneObject Env { get; }
    public IReadOnlyDictionary<string, SceneObject> Places { get; }
    public void Frames(int n) => _props.Frames(n);
    public void Dispose() => _props.Dispose();
}

public class StoryEnvironmentTests : IClassFixture<StoryValleyFixture>
{
    private readonly StoryValleyFixture _v;

    public StoryEnvironmentTests(StoryValleyFixture v) { _v = v; }

    [Fact]
    public void Every_place_is_built_under_its_name_with_few_draw_calls_and_the_fire_and_the_gathering_start_off()
    {
        // Both sides are sorted, so only the set of names matters, not the order of building.
        Assert.Equal(StoryEnvironment.PlaceNames.Order(), _v.Places.Keys.Order());
        int drawn = 0;
        // Compares by reference, so two equal-looking materials held as separate instances count
        // as two.
        var materials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var (name, place) in _v.Places)
        {
            Assert.Same(_v.Env, place.Parent);
            // Inactive children are included because the places that start off must be counted
            // too.
            var renderers = place.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(renderers.Count > 0, $"{name} draws something");
            Assert.True(renderers.Sum(r => r.Mesh!.TriangleCount) > 100, $"{name} is more than a marker");
            drawn += renderers.Count;
            foreach (var r in renderers) materials.Add(r.Material);
            Assert.Equal(!StoryEnvironment.StartOff.Contains(name), place.ActiveSelf);
        }
        // Merged static parts: a few dozen objects draw the whole environment (the tigers are 7 each).
        Assert.InRange(drawn, 17, 130);
        Assert.InRange(materials.Count, 5, 40);
    }

    [Fact]
    public void No_solid_of_a_place_stands_on_the_road()
    {
        var road = _v.Valley.Road;
        foreach (var (name, place) in _v.Places)
            foreach (var c in place.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                // Triggers block nothing, and colliders under a Body belong to things that can
                // move, so neither counts as a fixed obstacle.
                if (c.IsTrigger || c.SceneObject.GetComponentInParent<Body>() != null) continue;
                var p = c.Transform.Position;
                // Half the shorter side is used whatever way the box is turned, so a 4 by 2 m box
                // counts as reaching 1 m from its centre. A collider that isn't a box must be a
                // capsule, or the cast throws.
                float half = c is BoxCollider b ? MathF.Min(b.Size.X, b.Size.Z) / 2f : ((CapsuleCollider)c).Radius;
                road.ClosestDistance(p, out float off);
                Assert.True(off - half > RoadStyle.Dirt.HalfWidth - 0.2f, $"{name}/{c.SceneObject.Name} at {p} is {off:0.0} m from the road's middle");
            }
    }

    [Fact]
    public void The_gathering_is_tigers_tagged_ObstaGle_with_solid_bodies()
    {
        var gathering = _v.Places["SheruKiParty"];
        var tigers = gathering.Children.Where(o => o.GetComponent<TigerAnimator>() != null).ToList();
        Assert.True(tigers.Count >= 4, $"several tigers, {tigers.Count}");
        foreach (var t in tigers)
        {
            Assert.Equal("ObstaGle", t.Tag);
            var c = t.GetComponent<BoxCollider>();
            Assert.NotNull(c);
            Assert.False(c!.IsTrigger);
        }
        // Off until the level switches it on; then its tigers are in the physics world.
        Assert.False(tigers[0].GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        // The collider is enabled only while its place is active, so the same tiger is checked
        // before and after the switch.
        gathering.SetActive(true);
        _v.Frames(1);
        Assert.True(tigers[0].GetComponent<BoxCollider>()!.IsActiveAndEnabled);
        // Restores the off state, which the test of the built places expects whichever test runs
        // first.
        gathering.SetActive(false);
    }

    [Fact]
    public void The_car_wash_brushes_turn_and_the_patrols_walk_four_waypoints()
    {
        var wash = _v.Places["JeepwashArea"];
        var brushes = wash.GetComponent<WashBrushes>()!;
        Assert.Equal(3, brushes.Count);
        var brush = wash.FindDescendant("BrushL")!.Transform;
        var before = brush.Rotation;
        _v.Frames(10);
        // A dot product below 0.9999 means a turn of more than about 1.6 degrees, here within 10
        // frames, or 0.2 s.
        Assert.True(MathF.Abs(Quaternion.Dot(before, brush.Rotation)) < 0.9999f, "the brush turned");
        Assert.NotNull(wash.FindDescendant("WashBay"));

        var patrols = _v.Env.GetComponentsInChildren<WayPoinySystem>();
        foreach (var mover in new[] { "Tractor", "Boat", "Deer0", "Elephant0" })
        {
            var patrol = patrols.Single(p => p.SceneObject.Name == mover);
            Assert.Equal(4, patrol.waypoints.Length);
            // Taken afresh for each mover, since the frames run for the earlier ones have moved
            // this one as well.
            var start = patrol.Transform.Position;
            _v.Frames(60);
            Assert.True(Vector3.Distance(start, patrol.Transform.Position) > 0.3f, $"{mover} moves");
        }
    }

    [Fact]
    public void The_swamps_are_glossy_mud_over_the_radius_the_routes_put_their_volumes_on()
    {
        foreach (var (name, spot) in new[] { ("Mud1", StoryPlaces.Mud1), ("Mud2", StoryPlaces.Mud2) })
        {
            // Gloss above 0.5 picks the wet mud out from the place's other meshes.
            var wet = _v.Places[name].GetComponentsInChildren<MeshRenderer>().Where(r => r.Material.Gloss > 0.5f).ToList();
            Assert.NotEmpty(wet);
            var centre = spot.Position(_v.Valley);
            // Joins the bounds of the wet meshes into one box. These are compared directly with
            // the spot's position in the valley, so the mesh vertices have to be in valley
            // coordinates.
            var (lo, hi) = wet.Select(r => r.Mesh!.Bounds).Aggregate((a, b) => (Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
            // Half the width along X stands for the radius: for a radius of 10 it may be 8 to 11.
            Assert.InRange((hi.X - lo.X) / 2f, spot.Radius * 0.8f, spot.Radius * 1.1f);
            Assert.InRange((lo.X + hi.X) / 2f, centre.X - 2f, centre.X + 2f);
            Assert.InRange((lo.Z + hi.Z) / 2f, centre.Z - 2f, centre.Z + 2f);
        }
    }

    [Fact]
    public void The_station_fire_burns_with_smoke_and_throws_debris_that_is_gone_two_seconds_later()
    {
        var fire = _v.Places["fire"];
        // Collected before the fire is lit, inactive ones included, because the pieces can't be
        // found in the scene once they are destroyed.
        var debris = fire.GetComponentsInChildren<DestroyTrcuk>(includeInactive: true).Select(d => d.SceneObject).ToList();
        Assert.NotEmpty(debris);
        var start = debris[0].Transform.Position;
        fire.SetActive(true);
        // 20 frames are 0.4 s, long enough for the debris to move while it still exists.
        _v.Frames(20);
        var emitters = fire.GetComponentsInChildren<ParticleEmitter>();
        Assert.Contains(emitters, e => e.Preset == ParticlePreset.Fire && e.IsPlaying);
        Assert.Contains(emitters, e => e.Preset == ParticlePreset.Smoke && e.IsPlaying);
        Assert.True(Vector3.Distance(start, debris[0].Transform.Position) > 0.5f, "the debris flew");
        // Brings the time since lighting to 2.4 s, past the two seconds the debris lasts. The
        // pieces are then gone for the rest of the fixture's life, so another test sharing it
        // can't rely on them.
        _v.Frames(100);
        Assert.All(debris, d => Assert.True(d.IsDestroyed));
        fire.SetActive(false);
    }
}
