using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Vehicles;
using Xunit.Abstractions;

namespace Offroad.Game.Tests.Story;

/// <summary>
/// The chase camera in the story valley's real scenery: in every frame it sees the car, past walls, houses, rocks,
/// trunks and canopies, and stands at least the car's length from it. Along every level's route with the autopilot,
/// and off the road, driven into the trees.
/// </summary>
public class CameraSightTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Runs => new() { { 1, 0 }, { 2, 1 }, { 3, 2 }, { 4, 3 }, { 5, 0 }, { 6, 1 }, { 7, 2 }, { 8, 3 }, { 9, 0 }, { 10, 1 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_chase_camera_sees_the_car_all_the_way_along_the_level(int level, int car)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02", "--autopilot" }).ToMainMenu();
        MainMenuController.levelNo = level;
        MainMenuController.carNumber = car;
        MainMenuController.Instance!.Mode = 0;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        var gm = GameManagerController.Instance!;
        var sight = new Sight(game.Engine, gm.ActiveBuggy!.GetComponent<Body>()!);
        game.Host.RunUntil(() =>
        {
            sight.Check();
            return gm.CompletePanel!.ActiveInHierarchy || gm.FailPanel!.ActiveInHierarchy;
        }, 600);
        sight.Report(output, $"level {level}, car {car}", 1000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Driven_into_the_trees_off_the_road_the_camera_still_sees_the_car(int car)
    {
        using var game = new GameFixture(extraArgs: new[] { "--dt", "0.02" }).ToMainMenu();
        MainMenuController.carNumber = car;
        MainMenuController.Instance!.Mode = 1;
        game.Engine.Scenes.LoadScene(GameScenes.Story);
        game.Frames(3);
        var vehicle = GameManagerController.Instance!.ActiveBuggy!.GetComponent<VehicleController>()!;
        vehicle.UsePlayerControls = false;
        var valley = ValleyWorld.LatestBuilt!;
        // The trunks: the valley's upright posts as thick as a tree's.
        var trunks = valley.Scenery.SceneObject.Children
            .Where(o => o.GetComponent<CapsuleCollider>() is { Radius: >= 0.28f })
            .Select(o => o.Transform.Position).ToList();
        Assert.True(trunks.Count > 100, $"{trunks.Count} trees");
        var sight = new Sight(game.Engine, vehicle.Body);
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // Three to six metres from a tree, nose toward it give or take 40 degrees: into it, or just past it.
            var tree = trunks[random.Next(trunks.Count)];
            float a = (float)(random.NextDouble() * MathF.Tau), r = 3f + (float)random.NextDouble() * 3f;
            var at = new Vector3(tree.X + MathF.Sin(a) * r, 0, tree.Z + MathF.Cos(a) * r);
            at.Y = valley.Terrain.Height(at.X, at.Z) + vehicle.RestSpringLength + vehicle.Stats.WheelRadius + 0.4f;
            float heading = a + MathF.PI + (float)(random.NextDouble() - 0.5) * 1.4f;
            vehicle.Body.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
            vehicle.Body.Velocity = Vector3.Zero;
            vehicle.Body.AngularVelocity = Vector3.Zero;
            foreach (var cam in game.Engine.FindComponents<FollowCamera>()) cam.Snap();
            // Ahead for two seconds, a turn, then back out.
            vehicle.Input = new VehicleInput(1f, 0f);
            for (int f = 0; f < 100; f++) { game.Frames(1); sight.Check(); }
            vehicle.Input = new VehicleInput(0.6f, i % 2 == 0 ? 1f : -1f);
            for (int f = 0; f < 50; f++) { game.Frames(1); sight.Check(); }
            vehicle.Input = new VehicleInput(-1f, 0f);
            for (int f = 0; f < 75; f++) { game.Frames(1); sight.Check(); }
        }
        sight.Report(output, $"car {car} in the trees", 8000);
    }

    /// <summary>Counts the frames in which the chase view does not see the car, or stands nearer than its length.</summary>
    private sealed class Sight(Engine engine, Body body)
    {
        private readonly FollowCamera _rig = engine.FindComponent<FollowCamera>(includeInactive: true)!;
        private readonly PhysicsWorld _world = PhysicsWorld.Of(engine);
        private readonly List<string> _seen = new();
        private int _frames, _hidden, _touching, _near, _pulled, _cut;
        private float _closest = float.MaxValue;

        public void Check()
        {
            var rig = _rig;
            if (!rig.IsActiveAndEnabled || rig.Target == null || rig.View == CameraView.Bonnet || rig.Camera is not { } cam) return;
            _frames++;
            var look = rig.Target.Position;
            var eye = rig.CameraObject!.Transform.Position;
            float length = Vector3.Distance(look, eye);
            var dir = (eye - look) / length;
            // Faces are drawn from their front only, so a blocker hides the car where the view enters it: past the
            // near plane and short of the car's back. From inside one (a canopy round the car) only its far side,
            // which is not drawn, stands between. The last 0.3 m before the car's back the near plane cannot cut
            // without cutting into the car: what stands there touches it (a tree at its bumper), counted apart.
            float from = cam.Near, back = length - rig.MinDistance * 0.5f;
            if (back > from)
            {
                var start = eye - dir * from;
                float hit = back - from;
                string what = "";
                if (_world.Raycast(start, -dir, hit, out var h, c => !c.IsTrigger, body)) { hit = h.Distance; what = h.SceneObject.Name; }
                foreach (var b in engine.ComponentsOfType<SightBlockers>())
                    if (b.IsActiveAndEnabled && b.Raycast(start, -dir, hit, out float d)) { hit = d; what = b.SceneObject.Name; }
                if (hit > 0.05f && from + hit < back - 0.3f)
                {
                    _hidden++;
                    if (_seen.Count < 5) _seen.Add($"from ({eye.X:0.0},{eye.Y:0.0},{eye.Z:0.0}) {what} {from + hit:0.00} m on, the car {length:0.00} m, the near plane {cam.Near:0.00}");
                }
                else if (hit > 0.05f && from + hit < back) _touching++;
            }
            if (length < rig.MinDistance - 0.05f) _near++;
            _closest = MathF.Min(_closest, length);
            if (rig.PulledIn) _pulled++;
            if (rig.CuttingAway) _cut++;
        }

        public void Report(ITestOutputHelper output, string what, int leastFrames)
        {
            output.WriteLine($"{what}: {_frames} chase frames, pulled in {_pulled}, cutting away {_cut}, car hidden {_hidden} (and by what touches it {_touching}), nearer than its length ({_rig.MinDistance:0.0} m) {_near}, closest {_closest:0.00} m; {string.Join("; ", _seen)}");
            Assert.True(_frames > leastFrames, $"{_frames} frames driven");
            Assert.Equal(0, _hidden);
            Assert.Equal(0, _near);
        }
    }
}
