using System.Numerics;
using Offroad.Game.Content.Audio;
using Offroad.Game.Content.Sandbox;
using Offroad.Game.Content.Vehicles;
using Offroad.Game.Content.World;
using Offroad.Game.Cutscene;
using Offroad.Game.Menu;
using Offroad.Game.Story;
using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Vehicles;

namespace Offroad.Game.Content.Story;

/// <summary>
/// Scene 2, "Story": the valley with its places under <c>Env</c>, every level's content under <c>Levelsparent</c>
/// (the one being played is shown), the cutscene shots under <c>CutCceneParent</c>, the four player vehicles, the
/// driving screen and the story's panels, and the controllers that run a level from its start shots to its result.
/// Free mode is the same scene with the level content and cutscenes switched off.
/// </summary>
public static class StoryScene
{
    private const int Seed = 1;
    // Metres beyond a road's or trail's edge that still drive as the road (wheels on the verge).
    private const float OffRoadMargin = 1.5f;

    /// <summary>How many shots of each kind the scene has: as many as the levels' records switch.</summary>
    public static readonly int StartShots = ShotsUsed(CutThing.StartShot), MidShots = ShotsUsed(CutThing.MidShot),
        EndShots = ShotsUsed(CutThing.EndShot), WashShots = Offroad.Game.Flow.GameLimits.VehicleCount;

    private static int ShotsUsed(CutThing kind) => StoryLevels.Records
        .SelectMany(r => r.Opening.Concat(r.Mid).Concat(r.Ending))
        .Where(s => s.Op == CutOp.On && s.Thing == kind)
        .Select(s => s.Index + 1).DefaultIfEmpty(0).Max();

    public static void Build(Engine engine)
    {
        using (engine.BeginBuild())
        {
            int playing = MainMenuController.levelNo;
            bool free = (MainMenuController.Instance?.Mode ?? 0) == 1;

            var valley = ValleyWorld.Build(engine, Seed);
            engine.CreateObject("Ground", valley.Root).AddComponent<TerrainCollider>().SetHeightField(valley.Field);
            var env = engine.CreateObject("Env");
            var places = StoryEnvironment.Build(engine, valley, env);

            var levels = BuildLevels(engine, valley, places, playing, free);
            var hour = StoryLevels.Of(playing)?.Hour ?? DayHour.Day;
            if (!free) World.TimeOfDay.ApplyStory(engine, hour);
            // After daylight the roads' and trails' edges carry reflectors, kept off the level's own line.
            if (!free && hour != DayHour.Day && Offroad.Game.Flow.GameLimits.IsStoryLevel(playing))
                RoadsideReflectors.Add(engine, valley, valley.Root, levels.Builds[playing - 1].Root.GetComponent<LevelRoute>()?.Path ?? new List<Vector3>());
            var recorder = !free && Offroad.Game.Flow.GameLimits.IsStoryLevel(playing) ? StoryReplays.Create(engine, playing) : null;
            var vehicles = BuildVehicles(engine, valley, levels.Builds);
            var sounds = Sounds(engine);
            var ui = StoryUi.Build(engine, levels.Builds, vehicles.Player);
            Wire(engine, levels, vehicles, ui, sounds, env, places, recorder);
        }
    }

    /// <summary>The levels' content under <c>Levelsparent</c> and the cutscene shots under <c>CutCceneParent</c>.</summary>
    private sealed record Levels(IReadOnlyList<LevelBuild> Builds, List<SceneObject> Roots, SceneObject Parent, SceneObject CutParent,
        List<SceneObject> Start, List<SceneObject> Mid, List<SceneObject> End, List<SceneObject> Wash);

    /// <summary>The four vehicles, the chosen one, its camera rig and the start poses of the levels.</summary>
    private sealed record Vehicles(List<VehicleController> Buggies, VehicleController Player, SceneObject LevelControllerObject,
        List<Transform> Poses, FollowCamera Rig);

    // Every level's content is built; the level controller shows the one being played.
    private static Levels BuildLevels(Engine engine, ValleyWorld valley, IReadOnlyDictionary<string, SceneObject> places, int playing, bool free)
    {
        var levelsParent = engine.CreateObject("Levelsparent");
        var cutParent = engine.CreateObject("CutCceneParent");
        var start = Shots(engine, cutParent, "StartCutScene", StartShots);
        var mid = Shots(engine, cutParent, "MidCutScene", MidShots);
        var end = Shots(engine, cutParent, "EndCutScene", EndShots);
        var wash = Shots(engine, cutParent, "playersScene", WashShots);

        var builds = new List<LevelBuild>();
        var levelRoots = new List<SceneObject>();
        for (int i = 0; i < StoryLevels.All.Count; i++)
        {
            var level = StoryLevels.All[i];
            var root = engine.CreateObject($"levels[{i}]", levelsParent);
            var b = new LevelBuild
            {
                Engine = engine, Valley = valley, Level = i + 1, Root = root, Places = places, Record = level.Record,
                IsPlayed = !free && playing == i + 1,
                StartCutScene = start, MidCutScene = mid, EndCutScene = end, playersScene = wash,
            };
            b.PlayerStart = b.Ground(level.Record.Vehicle.Across, level.Record.Vehicle.Along);
            b.PlayerYaw = level.Record.Vehicle.Yaw;
            level.Build(b);
            if (level.Record.Countdown) StoryContent.AddCountdown(b);
            b.PlaceAtStart();
            builds.Add(b);
            levelRoots.Add(root);
        }
        return new Levels(builds, levelRoots, levelsParent, cutParent, start, mid, end, wash);
    }

    // The four vehicles stand at level 1's start, as the scene was laid out; the chosen one comes on.
    private static Vehicles BuildVehicles(Engine engine, ValleyWorld valley, IReadOnlyList<LevelBuild> builds)
    {
        int car = MainMenuController.SelectedVehicle;
        var first = builds[0];
        var firstRotation = Yaw(first.PlayerYaw);
        var buggies = new List<VehicleController>();
        for (int i = 0; i < VehicleCatalogue.All.Count; i++)
        {
            var v = SandboxScene.AddVehicle(engine, $"Buggies[{i}]", i, first.PlayerStart, firstRotation);
            v.SceneObject.Tag = "Player";
            // Slower on the grass than on the valley's roads and trails: a newcomer who leaves the road can hold the car.
            v.OffRoad = p => !valley.NearRoad(new Vector2(p.X, p.Z), OffRoadMargin);
            SandboxScene.AddEngineSound(engine, v);
            v.SceneObject.SetActive(false);
            buggies.Add(v);
        }
        var player = buggies[car];
        float standHeight = player.Transform.Position.Y - first.PlayerStart.Y;

        var lcObj = engine.CreateObject("LevelController");
        var poses = new List<Transform>();
        for (int i = 0; i < builds.Count; i++)
        {
            var pos = engine.CreateObject($"PlayerPos[{i}]", lcObj);
            pos.Transform.Position = builds[i].PlayerStart + new Vector3(0f, standHeight + 0.15f, 0f);
            pos.Transform.Rotation = Yaw(builds[i].PlayerYaw);
            poses.Add(pos.Transform);
        }

        var rig = SandboxScene.AddFollowCamera(engine, player, car);
        // The checkpoint marker hangs under the camera: the first child three times down from the rig. It is a
        // tick that flashes and fades at each checkpoint, not a light fixed in the view to drive at.
        if (rig.CameraObject is { } camObj)
        {
            var marker = engine.CreateObject("CheckpointMarker", camObj, active: false);
            marker.Transform.LocalPosition = new Vector3(0f, 1.6f, 6f);
            Offroad.Game.Guidance.ConfirmFlash.AddTo(marker, 0.9f);
        }
        return new Vehicles(buggies, player, lcObj, poses, rig);
    }

    // The controllers that run a level, wired to the levels, vehicles, panels and sounds.
    private static void Wire(Engine engine, Levels levels, Vehicles vehicles, StoryUi ui, Dictionary<string, AudioSource> sounds,
        SceneObject env, IReadOnlyDictionary<string, SceneObject> places, Offroad.Game.Replays.RunRecorder? recorder)
    {
        var records = StoryLevels.Records;
        // Components whose creation steps others rely on go first: the level controller and the skip button
        // before the level flow, which uses both in free mode.
        var lc = vehicles.LevelControllerObject.AddComponent<LevelController>();
        lc.levels = levels.Roots;
        lc.PlayerPos = vehicles.Poses;
        lc.DrivingControls = ui.DrivingControls;
        lc.VehicleCamera = vehicles.Rig.SceneObject;
        lc.startButton = ui.startButton;
        lc.skipButton = ui.skipButton;
        lc.StartEngineClip = sounds["StartEngineClip"];

        var skip = engine.CreateObject("skipbutton", levels.CutParent).AddComponent<skipbutton>();
        skip.skipoff = ui.skipoff;
        skip.LevelRecords = records;
        ui.Bind(skip);

        var manager = engine.CreateObject("GameManager");
        var gm = manager.AddComponent<GameManagerController>();
        gm.LevelRecords = records;
        var things = manager.AddComponent<ThingsOnOff>();
        things.LevelRecords = records;
        things.Wire(places);
        gm.PausePanel = ui.PausePanel;
        gm.CompletePanel = ui.CompletePanel;
        gm.FailPanel = ui.FailPanel;
        gm.LevelNum = ui.LevelNum;
        gm.GPmusic = sounds["GPmusic"];
        gm.panels = sounds["panels"];
        gm.tiger = sounds["tiger"];
        gm.finish = sounds["finish"];
        gm.partymusic = sounds["partymusic"];
        gm.cutScenemusic = sounds["cutScenemusic"];
        gm.bumbmusic = sounds["bumbmusic"];
        gm.checkPmusic = sounds["checkPmusic"];
        gm.stones = sounds["stones"];
        gm.couple = sounds["couple"];
        gm.waterfall = sounds["waterfall"];
        gm.Env = env;
        gm.fire = places.TryGetValue("fire", out var fire) ? fire : null;
        gm.BloodScreen = ui.BloodScreen;
        gm.OnlyBloodScreen = ui.OnlyBloodScreen;
        gm.Levelsparent = levels.Parent;
        gm.CutCceneParent = levels.CutParent;
        gm.Buggies = vehicles.Buggies.Select(b => b.SceneObject).ToList();
        gm.gpMusicClip = GameSounds.Clip("gpMusicClip") ?? GameClips.GameplayMusic;
        gm.gpCutsceneClip = GameSounds.Clip("gpCutsceneClip") ?? GameClips.CutsceneMusic;
        gm.timeRewardTextComplete = ui.timeRewardTextComplete;
        gm.coinRewardTextComplete = ui.coinRewardTextComplete;
        gm.TotalRewradTextComplete = ui.TotalRewradTextComplete;
        gm.timeRewardTextFail = ui.timeRewardTextFail;
        gm.coinRewardTextFail = ui.coinRewardTextFail;
        gm.TotalRewradTextFail = ui.TotalRewradTextFail;
        gm.FailReasonText = ui.FailReasonText;
        gm.FinishBonusText = ui.FinishBonusText;
        gm.X4button = ui.X4button;
        ui.Bind(gm);
        if (recorder != null)
        {
            var rig = vehicles.Rig;
            StoryReplays.Add(recorder, gm, levels.Roots[recorder.Number - 1], vehicles.Player, ui, () => rig.CameraObject?.Transform);
        }

        var handler = engine.CreateObject("CutSceneHandler", levels.CutParent).AddComponent<CutSceneHandler>();
        handler.LevelRecords = records;
        handler.StartCutScene = levels.Start;
        handler.MidCutScene = levels.Mid;
        handler.EndCutScene = levels.End;
        handler.playersScene = levels.Wash;
        handler.InstructionText = ui.InstructionText;
        handler.ParentInst = ui.ParentInst;
        handler.ParentInst2 = ui.ParentInst2;
        handler.ParentInst3 = ui.ParentInst3;
        handler.RushInstruction = ui.RushInstruction;
        handler.InstructionText2 = ui.InstructionText2;
        handler.InstructionText3 = ui.InstructionText3;
        handler.Fuel = ui.Fuel;
        handler.sskip = ui.sskip;
        handler.fuel = levels.Builds.Select(b => b.Handed(CutThing.FuelCans)).FirstOrDefault(o => o != null);
        handler.Ins8 = ui.Ins8;
        handler.AdNotAvailabePopUp = ui.AdNotAvailabePopUp;
        if (recorder != null) handler.Skipped += () => recorder.Note(Offroad.Game.Replays.RunAction.AdvertSkip);
        ui.Bind(handler, lc);
        ui.Typewriters(sounds["typeweriter"]);
    }

    /// <summary>
    /// Turns about the upright axis, from degrees to the radians the quaternion needs: 90 becomes
    /// about 1.571.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>COUNT cutscene cameras named FIELD[i], off until a sequence shows them.</summary>
    private static List<SceneObject> Shots(Engine engine, SceneObject parent, string field, int count)
    {
        var list = new List<SceneObject>();
        // The far plane lies 60 beyond the end of the fog, so distant ground has faded out before
        // it is cut off.
        float far = RenderSettings.Of(engine).FogEnd + 60f;
        for (int i = 0; i < count; i++)
        {
            var o = engine.CreateObject($"{field}[{i}]", parent, active: false);
            var cam = o.AddComponent<Camera>();
            cam.Depth = 10f; // in front of the vehicle camera while shown
            cam.FieldOfView = 55f;
            cam.Far = far;
            // A gentle look over the valley until a level gives the shot its own move.
            LevelBuild.Shot(o, new Vector3(-60f, 60f, -260f), new Vector3(60f, 60f, -260f), new Vector3(0f, 10f, -120f), 5f);
            list.Add(o);
        }
        return list;
    }

    /// <summary>The scene's sound sources by name, each with the clip that fits it.</summary>
    private static Dictionary<string, AudioSource> Sounds(Engine engine)
    {
        var root = engine.CreateObject("Sounds");
        var all = new Dictionary<string, AudioSource>();
        // The fallback clip comes as a function, so it is fetched only when GameSounds has no clip
        // of that name. The name serves as the object's name, the clip's key and the dictionary
        // key.
        void Add(string name, Func<AudioClip> clip, bool loop, float volume)
        {
            var s = engine.CreateObject(name, root).AddComponent<AudioSource>();
            s.Clip = GameSounds.Clip(name) ?? clip();
            s.Loop = loop;
            s.Volume = volume;
            all[name] = s;
        }
        // Shares its fallback clip with cutScenemusic below; the game manager also receives a
        // separate gameplay clip and cutscene clip.
        Add("GPmusic", () => GameClips.CutsceneMusic, true, 1f);
        Add("panels", () => GameClips.Purchase, false, 1f);
        Add("tiger", () => GameClips.Roar, false, 1f);
        Add("finish", () => GameClips.FinishFanfare, false, 1f);
        Add("partymusic", () => GameClips.PartyMusic, true, 1f);
        Add("cutScenemusic", () => GameClips.CutsceneMusic, true, 1f);
        Add("bumbmusic", () => GameClips.Explosion, false, 1f);
        Add("checkPmusic", () => GameClips.Checkpoint, false, 0.9f);
        Add("stones", () => GameClips.StonesFalling, false, 1f);
        Add("couple", () => GameClips.CoupleChatter, true, 1f);
        Add("waterfall", () => GameClips.WaterfallLoop, true, 1f);
        // Not looped, although its fallback is the engine loop, so one start of the source plays
        // the clip through once.
        Add("StartEngineClip", () => GameClips.EngineLoop, false, 0.8f);
        Add("typeweriter", () => GameClips.TypingTick, false, 0.7f);
        return all;
    }
}
