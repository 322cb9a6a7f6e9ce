using System.Numerics;
using Offroad.Game.Content.World;
using Offroad.Game.Story;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>
/// Builds a story level's route as a description of it: stretches of the valley road and off-road legs make the
/// path, and checkpoints, respawn points, mud, obstacles, notices and the finish are dropped along it, each a tagged
/// volume or body under the level's content, made once the path is complete (<see cref="Done"/>). The path itself goes to the level's <see cref="LevelRoute"/>, which the
/// autopilot drives.
/// </summary>
public sealed class RouteKit
{
    private const float Spacing = 6f;
    private readonly LevelBuild _b;
    private readonly List<Vector3> _path = new();
    private readonly List<float> _along = new();
    private readonly List<Action> _pending = new();
    private bool _done;

    // Things along the path are made once it is complete; after that, at once.
    private void Later(Action make)
    {
        if (_done) make(); else _pending.Add(make);
    }
    private int _count;

    private RouteKit(LevelBuild b)
    {
        _b = b;
        Route = b.Root.AddComponent<LevelRoute>();
        Route.Level = b.Level;
        StoryDriveKit.Ensure(b);
    }

    public static RouteKit Begin(LevelBuild b) => new(b);

    public LevelRoute Route { get; }
    public LevelBuild Build => _b;
    private ValleyWorld Valley => _b.Valley;
    private RoadSpline Road => _b.Valley.Road;

    /// <summary>Metres of path so far: where the next thing dropped "here" goes.</summary>
    public float Length => _along.Count > 0 ? _along[^1] : 0f;

    // ---------------------------------------------------------------- the path

    /// <summary>Starts the path at P (on the ground), which is also the level's start.</summary>
    public RouteKit StartAt(Vector3 p)
    {
        Add(Ground(p));
        return this;
    }

    /// <summary>Starts on the road DISTANCE metres along it, SIDE metres right of its middle (as driven toward increasing distance).</summary>
    public RouteKit StartOnRoad(float distance, float side = 0f) => StartAt(RoadPoint(distance, side, 1f));

    /// <summary>Follows the road from where the path is to the point TO metres along it, going up (FORWARD) or down its distance; SIDE metres right of the middle as driven.</summary>
    public RouteKit Road_(float to, bool forward, float side = 0f)
    {
        float from = Road.ClosestDistance(_path[^1], out _);
        float span = forward ? Wrap(to - from) : Wrap(from - to);
        float dir = forward ? 1f : -1f;
        int n = Math.Max(1, (int)MathF.Ceiling(span / Spacing));
        for (int i = 1; i <= n; i++) Add(RoadPoint(from + dir * span * i / n, side, dir));
        return this;
    }

    /// <summary>Drives up the road's distance (north on the west leg, south on the east leg) to TO.</summary>
    public RouteKit Up(float to, float side = 0f) => Road_(to, forward: true, side);

    /// <summary>Drives down the road's distance to TO.</summary>
    public RouteKit Down(float to, float side = 0f) => Road_(to, forward: false, side);

    /// <summary>The valley's high trail along its west shoulder (its distance runs south to north).</summary>
    public RoadSpline WestTrail => Valley.WestTrail;

    /// <summary>The high trail along the east shoulder (its distance runs south to north).</summary>
    public RoadSpline EastTrail => Valley.EastTrail;

    /// <summary>Metres along TRAIL of its point level with Z (the trails run south to north), clamped to its ends.</summary>
    public static float TrailDistance(RoadSpline trail, float z)
    {
        if (z <= trail.PositionAt(0f).Z) return 0f;
        for (float d = 0f; d <= trail.Length; d += 0.5f)
            if (trail.PositionAt(d).Z >= z) return d;
        return trail.Length;
    }

    /// <summary>Follows TRAIL from where the path is (its nearest point) either way to its point level with TOZ; past an end, to that end.</summary>
    public RouteKit Trail(RoadSpline trail, float toZ)
    {
        float to = TrailDistance(trail, toZ);
        float from = trail.ClosestDistance(_path[^1], out _);
        int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / Spacing));
        for (int i = 1; i <= n; i++) Add(Ground(trail.PositionAt(from + (to - from) * i / n)));
        return this;
    }

    /// <summary>An off-road leg onto TRAIL at its point level with Z.</summary>
    public RouteKit ToTrail(RoadSpline trail, float z) => To(trail.PositionAt(TrailDistance(trail, z)));

    /// <summary>Past either end of a trail.</summary>
    public const float North = 1000f, South = -1000f;

    /// <summary>An off-road leg to P: straight where it is clear, round the valley's trees, rocks and buildings where not.</summary>
    public RouteKit To(Vector3 p)
    {
        var nav = Offroad.Platform.Navigation.NavSurface.Of(_b.Engine);
        var from = new Vector2(_path[^1].X, _path[^1].Z);
        var corners = new List<Vector2>();
        if (nav.HeightSampler != null && !nav.IsSegmentFree(from, new Vector2(p.X, p.Z), ClearRadius)
            && nav.TryFindPath(from, new Vector2(p.X, p.Z), ClearRadius, corners))
        {
            foreach (var c in corners.Take(corners.Count - 1)) Straight(new Vector3(c.X, 0, c.Y));
        }
        return Straight(p);
    }

    /// <summary>Metres an off-road leg keeps clear of trees, rocks and walls.</summary>
    public const float ClearRadius = 2.4f;

    /// <summary>
    /// Metres right of the path's middle (negative: left) an obstacle stands: past the road's edge, where a driver
    /// who keeps to the route arrow, even a few metres off the line, never meets it; one who leaves the road does.
    /// </summary>
    public const float ObstacleSide = 12f, HoleSide = 14f;

    /// <summary>Metres across a respawn point's volume.</summary>
    public const float CheckpointWidth = 24f;

    /// <summary>
    /// A checkpoint's volume: metres across, along the path and from top to bottom. A driver who cuts a bend or comes
    /// at the gate slantwise crosses the road a few metres before or after the gate's line, or beside a post, and
    /// has passed it; on a shoulder's cross-slope the ground a side's width away is metres above or below the gate.
    /// </summary>
    public const float GateWidth = 34f, GateDepth = 14f, GateHeight = 14f;

    /// <summary>Metres across the finish's volume, whose arch's posts stand 12 m apart.</summary>
    public const float FinishWidth = 24f;

    private RouteKit Straight(Vector3 p)
    {
        var a = _path[^1];
        var flat = new Vector3(p.X - a.X, 0, p.Z - a.Z);
        int n = Math.Max(1, (int)MathF.Ceiling(flat.Length() / Spacing));
        for (int i = 1; i <= n; i++) Add(Ground(a + flat * i / n));
        return this;
    }

    /// <summary>A straight leg to a place, ACROSS and ALONG metres off its spot.</summary>
    public RouteKit To(PlaceSpot place, float across = 0f, float along = 0f) => To(Spot(place, across, along));

    /// <summary>A straight leg onto the road at DISTANCE, SIDE metres right of the middle for a drive in direction FORWARD.</summary>
    public RouteKit ToRoad(float distance, bool forward, float side = 0f) => To(RoadPoint(distance, side, forward ? 1f : -1f));

    public Vector3 Spot(PlaceSpot place, float across = 0f, float along = 0f) =>
        Ground(new Vector3(Valley.Terrain.ValleyCenterX(place.Along + along) + place.Across + across, 0, place.Along + along));

    /// <summary>The ground under the road DISTANCE metres along, SIDE metres right of its middle for a drive in direction DIR (+1 or -1).</summary>
    public Vector3 RoadPoint(float distance, float side, float dir)
    {
        var p = Road.PositionAt(Wrap(distance)) + Road.RightAt(Wrap(distance)) * side * dir;
        return Ground(p);
    }

    private float Wrap(float d)
    {
        float l = Road.Length;
        d %= l;
        return d < 0 ? d + l : d;
    }

    private Vector3 Ground(Vector3 p) => Valley.Terrain.OnGround(p.X, p.Z);

    private void Add(Vector3 p)
    {
        if (_path.Count > 0)
        {
            var d = p - _path[^1];
            float l = new Vector2(d.X, d.Z).Length();
            if (l < 0.5f) return;
            _along.Add(_along[^1] + l);
        }
        else _along.Add(0f);
        _path.Add(p);
    }

    /// <summary>The path's point AT metres along, and its heading there in degrees.</summary>
    public (Vector3 Point, float Yaw) At(float at)
    {
        at = Math.Clamp(at, 0f, Length);
        int i = _along.BinarySearch(at);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _path.Count - 2);
        float span = _along[i + 1] - _along[i];
        float f = span > 0 ? (at - _along[i]) / span : 0f;
        var p = Vector3.Lerp(_path[i], _path[i + 1], f);
        var d = _path[i + 1] - _path[i];
        return (Ground(p), MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
    }

    // ---------------------------------------------------------------- things along it

    private SceneObject Volume(string tag, float at, Vector3 size, float side = 0f, string? name = null, float bottom = -0.5f)
    {
        var (p, yaw) = At(at);
        var rot = Yaw(yaw);
        var o = _b.Engine.CreateObject(name ?? $"{tag}{++_count}", _b.Root);
        o.Tag = tag;
        o.Transform.Position = p + Vector3.Transform(new Vector3(side, size.Y * 0.5f + bottom, 0), rot);
        o.Transform.Rotation = rot;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A checkpoint gate across the path AT metres along (here when not given), with a respawn point just after it.</summary>
    public RouteKit AddCheckpoint(float? at = null, string tag = "CP")
    {
        float a = at ?? Length;
        Later(() => MakeCheckpoint(a, tag));
        return this;
    }

    private void MakeCheckpoint(float a, string tag)
    {
        // The volume reaches well past the gate's posts, before and after its line and below and above the ground:
        // a driver who passes close by the gate has passed it. Its middle stays 2.5 m up, where the gate hangs from.
        var cp = Volume(tag, a, new Vector3(GateWidth, GateHeight, GateDepth), bottom: 2.5f - GateHeight * 0.5f);
        // The gate is the checkpoint's own look, so it goes when the checkpoint is used.
        var post = Primitives.Cylinder(0.25f, 4.5f, 10, new Rgba(1f, 0.55f, 0.1f, 1f));
        Mesh(cp, "PostL", post, new Vector3(-5.6f, -0.25f, 0));
        Mesh(cp, "PostR", post, new Vector3(5.6f, -0.25f, 0));
        HidesCar(cp, new Vector3(-5.6f, -0.25f, 0), new Vector3(0.5f, 4.5f, 0.5f));
        HidesCar(cp, new Vector3(5.6f, -0.25f, 0), new Vector3(0.5f, 4.5f, 0.5f));
        var banner = Mesh(cp, "Banner", Primitives.Box(new Vector3(11.6f, 0.9f, 0.2f), new Rgba(1f, 0.62f, 0.15f, 1f)), new Vector3(0, 1.9f, 0));
        banner.GetComponent<MeshRenderer>()!.Material = new Material(Rgba.White) { Emission = new Rgba(0.35f, 0.18f, 0f, 1f) };
        // Lamps on the posts and a light bar under the banner, lit as the light goes, so the gate reads from far at dusk.
        RoadGlow.Lights(cp, "GateLights", GateLights(5.6f, 2.0f, 1.4f, 11f), GateGlow);
        Route.Checkpoints.Add(cp);
        MakeRespawn(a + 4f);
    }

    /// <summary>A respawn point AT metres along: a volume the vehicle drives through, whose pose a respawn returns to.</summary>
    public RouteKit AddRespawn(float? at = null)
    {
        float a = at ?? Length;
        Later(() => MakeRespawn(a));
        return this;
    }

    private void MakeRespawn(float at)
    {
        var o = Volume("Respawn", at, new Vector3(CheckpointWidth, 5f, 3f));
        // Rest the vehicle a little above the ground when it is put back here.
        o.Transform.Position = At(at).Point + new Vector3(0, 1.2f, 0);
        var flag = Mesh(o, "Flag", Primitives.Box(new Vector3(0.7f, 0.45f, 0.05f), new Rgba(0.2f, 0.5f, 1f, 1f)), new Vector3(6.6f, 1.6f, 0));
        Mesh(flag, "Pole", Primitives.Cylinder(0.05f, 2.6f, 6, new Rgba(0.9f, 0.9f, 0.9f, 1f)), new Vector3(-0.35f, -1.5f, 0));
        HidesCar(o, new Vector3(6.5f, 0.35f, 0), new Vector3(0.95f, 3.1f, 0.3f));
        Route.RespawnPoints.Add(o);
    }

    /// <summary>
    /// Mud over the next LENGTH metres from AT: a glossy patch and its volume TAG ("MUD" or "4x"); with STICKY a
    /// "MUD2" patch at its mouth makes the mud grip the wheels until the 4x4 button is pressed.
    /// </summary>
    public RouteKit AddMud(float at, float length, string tag = "MUD", bool sticky = false, float halfWidth = 7f)
    {
        Later(() => MakeMud(at, length, tag, sticky, halfWidth));
        return this;
    }

    private const float MudStep = 1f, MudLift = 0.16f;

    private void MakeMud(float at, float length, string tag, bool sticky, float halfWidth)
    {
        // Points every 1.5 m each way and a lift over the swamp's own mud (0.06 m) and puddles (0.1 m): with points
        // 3 to 4 m apart and 0.12 m up, the flat patch cut under the ground's creases on the swamps' banks, and the
        // puddles and grass showed through it in triangles.
        var centres = new List<Vector3>();
        for (float s = at; s <= at + length + 0.01f; s += MudStep) centres.Add(At(s).Point);
        var (a, _) = At(at);
        var (b, _) = At(at + length);
        var dir = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var o = _b.Engine.CreateObject($"{tag}{++_count}", _b.Root);
        o.Tag = tag;
        o.Transform.Position = (a + b) * 0.5f + new Vector3(0, 1f, 0);
        o.Transform.Rotation = Yaw(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(halfWidth * 2f, 6f, dir.Length() + 2f);
        box.IsTrigger = true;
        var patch = RibbonMesh.Build($"{o.Name}Patch", centres, halfWidth + 1.5f, Valley.Terrain.Height, Rgba.FromBytes(62, 44, 28),
            lift: MudLift, across: (int)MathF.Ceiling((halfWidth + 1.5f) * 2f / MudStep), edge: Rgba.FromBytes(92, 70, 46));
        var look = Offroad.Game.Content.World.Props.Place(_b.Engine, "MudPatch", patch, Vector3.Zero, 0f, _b.Root, new Material(Rgba.White) { Gloss = 0.8f });
        look.Name = o.Name + "Look";
        o.AddComponent<MudSurface>().Take(patch, look.Transform.LocalToWorld);
        if (sticky) Volume("MUD2", at + 1.5f, new Vector3(halfWidth * 2f, 5f, 2f));
        Route.MudZones.Add(o);
    }

    /// <summary>
    /// An obstacle SIDE metres right of the path AT metres along: "Obstacle" a solid crate that flashes and fails,
    /// "Obstagle" a marked sinkhole volume that fails at once, "ObstaGle" any other solid body (given as BODY).
    /// </summary>
    public RouteKit AddObstacle(float at, float side, string tag = "Obstacle", Vector3? size = null)
    {
        Later(() => MakeObstacle(at, side, tag, size));
        return this;
    }

    private void MakeObstacle(float at, float side, string tag, Vector3? size)
    {
        var (p, yaw) = At(at);
        var rot = Yaw(yaw);
        var s = size ?? (tag == "Obstagle" ? new Vector3(3.5f, 3f, 3.5f) : new Vector3(1.6f, 1.4f, 1.6f));
        var o = _b.Engine.CreateObject($"{tag}{++_count}", _b.Root);
        o.Tag = tag;
        var at0 = p + Vector3.Transform(new Vector3(side, 0, 0), rot);
        o.Transform.Position = Ground(at0) + new Vector3(0, s.Y * 0.5f - 0.1f, 0);
        o.Transform.Rotation = rot;
        var box = o.AddComponent<BoxCollider>();
        box.Size = s;
        if (tag == "Obstagle")
        {
            box.IsTrigger = true;
            // A dark hole ringed with red and white posts.
            Mesh(o, "Hole", Primitives.Cylinder(s.X * 0.5f, 0.05f, 14, Rgba.FromBytes(30, 22, 16)), new Vector3(0, -s.Y * 0.5f + 0.15f, 0));
            for (int i = 0; i < 6; i++)
            {
                float ang = i * MathF.Tau / 6f;
                var c = i % 2 == 0 ? new Rgba(0.9f, 0.1f, 0.1f, 1f) : new Rgba(1f, 1f, 1f, 1f);
                Mesh(o, $"Post{i}", Primitives.Cylinder(0.12f, 1.2f, 6, c), new Vector3(MathF.Cos(ang) * (s.X * 0.5f + 0.4f), -s.Y * 0.5f + 0.7f, MathF.Sin(ang) * (s.Z * 0.5f + 0.4f)));
            }
        }
        else
        {
            // Its own material, so the flash paints this crate alone.
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(s, Rgba.FromBytes(235, 226, 205));
            r.Material = new Material(new Rgba(0.85f, 0.62f, 0.32f, 1f));
        }
        Route.Obstacles.Add(o);
    }

    /// <summary>A volume across the path AT metres along (here when not given) with TAG: "MidCam", "MidCam2", "Missile", "thingsoff", "Sheru", "SheruOff"...</summary>
    public RouteKit AddVolume(string tag, float? at = null, float width = 14f, float side = 0f, float depth = 3f)
    {
        float a = at ?? Length;
        Later(() => Volume(tag, a, new Vector3(width, 6f, depth), side));
        return this;
    }

    /// <summary>The spare tyres to pick up AT metres along: a stack of tyres on the verge and the "Tyers" volume.</summary>
    public RouteKit AddTyres(float at)
    {
        Later(() => MakeTyres(at));
        return this;
    }

    private void MakeTyres(float at)
    {
        var o = Volume("Tyers", at, new Vector3(10f, 5f, 3f));
        var tyre = Primitives.Cylinder(0.42f, 0.28f, 14, Rgba.FromBytes(30, 30, 32));
        for (int i = 0; i < 3; i++) Mesh(o, $"Stack{i}", tyre, new Vector3(5.8f, -1.85f + i * 0.3f, 0));
    }

    /// <summary>The finish at the end of the path: a chequered arch, its volume and a shower of sparks over it.</summary>
    /// <summary>The finish at the end of the path; without ARCH (inside a building) only its volume and sparks.</summary>
    public RouteKit AddFinish(bool arch = true)
    {
        Later(() => MakeFinish(arch));
        return this;
    }

    private void MakeFinish(bool withArch)
    {
        float at = MathF.Max(0f, Length - 6f);
        var (p, yaw) = At(at);
        var rot = Yaw(yaw);
        var arch = _b.Engine.CreateObject("FinishArch", _b.Root);
        arch.Transform.Position = p;
        arch.Transform.Rotation = rot;
        if (withArch) MakeArch(arch);
        if (withArch && _b.Record.Hour != DayHour.Day) MakeLeadIn(arch, at);
        var sparks = _b.Engine.CreateObject("FinishParticles", arch);
        sparks.Transform.LocalPosition = new Vector3(0, 5.5f, 0);
        var e = ParticleEmitter.AddTo(sparks, ParticlePreset.Confetti);
        e.Rate = 25f;
        Route.FinishParticles = sparks;
        // Under an arch, as deep and tall as a checkpoint's and reaching past the posts: the finish is not missed by a
        // car's width. Without one (a wash bay between walls), just the space the route ends in.
        Route.Finish = withArch
            ? Volume("Finish", at, new Vector3(FinishWidth, GateHeight, GateDepth), name: "Finish", bottom: 2.5f - GateHeight * 0.5f)
            : Volume("Finish", at, new Vector3(12f, 6f, 3f), name: "Finish");
        if (Route.Checkpoints.Count > 0)
        {
            // The finish counts once the route's checkpoints are behind the vehicle (it may stand near the start).
            Route.Finish.Tag = "Untagged";
            var arming = Route.Finish.AddComponent<Offroad.Game.Story.FinishAfterCheckpoints>();
            arming.checkpoints.AddRange(Route.Checkpoints);
            arming.Look = arch;
        }
    }

    /// <summary>The glow of a checkpoint gate's lamps and of the finish arch's at full dark.</summary>
    public static readonly Rgba GateGlow = new(1f, 0.6f, 0.2f), ArchGlow = new(0.85f, 1f, 0.85f);

    /// <summary>A lamp on top of each post (X metres either side, tops at TOP) and a light bar BARLENGTH long at BARHEIGHT.</summary>
    private static MeshData GateLights(float x, float top, float barHeight, float barLength)
    {
        var m = new MeshData("GateLights");
        foreach (float side in new[] { -x, x }) Shapes.AddBox(m, new Vector3(side, top + 0.2f, 0), new Vector3(0.55f, 0.4f, 0.55f), Rgba.White);
        Shapes.AddBox(m, new Vector3(0, barHeight, 0), new Vector3(barLength, 0.14f, 0.26f), Rgba.White);
        return m;
    }

    /// <summary>Metres either side of the route's middle and between the glowing bollards that lead into the finish arch.</summary>
    public const float LeadInSide = 6.8f, LeadInSpacing = 6f;
    public const int LeadInPairs = 6;

    // After daylight, pairs of glowing bollards along the last metres before the arch, so the way in reads as a lane
    // and a driver lines up between the posts instead of passing beside them.
    private void MakeLeadIn(SceneObject arch, float at)
    {
        var posts = new MeshData("LeadInPosts");
        var caps = new MeshData("LeadInCaps");
        for (int i = 1; i <= LeadInPairs; i++)
        {
            var (p, yaw) = At(at - i * LeadInSpacing);
            var right = Vector3.Transform(Vector3.UnitX, Yaw(yaw));
            foreach (float side in new[] { -LeadInSide, LeadInSide })
            {
                var foot = Ground(p + right * side) - arch.Transform.Position;
                foot = Vector3.Transform(foot, Quaternion.Inverse(arch.Transform.Rotation));
                Shapes.AddBox(posts, foot + new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f), Rgba.FromBytes(236, 236, 230));
                Shapes.AddBox(caps, foot + new Vector3(0, 1.08f, 0), new Vector3(0.26f, 0.22f, 0.26f), Rgba.White);
            }
        }
        Mesh(arch, "LeadInPosts", posts, Vector3.Zero).GetComponent<MeshRenderer>()!.CastsShadow = false;
        RoadGlow.Lights(arch, "LeadInLights", caps, ArchGlow);
    }

    private static void MakeArch(SceneObject arch)
    {
        var post = Primitives.Cylinder(0.3f, 5f, 10, Rgba.FromBytes(240, 240, 240));
        Mesh(arch, "PostL", post, new Vector3(-6f, 2.5f, 0));
        Mesh(arch, "PostR", post, new Vector3(6f, 2.5f, 0));
        HidesCar(arch, new Vector3(-6f, 2.5f, 0), new Vector3(0.6f, 5f, 0.6f));
        HidesCar(arch, new Vector3(6f, 2.5f, 0), new Vector3(0.6f, 5f, 0.6f));
        for (int i = 0; i < 12; i++)
            Mesh(arch, $"Chequer{i}", Primitives.Box(new Vector3(1f, 0.9f, 0.25f), i % 2 == 0 ? Rgba.FromBytes(20, 20, 20) : Rgba.FromBytes(245, 245, 245)), new Vector3(-5.5f + i, 4.6f, 0));
        RoadGlow.Lights(arch, "ArchLights", GateLights(6f, 5f, 4.05f, 11.4f), ArchGlow);
    }

    /// <summary>
    /// A box of SIZE at local CENTER of O that hides the car from its camera, for the markers' posts and flags that
    /// have no collider (the car drives through them).
    /// </summary>
    private static void HidesCar(SceneObject o, Vector3 center, Vector3 size) =>
        (o.GetComponent<Offroad.Platform.Vehicles.SightBlockers>() ?? o.AddComponent<Offroad.Platform.Vehicles.SightBlockers>()).AddBox(center, size);

    /// <summary>Hands the path to the level and puts its start pose at the path's first point.</summary>
    public LevelRoute Done()
    {
        _done = true;
        foreach (var make in _pending) make();
        _pending.Clear();
        Route.Path.AddRange(_path);
        RouteMarkers.Add(_b, Route.Path);
        _b.PlayerStart = _path[0];
        _b.PlayerYaw = At(0.5f).Yaw;
        return Route;
    }

    internal static SceneObject Mesh(SceneObject parent, string name, MeshData mesh, Vector3 local, Quaternion? rotation = null, Rgba? tint = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        if (rotation is Quaternion q) o.Transform.LocalRotation = q;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(tint ?? Rgba.White);
        return o;
    }

    internal static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
