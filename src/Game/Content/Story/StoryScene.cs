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
/// Scene 2, "Story": the valley with its places under <c>Env</c>, all ten levels' content under <c>Levelsparent</c>
/// (the one being played is shown), the cutscene shots under <c>CutCceneParent</c>, the four player vehicles, the
/// driving screen and the story's panels, and the controllers that run a level from its start shots to its result.
/// Free mode is the same scene with the level content and cutscenes switched off.
/// </summary>
public static class StoryScene
{
    private const int Seed = 1;
    // Metres beyond a road's or trail's edge that still drive as the road (wheels on the verge).
    private const float OffRoadMargin = 1.5f;
    public const int StartShots = 14, MidShots = 6, EndShots = 7, WashShots = 4;

    private static readonly Action<LevelBuild>[] Levels =
    {
        Level01.Build, Level02.Build, Level03.Build, Level04.Build, Level05.Build,
        Level06.Build, Level07.Build, Level08.Build, Level09.Build, Level10.Build,
    };

    public static void Build(Engine engine)
    {
        using (engine.BeginBuild())
        {
            int playing = MainMenuController.levelNo;
            bool free = (MainMenuController.Instance?.Mode ?? 0) == 1;
            int car = MainMenuController.SelectedVehicle;

            var valley = ValleyWorld.Build(engine, Seed);
            engine.CreateObject("Ground", valley.Root).AddComponent<TerrainCollider>().SetHeightField(valley.Field);
            var env = engine.CreateObject("Env");
            var places = StoryEnvironment.Build(engine, valley, env);

            // Every level's content is built; the level controller shows the one being played.
            var levelsParent = engine.CreateObject("Levelsparent");
            var cutParent = engine.CreateObject("CutCceneParent");
            var start = Shots(engine, cutParent, "StartCutScene", StartShots);
            var mid = Shots(engine, cutParent, "MidCutScene", MidShots);
            var end = Shots(engine, cutParent, "EndCutScene", EndShots);
            var wash = Shots(engine, cutParent, "playersScene", WashShots);

            var builds = new List<LevelBuild>();
            var levelRoots = new List<SceneObject>();
            for (int i = 0; i < Levels.Length; i++)
            {
                var root = engine.CreateObject($"levels[{i}]", levelsParent);
                var b = new LevelBuild
                {
                    Engine = engine, Valley = valley, Level = i + 1, Root = root, Places = places,
                    IsPlayed = !free && playing == i + 1,
                    StartCutScene = start, MidCutScene = mid, EndCutScene = end, playersScene = wash,
                };
                Levels[i](b);
                b.PlaceAtStart();
                builds.Add(b);
                levelRoots.Add(root);
            }

            if (!free) World.TimeOfDay.ApplyStory(engine, playing);

            // The four vehicles stand at level 1's start, as the scene was laid out; the chosen one comes on.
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

            var sounds = Sounds(engine);
            var ui = StoryUi.Build(engine, builds, player);

            // Components whose creation steps others rely on go first: the level controller and the skip button
            // before the level flow, which uses both in free mode.
            var lc = lcObj.AddComponent<LevelController>();
            lc.levels = levelRoots;
            lc.PlayerPos = poses;
            lc.DrivingControls = ui.DrivingControls;
            lc.VehicleCamera = rig.SceneObject;
            lc.startButton = ui.startButton;
            lc.skipButton = ui.skipButton;
            lc.StartEngineClip = sounds["StartEngineClip"];

            var skip = engine.CreateObject("skipbutton", cutParent).AddComponent<skipbutton>();
            skip.skipoff = ui.skipoff;
            ui.Bind(skip);

            var manager = engine.CreateObject("GameManager");
            var gm = manager.AddComponent<GameManagerController>();
            var things = manager.AddComponent<ThingsOnOff>();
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
            gm.Levelsparent = levelsParent;
            gm.CutCceneParent = cutParent;
            gm.Buggies = buggies.Select(b => b.SceneObject).ToList();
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
            if (!free && Offroad.Game.Flow.GameLimits.IsStoryLevel(playing))
                StoryReplays.Add(engine, gm, playing, levelRoots[playing - 1], player, ui.DrivingControls, ui.DrivingControls.Parent!, () => rig.CameraObject?.Transform);

            var handler = engine.CreateObject("CutSceneHandler", cutParent).AddComponent<CutSceneHandler>();
            handler.StartCutScene = start;
            handler.MidCutScene = mid;
            handler.EndCutScene = end;
            handler.playersScene = wash;
            handler.InstructionText = ui.InstructionText;
            handler.ParentInst = ui.ParentInst;
            handler.ParentInst2 = ui.ParentInst2;
            handler.ParentInst3 = ui.ParentInst3;
            handler.RushInstruction = ui.RushInstruction;
            handler.InstructionText2 = ui.InstructionText2;
            handler.InstructionText3 = ui.InstructionText3;
            handler.Fuel = ui.Fuel;
            handler.sskip = ui.sskip;
            handler.fuel = builds[2].FuelCans;
            handler.Ins8 = ui.Ins8;
            handler.AdNotAvailabePopUp = ui.AdNotAvailabePopUp;
            ui.Bind(handler, lc);
            ui.Typewriters(sounds["typeweriter"]);
        }
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>COUNT cutscene cameras named FIELD[i], off until a sequence shows them.</summary>
    private static List<SceneObject> Shots(Engine engine, SceneObject parent, string field, int count)
    {
        var list = new List<SceneObject>();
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
        void Add(string name, Func<AudioClip> clip, bool loop, float volume)
        {
            var s = engine.CreateObject(name, root).AddComponent<AudioSource>();
            s.Clip = GameSounds.Clip(name) ?? clip();
            s.Loop = loop;
            s.Volume = volume;
            all[name] = s;
        }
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
        Add("StartEngineClip", () => GameClips.EngineLoop, false, 0.8f);
        Add("typeweriter", () => GameClips.TypingTick, false, 0.7f);
        return all;
    }
}
