using System.Numerics;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Content.World;
using Offroad.Game.Tests.Content.World;
using Offroad.Game.Tests.Support;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Tests.Content.Vehicles;

public class VehicleLookTests
{
    private static GameFixture Sandbox() =>
        new GameFixture(extraArgs: new[] { "--dt", "0.02", "--ai-cars", "0", "--sandbox" });

    // A long drive lays far more strips than the ring holds: the newest take the oldest places, the mesh never
    // grows, and strips left alone fade to nothing.
    [Fact]
    public void Track_marks_keep_a_fixed_ring_of_strips_that_fade_away()
    {
        using var w = new WorldEngine();
        var marks = TrackMarks.For(w.Engine);
        Assert.Same(marks, TrackMarks.For(w.Engine));
        int Vertices() => marks.Meshes.Sum(m => m.Positions.Count);
        int Indices() => marks.Meshes.Sum(m => m.Indices.Count);
        int vertices = Vertices(), indices = Indices();
        Assert.Equal(TrackMarks.Capacity * TrackMarks.StripVertices, vertices);

        int laid = TrackMarks.Capacity * 3 + 5;
        for (int i = 0; i < laid; i++)
            marks.Lay(new Vector3(0, 0, i), new Vector3(0, 0, i + 0.6f), Vector3.UnitY, 0.3f, new Rgba(0.1f, 0.08f, 0.04f, 0.5f));

        Assert.Equal(TrackMarks.Capacity, marks.Count);
        Assert.Equal(vertices, Vertices());
        Assert.Equal(indices, Indices());
        // The last strip went where the ring had come round to, over one laid three rounds before.
        int last = (laid - 1) % TrackMarks.Capacity;
        var block = marks.Meshes[last / TrackMarks.BlockStrips];
        Assert.Equal(laid - 1 + 0.6f, block.Positions[last % TrackMarks.BlockStrips * TrackMarks.StripVertices + 3].Z, 3);
        Assert.Equal(0.5f, marks.StrengthOf(last), 3);
        Assert.True(marks.DrawnAt(last));

        // A rut is pressed in: its middle lies below its lips, darker, and its lips lean toward it; a line lies flat.
        foreach (float depth in new[] { 0.025f, 0f })
        {
            int at = marks.Count == TrackMarks.Capacity ? laid % TrackMarks.Capacity : marks.Count;
            marks.Lay(Vector3.Zero, new Vector3(0, 0, 0.6f), Vector3.UnitY, 0.4f, new Rgba(0.2f, 0.12f, 0.06f, 0.8f), depth);
            laid++;
            var m = marks.Meshes[at / TrackMarks.BlockStrips];
            int v = at % TrackMarks.BlockStrips * TrackMarks.StripVertices;
            Assert.Equal(depth, m.Positions[v].Y - m.Positions[v + 1].Y, 4);
            Assert.Equal(m.Positions[v].Y, m.Positions[v + 2].Y, 4);
            Assert.Equal(depth > 0f, m.Colors[v + 1].R < m.Colors[v].R);
            Assert.Equal(depth > 0f, Vector3.Dot(m.Normals[v], m.Positions[v + 1] - m.Positions[v]) > 0f);
        }

        float seconds = marks.HoldSeconds + marks.FadeSeconds + 2f;
        for (float t = 0; t < seconds; t += 0.1f) w.Engine.RunFrame(0.1f);
        Assert.All(Enumerable.Range(0, TrackMarks.Capacity), i =>
        {
            Assert.Equal(0f, marks.StrengthOf(i));
            Assert.False(marks.DrawnAt(i), "a faded block is not drawn");
        });
    }

    // Driven through the sandbox's mud the paint browns over; parked, it stays dirty; standing water and the
    // car wash take it off; the brake lamps light only while the car brakes.
    [Fact]
    public void Mud_builds_up_on_the_body_and_washes_off_in_water_and_the_car_wash()
    {
        using var game = Sandbox();
        game.Frames(2);
        var car = game.Find<VehicleController>("PlayerVehicle");
        var look = car.GetComponent<VehicleLook>()!;
        var paint = look.Paint!;
        car.UsePlayerControls = false;
        var (start, facing) = (car.Body.Position, car.Body.Rotation);
        var mud = game.Object("Mud");
        car.Body.Teleport(mud.Transform.Position + Vector3.UnitY * 1.2f, car.Body.Rotation);
        car.Input = new VehicleInput(0.35f, 1f);
        game.Frames(20);
        Assert.True(look.InMud, "the car is in the mud");
        game.Frames(130);
        Assert.True(look.InMud, $"the car is still in the mud, {Vector3.Distance(car.Transform.Position, mud.Transform.Position):0.0} m from its middle");
        Assert.True(look.Dirt > 0.2f, $"dirt after 3 s of mud: {look.Dirt:0.00}");
        var lowerPaint = look.LowerPaint!;
        Assert.True(lowerPaint.Color.G < 0.95f, $"the lower panels show it: {lowerPaint.Color}");
        Assert.True(lowerPaint.Color.G < paint.Color.G - 0.02f || look.Dirt > 0.95f, $"the mud starts low: lower {lowerPaint.Color}, upper {paint.Color} at dirt {look.Dirt:0.00}");

        // Out of the mud and left alone, the dirt stays.
        car.Body.Teleport(start, facing);
        car.Input = default;
        game.Frames(100);
        Assert.False(look.InMud);
        float dirty = look.Dirt;
        Assert.True(dirty > 0.2f);

        // In a pond it washes off, and the paint comes back; a pond elsewhere is dry ground here.
        var wet = WetGround.Of(game.Engine);
        wet.AddPool(car.Transform.Position + new Vector3(40f, 2f, 0f), 3f);
        game.Frames(20);
        Assert.False(look.InWater, "a pond 40 m off");
        wet.AddPool(car.Transform.Position + Vector3.UnitY * 2f, 3f);
        game.Frames(50);
        Assert.True(look.InWater);
        Assert.True(look.Dirt < dirty);
        game.Frames(50 * 4);
        Assert.Equal(0f, look.Dirt);
        Assert.Equal(1f, paint.Color.G, 3);
        Assert.Equal(1f, lowerPaint.Color.G, 3);

        // The car wash's brushes clean it as well, throwing water off it as it stands.
        car.Body.Teleport(start + Vector3.Transform(Vector3.UnitZ * 8f, facing) + Vector3.UnitY * 0.3f, facing);
        look.SetDirt(1f);
        game.Frames(10);
        Assert.False(look.InWater, "the pond is left behind for the wash");
        look.Wash(6f);
        game.Frames(5);
        var spray = game.Object("PlayerVehicle/SprayRL").GetComponent<ParticleEmitter>()!;
        Assert.True(spray.IsEmitting, "the wash throws water");
        Assert.True(spray.StartColor.B > spray.StartColor.R, $"water, not mud: {spray.StartColor}");
        game.Frames(50 * 6);
        Assert.Equal(0f, look.Dirt);
        Assert.False(spray.IsEmitting, "the spray stops with the wash");

        // Up to its share the mud cakes the lower panels and leaves the rest clean; fully caked, both are brown.
        look.SetDirt(VehicleLook.UpperDirtFrom);
        game.Frames(1);
        Assert.Equal(1f, paint.Color.G, 3);
        Assert.True(lowerPaint.Color.G < 0.7f, $"lower panels at their fullest: {lowerPaint.Color}");
        look.SetDirt(1f);
        game.Frames(1);
        Assert.Equal(lowerPaint.Color.G, paint.Color.G, 3);

        // Brake lamps: lit while braking, dark once the pedal is up.
        car.Input = new VehicleInput(1f, 0f);
        game.Frames(100);
        Assert.False(look.Braking);
        Assert.Equal(0f, look.Brakes!.Emission.R);
        car.Input = new VehicleInput(0f, 0f, Brake: 1f);
        game.Frames(5);
        Assert.True(look.Braking, $"braking at {car.ForwardSpeedKmh:0} km/h, controllable {car.Controllable}");
        Assert.True(look.Brakes.Emission.R > 0.5f);
        car.Input = default;
        game.Frames(5);
        Assert.False(look.Braking);
    }

    // Driven fast on dry ground the rear wheels raise dust; through standing water and mud they throw spray, and a
    // cloud of dust rising out of a lake read as a fault.
    [Fact]
    public void The_wheels_raise_dust_on_dry_ground_only()
    {
        using var game = Sandbox();
        game.Frames(2);
        var car = game.Find<VehicleController>("PlayerVehicle");
        var dust = game.Object("PlayerVehicle/DustRL").GetComponent<ParticleEmitter>()!;
        car.UsePlayerControls = false;
        car.Input = new VehicleInput(1f, 0f);
        game.Frames(100);
        Assert.True(car.SpeedKmh > 20f, $"speed {car.SpeedKmh:0}");
        Assert.True(dust.Rate > 0f, "dust on the road");

        WetGround.Of(game.Engine).AddPool(car.Transform.Position + new Vector3(0f, 1f, 0f), 40f);
        game.Frames(5);
        Assert.True(car.GetComponent<VehicleLook>()!.InWater);
        Assert.Equal(0f, dust.Rate);

        using var dry = Sandbox();
        dry.Frames(2);
        car = dry.Find<VehicleController>("PlayerVehicle");
        dust = dry.Object("PlayerVehicle/DustRL").GetComponent<ParticleEmitter>()!;
        car.UsePlayerControls = false;
        car.Body.Teleport(dry.Object("Mud").Transform.Position + Vector3.UnitY * 1.2f, car.Body.Rotation);
        car.Input = new VehicleInput(0.6f, 1f);
        dry.Frames(60);
        Assert.True(car.GetComponent<VehicleLook>()!.InMud && car.SpeedKmh > 8f, $"in the mud at {car.SpeedKmh:0} km/h");
        Assert.Equal(0f, dust.Rate);
    }

    // A mud patch is drawn a little above the ground the wheels touch: ruts laid at the contact lay under it, out of
    // sight. Circled in the sandbox's mud and in level 6's swamp, every rut's floor lies on the drawn mud.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Ruts_lie_on_top_of_the_drawn_mud(int storyLevel)
    {
        using var story = storyLevel > 0 ? new Offroad.Game.Tests.Story.StoryLevel(storyLevel) : null;
        using var sandbox = story == null ? Sandbox() : null;
        var game = story?.Game ?? sandbox!;
        game.Frames(2);
        var mud = story?.Route.MudZones[0] ?? game.Object("Mud");
        var patch = story != null ? game.Object(mud.Name + "Look") : mud;
        var car = (story?.Buggy ?? game.Object("PlayerVehicle")).GetComponent<VehicleController>()!;
        car.Body.Teleport(mud.Transform.Position + Vector3.UnitY * 1.2f, car.Body.Rotation);
        if (story != null)
        {
            // The story's engine starts on the first touch of the gas; the 4x4 key frees the wheels in its mud.
            story.Gas.Press();
            game.Frames(2);
            story.Gas.Release();
            game.Engine.Input.SetKey(Offroad.Platform.Input.Key.F, true);
            game.Frames(1);
            game.Engine.Input.SetKey(Offroad.Platform.Input.Key.F, false);
        }
        car.UsePlayerControls = false;
        car.Input = new VehicleInput(0.35f, 1f);
        game.Frames(150);
        Assert.True(car.GetComponent<VehicleLook>()!.InMud, "the car circles in the mud");

        var drawn = patch.GetComponent<MeshRenderer>()!;
        int checkedRuts = 0;
        foreach (var m in TrackMarks.For(game.Engine).Meshes)
            for (int v = 0; v + TrackMarks.StripVertices <= m.Positions.Count; v += TrackMarks.StripVertices)
            {
                var floor = m.Positions[v + 1];
                if (m.Colors[v + 1].A <= 0f || m.Positions[v].Y - floor.Y < 0.01f) continue; // not a rut
                if (DrawnSurface.HeightAt(drawn, floor.X, floor.Z) is not float top) continue;
                Assert.True(floor.Y > top, $"a rut's floor at {floor} lies {top - floor.Y:0.000} m under the drawn mud");
                checkedRuts++;
            }
        Assert.True(checkedRuts > 20, $"ruts over the patch: {checkedRuts}");
    }

    // The drawn wheels are the model's: each must sit on the ground where its spring puts it, through a drop that
    // works the springs hard, not hang at the mount the model was built with; each strut keeps its foot at its
    // wheel and stretches and shortens with it.
    [Fact]
    public void Each_drawn_wheel_rides_its_spring_down_to_the_ground_with_its_strut()
    {
        using var game = Sandbox();
        game.Frames(2);
        var car = game.Find<VehicleController>("PlayerVehicle");
        car.UsePlayerControls = false;
        car.Body.Teleport(car.Body.Position + Vector3.UnitY * 1.5f, car.Body.Rotation);
        float shortest = float.MaxValue, longest = 0f, shortestStrut = float.MaxValue, longestStrut = 0f;
        int checkedWheels = 0;
        for (int f = 0; f < 120; f++)
        {
            game.Frames(1);
            var up = car.Transform.Up;
            foreach (var w in car.Wheels)
            {
                if (!w.Grounded) continue;
                var drawn = game.Object($"PlayerVehicle/{w.Name}").Transform.Position;
                var onGround = w.ContactPoint + up * car.Stats.WheelRadius;
                Assert.True(Vector3.Distance(drawn, onGround) < 0.06f, $"{w.Name} at frame {f}: drawn {drawn}, spring puts it at {onGround}");
                var strut = game.Object($"PlayerVehicle/{w.Name.Replace("Wheel", "Strut")}").GetComponent<Strut>()!;
                Assert.True(Vector3.Distance(strut.Transform.Position, drawn) < 0.5f, $"{w.Name}'s strut stands {Vector3.Distance(strut.Transform.Position, drawn):0.00} m from it");
                shortestStrut = MathF.Min(shortestStrut, strut.Length);
                longestStrut = MathF.Max(longestStrut, strut.Length);
                shortest = MathF.Min(shortest, w.SpringLength);
                longest = MathF.Max(longest, w.SpringLength);
                checkedWheels++;
            }
        }
        Assert.True(checkedWheels > 200, $"wheels on the ground: {checkedWheels}");
        Assert.True(longest - shortest > 0.05f, $"the springs travelled {longest - shortest:0.000} m");
        Assert.True(longestStrut - shortestStrut > 0.04f, $"the struts travelled {longestStrut - shortestStrut:0.000} m");
    }
}
