using System.Numerics;
using Offroad.Game.Content.Audio;
using Offroad.Game.Content.Sandbox;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Cutscene;
using Offroad.Game.Flow;
using Offroad.Game.Menu;
using Offroad.Game.Racing;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Racing;

/// <summary>
/// Scene 3, "Racing": the race chosen in the racing menu on its own track. The scene holds all ten level objects
/// with the layout the race flow relies on (child 0 the countdown rig with its three cameras, child 1 the finish
/// with its particles at child 3); only the chosen race's level is filled with its ground, pickups, checkpoints and
/// opponents, so a race draws and simulates its own track alone. Next and Restart load the scene afresh.
/// </summary>
public static partial class RacingScene
{
    /// <summary>Metres along the road from the finish line to the first grid row, and between rows.</summary>
    public const float GridStart = 16f, RowSpacing = 9f, ColumnOffset = 2.6f;

    /// <summary>The player starts at the back of the grid, behind every opponent.</summary>
    public const int PlayerSlot = 0;

    /// <summary>Metres along the road where the start cutscene is staged, past the grid.</summary>
    public const float CutsceneAt = 170f;

    /// <summary>
    /// Race numbers start at 1. Any number outside 1 to 9 gives Track10, so a number must be
    /// checked before it gets here, as ChosenRace does with GameLimits.IsRace.
    /// </summary>
    public static RaceTrack Track(int race) => race switch
    {
        1 => Track01.Define(),
        2 => Track02.Define(),
        3 => Track03.Define(),
        4 => Track04.Define(),
        5 => Track05.Define(),
        6 => Track06.Define(),
        7 => Track07.Define(),
        8 => Track08.Define(),
        9 => Track09.Define(),
        _ => Track10.Define(),
    };

    /// <summary>The race the menu chose; race 1 when the scene is entered some other way.</summary>
    public static int ChosenRace => MainmenuRacing.Instance is { } m && GameLimits.IsRace(m.levelsNo) ? m.levelsNo : 1;

    /// <summary>
    /// Reads the menu's choice at the moment of the call; the other overload takes the race
    /// directly.
    /// </summary>
    public static void Build(Engine engine) => Build(engine, ChosenRace);

    /// <summary>Grid slot I of a race, counted from the back row (the player's slot 0): metres along the road and to the side.</summary>
    public static (float Along, float Side) Slot(int i) => (GridStart + RowSpacing * (i / 2), i % 2 == 0 ? -ColumnOffset : ColumnOffset);

    public static RacingWorld Build(Engine engine, int race)
    {
        using (engine.BeginBuild())
        {
            var track = Track(race);
            ApplyLight(engine, track.Theme);
            World.TimeOfDay.ApplyRace(engine, race, track.Theme.SkyTop != new RaceTheme().SkyTop);

            // The hub first: its first frame must come before the finish line's, which reads the chosen vehicle.
            var gmObj = engine.CreateObject("GameManager");
            var gm = gmObj.AddComponent<GameManager>();
            var lc = gmObj.AddComponent<LevelControllerRacing>();
            var autopilot = gmObj.AddComponent<RaceAutopilot>();
            gmObj.AddComponent<RaceKeys>();
            // Before any vehicle: its fixed step is the first to run, so a replay's inputs are in before they are read.
            gmObj.AddComponent<Offroad.Game.Replays.RunRecorder>();

            var levelsRoot = engine.CreateObject("RaceLevels");
            var posRoot = engine.CreateObject("PlayerPositions");
            gm.Levels = new SceneObject[GameLimits.RaceCount];
            gm.PlayerPos = new Transform[GameLimits.RaceCount];
            gm._enemyCounts = new EnemyCount[GameLimits.RaceCount];
            TrackArea? area = null;
            for (int i = 0; i < GameLimits.RaceCount; i++)
            {
                bool current = i == race - 1;
                var level = engine.CreateObject($"Levels[{i}]", levelsRoot, active: current);
                gm.Levels[i] = level;
                var pos = engine.CreateObject($"PlayerPos[{i}]", posRoot);
                gm.PlayerPos[i] = pos.Transform;
                gm._enemyCounts[i] = new EnemyCount();
                if (current)
                {
                    area = TrackArea.Shape(track);
                    FillLevel(engine, gm, level, area, track, race);
                    area.BuildObjects(engine, level);
                    var (along, side) = Slot(PlayerSlot);
                    pos.Transform.Position = area.At(along, side) + new Vector3(0, PlayerDrop, 0);
                    pos.Transform.Rotation = area.RotationAt(along, side);
                }
                else EmptyLevel(engine, level);
            }
            autopilot.line = area!.Line;
            autopilot.halfWidth = area.HalfWidth;
            var guard = gmObj.AddComponent<TrackGuard>();
            guard.ground = area.Terrain.Height;
            guard.line = area.Line;
            guard.halfSize = track.Terrain.Size / 2f - 5f;

            var vehicleCam = BuildVehicleCamera(engine, track);
            gm.vehicleCamera = vehicleCam.SceneObject;
            gm.Buggies = BuildBuggies(engine, area, track);

            var ui = RacingUi.Build(engine, gm, race, track.Title);
            var place = gmObj.AddComponent<RacePlace>();
            place.line = area.Line;
            place.corridor = area.HalfWidth + 6f;
            place.playerCorridor = area.HalfWidth + 14f;
            if (gm.GetComponent<TrackReturn>() is { } back) back.offTrack = area.HalfWidth + 2f;
            if (gm.GetComponent<RaceHud>() is { } hud)
            {
                hud.checkpoints = CheckpointStations(area);
                hud.checkpointAt = hud.checkpoints.Select(c => area.At(c) + new Vector3(0, 2f, 0)).ToList();
                hud.finishAt = area.At(0f) + new Vector3(0, 2f, 0);
                hud.tints = OpponentTints.ToList();
            }
            place.label = ui.FindDescendant("RacePlace")?.GetComponent<Text>();
            gm.StartCutScene = BuildCutscenes(engine, area, race);
            AddSounds(engine, gm);
            RaceReplays.Add(engine, gm, gm.Levels[race - 1], track, race, ui);

            lc.levels = gm.Levels;
            lc.PlayerPos = gm.PlayerPos;
            lc.dashboardCanvas = gm.dashboardCanvas;
            lc.drivingControls = gm.mobileButtons;
            lc.vehicleCamera = gm.vehicleCamera;
            return new RacingWorld { Manager = gm, Area = area, Track = track, Canvas = ui };
        }
    }

    /// <summary>Metres above the ground a start placement stands, so every vehicle settles onto its wheels from it.</summary>
    public const float PlayerDrop = 1.1f;

    private static void ApplyLight(Engine engine, RaceTheme theme)
    {
        // Only light, sky and fog go to the render settings here; the theme's ground, road and
        // scenery values are not touched.
        var rs = RenderSettings.Of(engine);
        rs.AmbientColor = theme.Ambient;
        rs.SkyTop = theme.SkyTop;
        rs.SkyHorizon = theme.SkyHorizon;
        rs.SunColor = theme.Sun;
        rs.FogStart = theme.FogStart;
        rs.FogEnd = theme.FogEnd;
    }

    // ---- the current race's level ----

    private static void FillLevel(Engine engine, GameManager gm, SceneObject level, TrackArea area, RaceTrack track, int race)
    {
        // Child 0: the countdown rig, three cameras round the grid.
        var rig = engine.CreateObject("CutSceneobject", level);
        var cams = engine.CreateObject("CountdownCameras", rig);
        var grid = area.At(GridStart + RowSpacing * (track.Opponents / 2) * 0.5f);
        var fwd = area.Road.TangentAt(GridStart);
        var right = area.Road.RightAt(GridStart);
        var front = area.At(GridStart - 4f);
        AddShot(engine, cams, "cam1", grid + right * 14f + Vector3.UnitY * 4f - fwd * 8f, grid - right * 2f + Vector3.UnitY * 5f + fwd * 12f, grid, 30f);
        AddShot(engine, cams, "cam2", front + fwd * -3f + Vector3.UnitY * 1.2f + right * 6f, front + Vector3.UnitY * 1.0f - right * 6f, grid, 0f);
        var behind = area.At(GridStart + RowSpacing * (track.Opponents / 2 + 2));
        AddShot(engine, cams, "cam3", behind + Vector3.UnitY * 3.5f, behind + Vector3.UnitY * 2.2f - fwd * 4f, front + Vector3.UnitY, 0f);

        // Child 1: the finish, its particles at child 3.
        var finish = engine.CreateObject("Finish", level);
        var line = engine.CreateObject("FinishLine", finish);
        line.Transform.Position = area.At(0f) + new Vector3(0, 2f, 0);
        line.Transform.Rotation = area.HeadingAt(0f);
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = FinishSize(area);
        line.AddComponent<FailPassManager>();
        var arch = Decor(engine, finish, "FinishArch", RaceProps.Arch(area.HalfWidth, Palette.Accent), area.At(0f), area.HeadingAt(0f));
        World.RoadGlow.Lights(arch, "ArchLights", RaceProps.ArchLights(area.HalfWidth), FinishGlow);
        Decor(engine, finish, "StartGrid", RaceProps.GridMarks(area, track.Opponents + 1), Vector3.Zero, Quaternion.Identity);
        var particles = engine.CreateObject("FinishParticles", finish, active: false);
        particles.Transform.Position = area.At(0f) + new Vector3(0, 6f, 0);
        foreach (float side in new[] { -area.HalfWidth, area.HalfWidth })
        {
            var burst = engine.CreateObject("Confetti", particles);
            burst.Transform.LocalPosition = new Vector3(side, 0, 0);
            burst.Transform.Rotation = Quaternion.Identity;
            ParticleEmitter.AddTo(burst, ParticlePreset.Confetti);
        }

        // Pickups and checkpoints along the road.
        var pickups = engine.CreateObject("Pickups", level);
        foreach (float s in PickupStations(area))
            for (int k = -1; k <= 1; k++) AddPickup(engine, pickups, area, s, k * area.HalfWidth * 0.55f);
        var checks = engine.CreateObject("Checkpoints", level);
        foreach (float s in CheckpointStations(area)) AddCheckpoint(engine, checks, area, s);

        // The opponents, on the grid ahead of the player (slots 1 and up).
        var opponents = engine.CreateObject("Opponents", level);
        var wreck = RaceProps.WreckTemplate();
        var list = new List<SceneObject>();
        for (int i = 0; i < track.Opponents; i++)
            list.Add(AddOpponent(engine, opponents, area, track, i, wreck).SceneObject);
        gm._enemyCounts[race - 1].myEnemies = list.ToArray();
        var cans = pickups.Children.ToList();
        foreach (var o in list) o.GetComponent<OpponentRacer>()!.pickups = cans;
    }

    /// <summary>Metres a boost carries a car on from its pickup.</summary>
    public const float BoostMetres = 200f;

    /// <summary>Metres along the road of each row of nitro pickups: one on the straightest stretch of each equal share of the lap.</summary>
    public static List<float> PickupStations(TrackArea area)
    {
        int n = area.Track.NitroPickups;
        float span = area.Road.Length / n;
        var list = new List<float>(n);
        // Straight for as far as a boost carries a car (5 s from race speed to the limit), not only the next 80 m:
        // a newcomer boosted into a bend at 180 km/h leaves the road.
        for (int i = 0; i < n; i++) list.Add(area.StraightestFrom(span * i + 60f, span * 0.6f, BoostMetres));
        return list;
    }

    /// <summary>Metres along the road of each checkpoint, evenly between the start and the finish.</summary>
    public static List<float> CheckpointStations(TrackArea area)
    {
        // Dividing by n + 1 keeps checkpoints off the start and finish line: 4 on a 1000 m road
        // stand at 200, 400, 600 and 800 m.
        int n = area.Track.Checkpoints;
        var list = new List<float>(n);
        for (int i = 1; i <= n; i++) list.Add(area.Road.Length * i / (n + 1));
        return list;
    }

    /// <summary>The finish-line volume's size: across the road and its verges, a car's height, three metres deep.</summary>
    public static Vector3 FinishSize(TrackArea area) => new(area.HalfWidth * 2f + 6f, 5f, 3f);

    /// <summary>A level of another race: the same layout, nothing in it.</summary>
    private static void EmptyLevel(Engine engine, SceneObject level)
    {
        // Names and child order must match FillLevel, so that a lookup by index finds the same
        // kind of object in every level. The finish line here has neither a collider nor a
        // FailPassManager.
        var rig = engine.CreateObject("CutSceneobject", level);
        var cams = engine.CreateObject("CountdownCameras", rig);
        for (int c = 1; c <= 3; c++) engine.CreateObject($"cam{c}", cams, active: false).AddComponent<Camera>().Depth = 5f;
        var finish = engine.CreateObject("Finish", level);
        engine.CreateObject("FinishLine", finish);
        engine.CreateObject("FinishArch", finish);
        engine.CreateObject("StartGrid", finish);
        engine.CreateObject("FinishParticles", finish, active: false);
    }

    /// <summary>
    /// Makes one inactive countdown camera that moves from FROM to TO. The aim is raised 1 m above
    /// LOOK, so callers pass points on the road, and the shot's length is tied to
    /// GameManager.CaptionWait so that the two change together.
    /// </summary>
    private static void AddShot(Engine engine, SceneObject parent, string name, Vector3 from, Vector3 to, Vector3 look, float orbit)
    {
        var o = engine.CreateObject(name, parent, active: false);
        var cam = o.AddComponent<Camera>();
        cam.Depth = 5f;
        cam.Far = RenderSettings.Of(engine).FogEnd + 40f;
        var shot = o.AddComponent<CameraShot>();
        shot.From = from;
        shot.To = to;
        shot.LookAt = look + Vector3.UnitY;
        shot.OrbitDegrees = orbit;
        shot.Length = GameManager.CaptionWait;
    }

    /// <summary>
    /// Position and rotation are in world space even though the object has a parent.
    /// </summary>
    private static SceneObject Decor(Engine engine, SceneObject parent, string name, MeshData mesh, Vector3 at, Quaternion rotation, Material? material = null)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? new Material(Rgba.White);
        return o;
    }

    /// <summary>
    /// The tag and trigger sit on the outer object, 1 m above the road, so the box spans from 0.25
    /// m below the surface to 2.25 m above it. The mesh and PickupSpin sit on a child, which leaves
    /// the trigger box unturned when the look is rotated.
    /// </summary>
    private static void AddPickup(Engine engine, SceneObject parent, TrackArea area, float s, float side)
    {
        var o = engine.CreateObject("NosPickup", parent);
        o.Tag = "nos";
        o.Transform.Position = area.At(s, side) + new Vector3(0, 1f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.4f, 2.5f, 2.4f);
        var look = engine.CreateObject("Look", o);
        look.AddComponent<PickupSpin>();
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = RaceProps.NitroCanister();
        r.Material = new Material(Rgba.White) { Emission = new Rgba(0.2f, 0.45f, 0.9f) };
    }

    /// <summary>The glow of the finish arch's and the checkpoint gates' lights at full dark.</summary>
    public static readonly Rgba FinishGlow = new(1f, 0.7f, 0.3f), CheckpointGlow = new(0.35f, 0.85f, 1f);

    private static void AddCheckpoint(Engine engine, SceneObject parent, TrackArea area, float s)
    {
        var o = engine.CreateObject("Checkpoint", parent);
        o.Tag = "check";
        o.Transform.Position = area.At(s) + new Vector3(0, 2f, 0);
        o.Transform.Rotation = area.HeadingAt(s);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(area.HalfWidth * 2f + 4f, 5f, 2f);
        var gate = engine.CreateObject("Gate", o);
        gate.Transform.LocalPosition = new Vector3(0, -2f, 0);
        var r = gate.AddComponent<MeshRenderer>();
        r.Mesh = RaceProps.Arch(area.HalfWidth, Rgba.FromBytes(60, 170, 230), low: true);
        r.Material = new Material(Rgba.White) { Emission = new Rgba(0.05f, 0.2f, 0.3f) };
        World.RoadGlow.Lights(gate, "GateLights", RaceProps.ArchLights(area.HalfWidth, low: true), CheckpointGlow);
    }

    /// <summary>
    /// Taken in turn by opponent index, starting again at the first colour with the eighth
    /// opponent.
    /// </summary>
    private static readonly Rgba[] OpponentTints =
    {
        Rgba.FromBytes(230, 80, 70), Rgba.FromBytes(80, 140, 235), Rgba.FromBytes(250, 210, 70), Rgba.FromBytes(120, 210, 110),
        Rgba.FromBytes(200, 110, 230), Rgba.FromBytes(250, 150, 60), Rgba.FromBytes(90, 220, 220),
    };

    private static VehicleController AddOpponent(Engine engine, SceneObject parent, TrackArea area, RaceTrack track, int i, Template wreck)
    {
        var (along, side) = Slot(i + 1);
        int model = i % 3; // buggy, jeep, pickup: the truck is too slow to race
        var v = SandboxScene.AddVehicle(engine, $"AiCar{i + 1}", model, area.At(along, side), area.RotationAt(along, side));
        v.SceneObject.SetParent(parent, keepWorldPose: true);
        v.SceneObject.Tag = "AiCar";
        v.Controllable = false;
        var bodyLook = v.SceneObject.FindDescendant("Body")?.GetComponent<MeshRenderer>();
        if (bodyLook != null) bodyLook.Material = new Material(OpponentTints[i % OpponentTints.Length]) { Gloss = 0.35f };
        var ai = v.SceneObject.AddComponent<AiDriver>();
        // Lanes keep them out of each other's way on the straights.
        float lane = (i % 3 - 1) * area.HalfWidth * 0.35f;
        ai.SetPath(area.Lane(lane), loop: true);
        ai.CurrentWaypoint = FirstAhead(area, along);
        // One pace for the field: each car's form round the lap (its phase) decides who is quicker where.
        ai.MaxSpeedKmh = MathF.Min(track.OpponentKmh, VehicleCatalogue.At(model).Driving.TopSpeedKmh * 0.98f);
        ai.CornerSpeedKmh = track.OpponentCornerKmh;
        ai.ReachRadius = 8f;
        ai.Variation = AiVariation.Draw(engine.Random); // --seed: each car a little its own
        var racer = v.SceneObject.AddComponent<OpponentRacer>();
        racer.line = area.Line;
        racer.halfWidth = area.HalfWidth;
        racer.paceKmh = ai.MaxSpeedKmh;
        racer.grip = track.OpponentGrip;
        racer.phase = MathF.Tau * i / track.Opponents;
        racer.rhythm = track.OpponentRhythm;
        v.SceneObject.AddComponent<OpponentRecovery>();
        var enabler = v.SceneObject.AddComponent<AiEnabler>();
        enabler.wreck = wreck;
        var marker = engine.CreateObject("spawnCamera", v.SceneObject, active: false);
        marker.AddComponent<HideAfterShown>().seconds = 2f;
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Mesh = RaceProps.SpawnBeacon();
        mr.Material = new Material(new Rgba(0.4f, 0.9f, 1f, 0.5f)) { Emission = new Rgba(0.3f, 0.8f, 1f), Transparent = true };
        enabler.spawnCamera = marker;
        return v;
    }

    /// <summary>
    /// Index of a waypoint safely ahead of ALONG, taking the line's points as evenly spaced from 0.
    /// With 100 points on 1000 m, 16 m gives ceiling(1.6) + 1 = 3, the point at 30 m; the remainder
    /// wraps an index past the end back to the start. The same index is used on a lane, so lanes
    /// need the line's point count.
    /// </summary>
    private static int FirstAhead(TrackArea area, float along) =>
        ((int)MathF.Ceiling(along / (area.Road.Length / area.Line.Count)) + 1) % area.Line.Count;

    // ---- the player's vehicles ----

    private static SceneObject[] BuildBuggies(Engine engine, TrackArea area, RaceTrack track)
    {
        var (along, side) = Slot(PlayerSlot);
        var buggies = new SceneObject[GameLimits.VehicleCount];
        for (int i = 0; i < buggies.Length; i++)
        {
            var v = SandboxScene.AddVehicle(engine, $"Buggies[{i}]", i, area.At(along, side), area.RotationAt(along, side));
            var o = v.SceneObject;
            o.SetActive(false);
            o.Tag = "Player";
            SandboxScene.AddEngineSound(engine, v);
            var ps = o.AddComponent<PlayerScript>();
            float length = v.Stats.ChassisSize.Z, height = v.Stats.ChassisSize.Y;
            var cam = engine.CreateObject("finalCamPostion", o);
            cam.Transform.LocalPosition = new Vector3(3.2f + i * 0.5f, 1.4f + i * 0.3f, length * 0.5f + 4.5f + i);
            cam.Transform.LookAt(o.Transform.TransformPoint(new Vector3(0, 0.6f, 0)));
            ps.finalCamPostion = cam;
            var light = engine.CreateObject("headLight", o, active: false);
            light.Transform.LocalPosition = new Vector3(0, 0.2f, length * 0.5f);
            var lr = light.AddComponent<MeshRenderer>();
            lr.Mesh = RaceProps.LightBeams(v.Stats.Track * 0.35f);
            lr.Material = new Material(new Rgba(1f, 0.95f, 0.8f, 0.22f)) { Emission = new Rgba(1f, 0.95f, 0.8f), Transparent = true };
            lr.CastsShadow = false;
            ps.headLight = light;
            var flames = engine.CreateObject("NosBoosterParticles", o, active: false);
            flames.Transform.LocalPosition = new Vector3(0, height * 0.2f, -length * 0.5f - 0.1f);
            foreach (float x in new[] { -NitroFeel.FlameOffsetM, NitroFeel.FlameOffsetM })
            {
                var jet = engine.CreateObject("Flame", flames);
                jet.Transform.LocalPosition = new Vector3(x, 0, 0);
                ParticleEmitter.AddTo(jet, NitroFeel.Flame);
            }
            ps.NosItems.NosBoosterParticles = flames;
            buggies[i] = o;
        }
        return buggies;
    }

    private static FollowCamera BuildVehicleCamera(Engine engine, RaceTrack track)
    {
        var rig = FollowCamera.CreateRig(engine, "VehicleCamera");
        rig.SceneObject.SetActive(false);
        int car = MainMenuController.SelectedVehicle;
        rig.Distance = 6.5f + 1.2f * car;
        rig.Height = 2.4f + 0.5f * car;
        rig.LookHeight = 1.0f + 0.3f * car;
        var cam = rig.Camera!;
        cam.FieldOfView = NitroFeel.RestingFovDegrees;
        cam.Far = track.Theme.FogEnd + 40f;
        var camObj = rig.CameraObject!;
        // Child 0 of the camera: the finish effects; child 1: the checkpoint sparkle.
        var effects = engine.CreateObject("FinishEffects", camObj, active: false);
        effects.Transform.LocalPosition = new Vector3(0, 2.5f, 7f);
        ParticleEmitter.AddTo(effects, ParticlePreset.Confetti);
        var sparkle = engine.CreateObject("checkPointParticle", camObj);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.5f, 6f);
        var e = ParticleEmitter.AddTo(sparkle, ParticlePreset.Confetti);
        e.PlayOnEnable = false;
        e.Bursts.Clear();
        e.Bursts.Add(new ParticleBurst(0f, 50));
        e.Duration = 1.5f;
        if (track.Theme.Weather is ParticlePreset weather)
        {
            var w = engine.CreateObject("Weather", rig.SceneObject);
            w.Transform.LocalPosition = new Vector3(0, 10f, 10f);
            ParticleEmitter.AddTo(w, weather);
        }
        return rig;
    }

    private static void AddSounds(Engine engine, GameManager gm)
    {
        var root = engine.CreateObject("RaceSounds");
        // NAME is both the object's name and the key looked up in GameSounds; FALLBACK is used
        // when that lookup gives null.
        AudioSource Source(string name, AudioClip fallback, bool loop = false, float volume = 1f)
        {
            var s = engine.CreateObject(name, root).AddComponent<AudioSource>();
            s.Clip = GameSounds.Clip(name) ?? fallback;
            s.Loop = loop;
            s.Volume = volume;
            return s;
        }
        gm.GPmusic = Source("GPmusic", GameClips.GameplayMusic, loop: true, volume: 0.6f);
        gm.levelCompleteClapping = Source("levelCompleteClapping", GameClips.Applause);
        gm.checkPointClip = Source("checkPointClip", GameClips.Checkpoint);
        // These three are bare clips with no source of their own, using the same lookup and
        // fallback.
        gm.CutsceneClip = GameSounds.Clip("CutsceneClip") ?? GameClips.CutsceneMusic;
        gm.GPMusicCllip = GameSounds.Clip("GPMusicCllip") ?? GameClips.GameplayMusic;
        gm.GameOverClip = GameSounds.Clip("GameOverClip") ?? GameClips.FinishFanfare;
        // The manager gets the object and not its source: the object starts inactive with a
        // looping source set to play on awake, so the sound goes with the object's active state.
        var nos = engine.CreateObject("NosBoosterSound", root, active: false);
        var ns = nos.AddComponent<AudioSource>();
        ns.Clip = GameSounds.Clip("NosBoosterSound") ?? GameClips.BoosterWhoosh;
        ns.Loop = true;
        ns.PlayOnAwake = true;
        gm.NosBoosterSound = nos;
        // Walks from the follow camera's object by child index and then by name. A missing link
        // leaves the field null without an error, so changes to the rig's child order show up only
        // as a sparkle that is absent.
        gm.checkPointParticle = gm.vehicleCamera?.GetChild(0)?.GetChild(0)?.FindChild("checkPointParticle")?.GetComponent<ParticleEmitter>();
    }
}

/// <summary>What a built racing scene holds, for tests and the benchmark.</summary>
public sealed class RacingWorld
{
    public required GameManager Manager { get; init; }
    /// <summary>
    /// The chosen race's area; the other levels are stubs and have none.
    /// </summary>
    public required TrackArea Area { get; init; }
    public required RaceTrack Track { get; init; }
    /// <summary>
    /// The object returned by RacingUi.Build, in which the race place label was looked up.
    /// </summary>
    public required SceneObject Canvas { get; init; }
}
