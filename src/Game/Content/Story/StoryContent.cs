using System.Numerics;
using Offroad.Game.Content.Animals;
using Offroad.Game.Content.World;
using Offroad.Game.Cutscene;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Navigation;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>The larger pieces some levels add to their route: the countdown, the car wash, the tiger chase, the tigers' gathering.</summary>
public static class StoryContent
{
    /// <summary>The 280-second countdown on the driving screen, running from the moment the level is shown.</summary>
    public static BuggyLevelTime AddCountdown(LevelBuild b)
    {
        var holder = b.Engine.CreateObject("BuggyLevelTime", b.Root);
        holder.AddComponent<Canvas>().SortOrder = 4;
        holder.AddComponent<UiRect>().Stretch();
        var panel = UiKit.Panel(holder, "TimerPanel", Offroad.Game.Menu.HudLayout.PlaceOf(Offroad.Game.Menu.HudLayout.Timer), color: new Rgba(0.08f, 0.1f, 0.12f, 0.75f));
        var text = UiKit.Label(panel, "levelTime", "280", Place.Center(0f, 0f, 160f, 52f), size: 38f, color: new Rgba(1f, 0.85f, 0.35f, 1f), bold: true);
        var timer = holder.AddComponent<BuggyLevelTime>();
        timer.levelTime = text;
        return timer;
    }

    /// <summary>
    /// Level 6's wash at the route's end: the brushes that turn when the vehicle arrives (the wash's own, held still
    /// until then, when the valley has a wash BAY; otherwise a pair of our own), a street musician and four onlookers
    /// the wash sends away.
    /// </summary>
    public static void AddCarWash(LevelBuild b, LevelRoute route, SceneObject? bay = null)
    {
        var end = route.Path[^1];
        var d = route.Path[^1] - route.Path[^2];
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var rot = RouteKit.Yaw(yaw);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        route.musicain = Person(b, "musicain", end + side * 7f, new Rgba(0.75f, 0.2f, 0.55f, 1f));
        for (int i = 0; i < 4; i++)
            route.p4.Add(Person(b, $"p4[{i}]", end - side * (6f + i * 1.2f) + Vector3.Transform(new Vector3(0, 0, -3f + i), rot), new Rgba(0.3f + 0.15f * i, 0.5f, 0.8f - 0.1f * i, 1f)));

        var own = bay?.Parent?.GetComponentInChildren<WashBrushes>(includeInactive: true);
        if (own != null)
        {
            own.Spinning = false;
            var start = b.Engine.CreateObject("CarwashBrushes", b.Root, active: false);
            start.AddComponent<StartBrushes>().Brushes = own;
            route.CarwashBrushes = start;
            return;
        }
        var brushes = b.Engine.CreateObject("CarwashBrushes", b.Root, active: false);
        brushes.Transform.Position = end;
        brushes.Transform.Rotation = rot;
        var brush = Primitives.Cylinder(0.55f, 2.6f, 14, new Rgba(0.2f, 0.45f, 0.95f, 1f));
        foreach (float x in new[] { -2.2f, 2.2f })
        {
            var o = RouteKit.Mesh(brushes, x < 0 ? "BrushL" : "BrushR", brush, new Vector3(x, 1.4f, 0f));
            o.AddComponent<Spin>().DegreesPerSecond = x < 0 ? 360f : -360f;
        }
        var top = RouteKit.Mesh(brushes, "BrushTop", Primitives.Cylinder(0.45f, 4f, 14, new Rgba(0.95f, 0.85f, 0.2f, 1f)), new Vector3(0, 2.9f, 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        top.AddComponent<Spin>().Axis = Vector3.UnitX;
        route.CarwashBrushes = brushes;
    }

    private static SceneObject Person(LevelBuild b, string name, Vector3 at, Rgba shirt)
    {
        var o = b.Engine.CreateObject(name, b.Root);
        o.Transform.Position = b.Valley.Terrain.OnGround(at.X, at.Z);
        RouteKit.Mesh(o, "Body", Primitives.Capsule(0.28f, 1.2f, 10, 3, shirt), new Vector3(0, 0.75f, 0));
        RouteKit.Mesh(o, "Head", Primitives.Sphere(0.18f, 10, 6, Rgba.FromBytes(214, 170, 130)), new Vector3(0, 1.55f, 0));
        return o;
    }

    /// <summary>
    /// Level 7's encounter: the meeting volume MEETING metres along the route with the tiger it shows, the chasing
    /// tiger (off until the meeting lets it loose) on its agent, the tigers' den as the fail volume beside the trail,
    /// the escape volume ESCAPE metres along, the two barriers the chase raises on the way back into the reserve, the
    /// den's warning and the encounter's two shots.
    /// </summary>
    /// <summary>Metres from the tiger's meeting toward the den to the nearer of the bars across that way.</summary>
    public const float BarsFromMeeting = 40f;

    public static void AddTigerChase(LevelBuild b, RouteKit r, LevelRoute route, float meeting, float escape)
    {
        var meet = r.At(meeting).Point;
        // The way the trail comes in: the route turns at the meeting, and the den lies straight on.
        float meetYaw = r.At(meeting - 4f).Yaw;
        var meetRot = RouteKit.Yaw(meetYaw);
        var fwd = Vector3.Transform(Vector3.UnitZ, meetRot);
        var right = Vector3.Transform(Vector3.UnitX, meetRot);
        // Wide, so a driver who ran wide of the turn into the reserve still meets the tiger.
        r.AddVolume("Sheru", meeting, width: 32f);

        var met = Tiger.Build(b.Engine, b.Root, "Sheru");
        met.Transform.Position = Ground(b, meet + fwd * 13f);
        met.Transform.Rotation = RouteKit.Yaw(meetYaw + 180f);
        route.Sheru = met;

        // The den is the reserve's heart, well off the way out, so only a driver who heads into the reserve finds it.
        var den = r.Spot(StoryPlaces.L7);
        var toDen = Vector3.Normalize(new Vector3(den.X - meet.X, 0f, den.Z - meet.Z));
        var acrossDen = Vector3.Cross(Vector3.UnitY, toDen);
        var fail = b.Engine.CreateObject("SheruOff", b.Root);
        fail.Tag = "SheruOff";
        fail.Transform.Position = Ground(b, den) + new Vector3(0, 2f, 0);
        fail.Transform.Rotation = meetRot;
        var box = fail.AddComponent<BoxCollider>();
        box.Size = new Vector3(18f, 6f, 10f);
        box.IsTrigger = true;

        var chaser = Tiger.Build(b.Engine, b.Root, "sheru1");
        chaser.SetActive(false);
        var start = meet + fwd * 62f - right * 10f;
        chaser.Transform.Position = Ground(b, start);
        var agent = chaser.AddComponent<NavAgent>();
        agent.Speed = 8.5f;
        agent.Acceleration = 10f;
        agent.Radius = 0.7f;
        agent.AngularSpeed = 360f;
        chaser.AddComponent<Sheru1>().Sheru = agent;
        chaser.AddComponent<DistanceCalculate>();
        route.sheru1 = chaser;

        for (int i = 0; i < 2; i++)
        {
            var bar = b.Engine.CreateObject($"ThingsOffCube[{i}]", b.Root, active: false);
            // Across the way to the den, well clear of the way out: a driver who met the tiger facing the den, as the
            // wide meeting lets one, and turns toward the arrow with the gas held runs wide of the turn for a while.
            bar.Transform.Position = Ground(b, meet + toDen * (BarsFromMeeting + 4f * i) + acrossDen * (4f - 8f * i)) + new Vector3(0, 0.6f, 0);
            bar.Transform.Rotation = RouteKit.Yaw(MathF.Atan2(toDen.X, toDen.Z) * 180f / MathF.PI);
            bar.AddComponent<BoxCollider>().Size = new Vector3(6f, 1.2f, 0.4f);
            RouteKit.Mesh(bar, "Look", Primitives.Box(new Vector3(6f, 1.2f, 0.4f), new Rgba(0.9f, 0.2f, 0.15f, 1f)), Vector3.Zero);
            route.ThingsOffCube.Add(bar);
        }

        var canvas = b.Engine.CreateObject("Level7Screen", b.Root);
        canvas.AddComponent<Canvas>().SortOrder = 6;
        canvas.AddComponent<UiRect>().Stretch();
        var textBox = Offroad.Game.Menu.HudLayout.TextBox;
        var ins4 = UiKit.Panel(canvas, "Ins4", Offroad.Game.Menu.HudLayout.PlaceOf(textBox), active: false, color: new Rgba(0.08f, 0.06f, 0.06f, 0.85f));
        UiKit.Label(ins4, "Text", "That's the tigers' den! There's no way out of here...", Place.Center(0f, 0f, textBox.Width - 40f, textBox.Height - 40f), size: 30f, color: new Rgba(1f, 0.4f, 0.3f, 1f), bold: true);
        route.Ins4 = ins4;

        r.AddVolume("thingsoff", escape, width: 18f);

        // The encounter's shots: the chase let loose (entry 6) and the meeting itself (entry 7).
        if (b.MidCutScene is List<SceneObject> mid)
        {
            while (mid.Count < 8) mid.Add(Shot(b, $"MidCutScene[{mid.Count}]"));
            // Camera heights are taken over the ground under them: the reserve's slopes climb steeply.
            Vector3 Above(Vector3 p, float h) => Ground(b, p) + new Vector3(0, h, 0);
            LevelBuild.Shot(mid[7], Above(meet - fwd * 6f + right * 5f, 3.5f), Above(meet + fwd * 2f + right * 6f, 3f), met.Transform.Position + Vector3.UnitY, 3.5f);
            LevelBuild.Shot(mid[6], Above(meet + fwd * 40f - right * 25f, 9f), Above(meet + fwd * 20f - right * 22f, 7f), Ground(b, start) + Vector3.UnitY, 3.5f);
        }
    }

    private static SceneObject Shot(LevelBuild b, string name)
    {
        var parent = b.MidCutScene.Count > 0 ? b.MidCutScene[0].Parent : null;
        var o = b.Engine.CreateObject(name, parent, active: false);
        var cam = o.AddComponent<Camera>();
        cam.Depth = 10f;
        cam.FieldOfView = 55f;
        cam.Far = RenderSettings.Of(b.Engine).FogEnd + 60f;
        return o;
    }

    /// <summary>Level 8's tigers on the left verge of the road for the 70 m after GATHERING metres along: touch one and the run is over.</summary>
    public static void AddGathering(LevelBuild b, RouteKit r, float gathering)
    {
        float[] at = { 6f, 22f, 37f, 55f, 68f };
        float[] side = { -8f, -10f, -7.5f, -9.5f, -8.5f };
        for (int i = 0; i < at.Length; i++)
        {
            var (p, yaw) = r.At(gathering + at[i]);
            var rot = RouteKit.Yaw(yaw);
            var t = Tiger.Build(b.Engine, b.Root, $"ObstaGle{i + 1}");
            t.Tag = "ObstaGle";
            t.Transform.Position = Ground(b, p + Vector3.Transform(new Vector3(side[i], 0, 0), rot));
            t.Transform.Rotation = RouteKit.Yaw(yaw + 60f + 50f * i);
            Tiger.AddCollider(t);
        }
    }

    private static Vector3 Ground(LevelBuild b, Vector3 p) => b.Valley.Terrain.OnGround(p.X, p.Z);
}

/// <summary>Sets a car wash's brushes turning when its object is switched on (the vehicle has arrived).</summary>
public sealed class StartBrushes : Component
{
    public WashBrushes? Brushes;

    protected override void OnEnable()
    {
        if (Brushes != null) Brushes.Spinning = true;
    }
}

/// <summary>Turns its object about an axis at a steady rate (the car wash's brushes).</summary>
public sealed class Spin : Component
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 360f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f));
}
