/*
 * Pins down the order in which the engine runs component steps, scene changes and systems. Each
 * test gives TestEngine one builder per scene; the constructor builds scene 0, and Frames then
 * advances the loop. Recorder components write "label:step" entries into a journal shared by the
 * whole test, and hooks such as OnUpdate let a test act from inside a step. Journals are usually
 * cleared between phases, so each comparison covers only what happened since.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Scenes;

public class FrameLoopTests
{
    /// <summary>
    /// Makes an object with one Recorder on it. The active flag is given at creation, so an
    /// inactive object never passes through an active state that would wake its component.
    /// </summary>
    private static Recorder Add(Engine e, string name, List<string> journal, SceneObject? parent = null, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        // Labelled before it is added: outside a build its creation step runs inside AddComponent.
        return (Recorder)o.AddComponent(new Recorder { Label = name, Journal = journal });
    }

    [Fact]
    public void Scene_load_runs_every_creation_step_before_any_first_frame_step_then_frame_phases_in_order()
    {
        var journal = new List<string>();
        using var t = new TestEngine(0.02f, e =>
        {
            Add(e, "A", journal);
            var b = Add(e, "B", journal);
            Add(e, "C", journal, b.SceneObject);
        });
        // No frame has run yet: building the scene alone gives these entries. Awake and OnEnable
        // run as a pair for each component, in creation order.
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable", "C:Awake", "C:OnEnable" }, journal);
        journal.Clear();
        t.Frames(1);
        Assert.Equal(new[]
        {
            // fixed steps run only for started components: none yet
            "A:Start", "B:Start", "C:Start",
            "A:Update", "B:Update", "C:Update",
            "A:LateUpdate", "B:LateUpdate", "C:LateUpdate",
        }, journal);
        // The components are started now, and a frame of 0.02 s holds exactly one fixed step,
        // which comes before Update.
        journal.Clear();
        t.Frames(1);
        Assert.Equal(new[]
        {
            "A:FixedUpdate", "B:FixedUpdate", "C:FixedUpdate",
            "A:Update", "B:Update", "C:Update",
            "A:LateUpdate", "B:LateUpdate", "C:LateUpdate",
        }, journal);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_switched_on_and_starts_the_next_frame()
    {
        var journal = new List<string>();
        SceneObject? hidden = null;
        using var t = new TestEngine(e => hidden = Add(e, "H", journal, active: false).SceneObject);
        t.Frames(2);
        Assert.Empty(journal);
        // Called between frames, yet the creation steps have run by the time SetActive returns;
        // only Start is left for the next frame.
        hidden!.SetActive(true);
        Assert.Equal(new[] { "H:Awake", "H:OnEnable" }, journal);
        journal.Clear();
        t.Frames(1);
        Assert.Equal("H:Start", journal[0]);
    }

    [Fact]
    public void Switching_a_parent_off_disables_children_and_destroy_waits_for_the_end_of_the_frame()
    {
        var journal = new List<string>();
        Recorder? parent = null;
        using var t = new TestEngine(e =>
        {
            parent = Add(e, "P", journal);
            Add(e, "K", journal, parent.SceneObject);
        });
        t.Frames(1);
        journal.Clear();
        // Only the parent is switched, but the child's component hears of it too, parent first.
        // Neither is woken again later, so switching back on gives OnEnable without Awake.
        parent!.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P:OnDisable", "K:OnDisable" }, journal);
        journal.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "P:OnEnable", "K:OnEnable" }, journal);

        journal.Clear();
        // The parent updates before its child, so the request is already made when K's Update is
        // due.
        parent.OnUpdate = r => t.Engine.Destroy(r.SceneObject);
        t.Frames(1);
        Assert.Contains("K:Update", journal); // still there for the rest of the frame
        // Entries before the first OnDisable are skipped. The whole subtree is disabled before any
        // of it is destroyed.
        Assert.Equal(new[] { "P:OnDisable", "K:OnDisable", "P:OnDestroy", "K:OnDestroy" }, journal.Skip(journal.IndexOf("P:OnDisable")));
        Assert.True(parent.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scene_change_happens_at_the_end_of_the_frame_keeps_survivors_and_last_request_wins()
    {
        var journal = new List<string>();
        SceneObject? keeper = null;
        // The survivor is created only if none exists yet, so running this builder again would not
        // make a second one.
        using var t = new TestEngine(
            e => { keeper ??= Add(e, "Keep", journal).SceneObject; e.KeepThroughSceneChanges(keeper); Add(e, "Old", journal); },
            e => Add(e, "One", journal),
            e => Add(e, "Two", journal));
        t.Frames(1);
        journal.Clear();
        t.Engine.Scenes.LoadScene(1);
        t.Engine.Scenes.LoadScene(2);
        // Both requests are only noted so far; the active index moves at the end of the frame.
        Assert.Equal(0, t.Engine.Scenes.ActiveSceneIndex);
        t.Frames(1);
        Assert.Equal(2, t.Engine.Scenes.ActiveSceneIndex);
        Assert.Contains("Old:OnDestroy", journal);
        Assert.DoesNotContain("Keep:OnDestroy", journal);
        // The replaced request is dropped entirely: scene 1 is never built, not built and then
        // torn down.
        Assert.DoesNotContain("One:Awake", journal);
        Assert.Contains("Two:Awake", journal);
        Assert.False(keeper!.IsDestroyed);
    }

    [Fact]
    public void Background_load_is_ready_at_the_end_of_the_next_frame()
    {
        Recorder? asker = null;
        using var t = new TestEngine(e => asker = Add(e, "Ask", new List<string>()), _ => { });
        t.Frames(1);
        // The hook removes itself first, or every later Update would ask for the load again.
        asker!.OnUpdate = r => { r.OnUpdate = null; r.Engine.Scenes.LoadSceneAsync(1); };
        t.Frames(1);
        // The frame that made the request ends with the old scene still active; the switch comes
        // one frame later.
        Assert.Equal(0, t.Engine.Scenes.ActiveSceneIndex);
        t.Frames(1);
        Assert.Equal(1, t.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var t = new TestEngine(e =>
        {
            // Bad is made first, so its exception comes before Good's Update in each frame. It
            // throws once a frame, which gives the count of 2 after two frames.
            Add(e, "Bad", journal).OnUpdate = _ => throw new InvalidOperationException("boom");
            Add(e, "Good", journal);
        });
        t.Frames(2);
        Assert.Contains("Good:Update", journal);
        Assert.Equal(2, t.Engine.ExceptionCount);
        Assert.True(t.Engine.Log.Contains("boom"));
    }

    /// <summary>
    /// The rows fit a fixed step of 0.02 s of scaled time: 0.5 * 0.08 = 0.04 gives 2 steps, and 1 *
    /// 0.1 gives 5. A 0.5 s frame would hold 25 and is cut to 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(1f, 0.5f, 5)]   // at most five a frame
    [InlineData(0.5f, 0.08f, 2)]
    public void Fixed_steps_follow_scaled_time(float timeScale, float frame, int expected)
    {
        var journal = new List<string>();
        using var t = new TestEngine(frame, e => Add(e, "F", journal));
        t.Frames(1); // start
        journal.Clear();
        // Set only after the starting frame, because a component that has not started gets no
        // fixed steps and the count would be too low.
        t.Engine.Clock.TimeScale = timeScale;
        t.Frames(1);
        Assert.Equal(expected, journal.Count(j => j == "F:FixedUpdate"));
    }

    [Fact]
    public void Object_made_during_a_frame_is_created_at_once_and_starts_before_its_first_update_next_frame()
    {
        var journal = new List<string>();
        Recorder? maker = null;
        using var t = new TestEngine(0.02f, e => maker = Add(e, "M", journal));
        t.Frames(1);
        // Clearing the hook first keeps M from making another object in the next frame.
        maker!.OnUpdate = r => { r.OnUpdate = null; Add(r.Engine, "New", journal); };
        journal.Clear();
        t.Frames(1);
        // New's creation steps sit between M's Update and LateUpdate because they run inside the
        // call that adds it. It has not started, so it gets no LateUpdate in this frame.
        Assert.Equal(new[] { "M:FixedUpdate", "M:Update", "New:Awake", "New:OnEnable", "M:LateUpdate" }, journal);
        journal.Clear();
        t.Frames(1);
        // Starting comes after the fixed steps and before Update, so New misses this frame's
        // FixedUpdate but gets its first Update.
        Assert.Equal(new[] { "M:FixedUpdate", "New:Start", "M:Update", "New:Update", "M:LateUpdate", "New:LateUpdate" }, journal);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_only_once_it_is_enabled_again()
    {
        var journal = new List<string>();
        Recorder? r = null;
        using var t = new TestEngine(e => r = Add(e, "R", journal));
        // The component was already woken by the scene build, so this writes OnDisable at once,
        // although Start has never run.
        r!.Enabled = false;
        t.Frames(2);
        Assert.DoesNotContain("R:Start", journal);
        r.Enabled = true;
        t.Frames(2);
        Assert.Single(journal, "R:Start");
        Assert.Equal(2, journal.Count(j => j == "R:Update"));
        // Enabling again repeats OnEnable but not Awake, and the delayed Start follows it.
        Assert.Equal(new[] { "R:Awake", "R:OnEnable", "R:OnDisable", "R:OnEnable", "R:Start" }, journal.Take(5));
    }

    [Fact]
    public void Update_order_across_objects_is_creation_order_whatever_the_hierarchy()
    {
        var journal = new List<string>();
        using var t = new TestEngine(e =>
        {
            var a = Add(e, "A", journal);
            Add(e, "B", journal);
            Add(e, "A1", journal, a.SceneObject); // made after B, under A
        });
        t.Frames(1);
        journal.Clear();
        t.Frames(1);
        // A walk down the hierarchy would give A, A1, B; creation order puts A1 last.
        Assert.Equal(new[] { "A:Update", "B:Update", "A1:Update" }, journal.Where(j => j.EndsWith(":Update")));
    }

    [Fact]
    public void Switching_a_survivor_panel_on_while_the_next_scene_is_built_enables_it()
    {
        // Scene builders run inside a batch; showing an object that already exists must still wake it.
        var journal = new List<string>();
        SceneObject? keep = null, panel = null, shown = null;
        using var t = new TestEngine(
            e =>
            {
                keep = e.CreateObject("Keep");
                e.KeepThroughSceneChanges(keep);
                panel = Add(e, "Panel", journal, keep, active: false).SceneObject; // never woken
                shown = Add(e, "Shown", journal, keep).SceneObject;              // woken, then hidden
            },
            e => { panel!.SetActive(true); shown!.SetActive(true); });
        t.Frames(1);
        // Shown has had its Awake by now. The OnDisable this causes is cleared from the journal,
        // so the comparison below holds only what the scene change does.
        shown!.SetActive(false);
        journal.Clear();
        t.Engine.Scenes.LoadScene(1);
        t.Frames(1);
        // Panel was never active and needs both steps; Shown only needs enabling. No Start appears
        // yet, as that belongs to the following frame.
        Assert.Equal(new[] { "Panel:Awake", "Panel:OnEnable", "Shown:OnEnable" }, journal);
        t.Frames(1);
        Assert.Contains("Panel:Start", journal);
        Assert.Contains("Panel:Update", journal);
        Assert.Contains("Shown:Update", journal);
    }

    /// <summary>
    /// Asks for the other system in every EarlyUpdate. The factory makes it on the first request,
    /// and later requests must find the same one for its count to reach 2.
    /// </summary>
    private sealed class MakesSystemOnEarlyUpdate(Engine engine) : EngineSystem(engine)
    {
        protected internal override void EarlyUpdate() => Engine.GetSystem(e => new LateMadeSystem(e));
    }

    /// <summary>
    /// Counts its own Update calls, so a test can tell in which frame it began to run.
    /// </summary>
    private sealed class LateMadeSystem(Engine engine) : EngineSystem(engine)
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_system_first_asked_for_inside_another_systems_step_does_not_break_the_frame()
    {
        // A button click (inside the UI system's step) that starts the first tween creates the tween system.
        using var t = new TestEngine();
        t.Engine.GetSystem(e => new MakesSystemOnEarlyUpdate(e));
        t.Frames(2);
        // Two updates in two frames: the system made during the first frame's EarlyUpdate still
        // takes part in that frame's Update.
        Assert.Equal(2, t.Engine.FindSystem<LateMadeSystem>()!.Updates);
        Assert.Equal(0, t.Engine.ExceptionCount);
    }

    [Fact]
    public void Exceptions_from_every_step_are_logged_with_their_stack_and_counted()
    {
        var journal = new List<string>();
        using var t = new TestEngine(e =>
        {
            var r = Add(e, "Bad", journal);
            // Setting the hooks after Add is early enough here, because inside a scene build Awake
            // waits until the builder is done.
            r.OnAwake = _ => throw new InvalidOperationException("in-awake");
            r.OnStart = _ => throw new InvalidOperationException("in-start");
            Add(e, "After", journal);
        });
        Assert.Contains("After:Awake", journal);
        t.Frames(1);
        Assert.Contains("After:Start", journal);
        // One exception from Awake and one from Start: a failed Awake does not keep the component
        // from being started.
        Assert.Equal(2, t.Engine.ExceptionCount);
        var line = t.Engine.Log.Lines.Single(l => l.Contains("in-start"));
        Assert.Contains("Recorder.Start on Bad", line);
        Assert.Contains(" at ", line); // the stack
    }

    [Fact]
    public void Scene_change_destroys_the_old_scene_before_building_the_next_and_survivors_keep_running()
    {
        var journal = new List<string>();
        SceneObject? keeper = null;
        using var t = new TestEngine(
            e => { keeper = Add(e, "Keep", journal).SceneObject; e.KeepThroughSceneChanges(keeper); Add(e, "Old", journal); },
            e => Add(e, "New", journal));
        t.Frames(1);
        journal.Clear();
        t.Engine.Scenes.LoadScene("Scene1");
        t.Frames(1);
        Assert.True(journal.IndexOf("Old:OnDestroy") < journal.IndexOf("New:Awake"));
        // The old scene finishes its frame first, then is disabled and destroyed, and only then is
        // the new one built. Keep gets neither OnDisable nor OnDestroy.
        Assert.Equal(new[] { "Keep:Update", "Old:Update", "Keep:LateUpdate", "Old:LateUpdate", "Old:OnDisable", "Old:OnDestroy", "New:Awake", "New:OnEnable" },
            journal.Where(j => !j.EndsWith("FixedUpdate")));
        Assert.Equal(1, t.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "Keep", "New" }, t.Engine.Roots.Select(r => r.Name).OrderBy(n => n));
        journal.Clear();
        t.Frames(1);
        // Only New has a Start to run; Keep was started in the first scene and goes on updating.
        Assert.Equal(new[] { "New:Start", "Keep:Update", "New:Update" }, journal.Where(j => !j.EndsWith("LateUpdate") && !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Loading_a_scene_that_is_not_in_the_build_list_is_logged_and_keeps_the_current_one()
    {
        using var t = new TestEngine(_ => { });
        t.Engine.Scenes.LoadScene("Nowhere");
        t.Engine.Scenes.LoadScene(7);
        t.Frames(1);
        Assert.Equal(0, t.Engine.Scenes.ActiveSceneIndex);
        // The one load counted is the first scene, built by the constructor; refused requests do
        // not count.
        Assert.Equal(1, t.Engine.Scenes.LoadCount);
        Assert.True(t.Engine.Log.Contains("'Nowhere' couldn't be loaded"));
        Assert.True(t.Engine.Log.Contains("build index 7"));
    }

    [Fact]
    public void A_later_immediate_load_replaces_a_pending_background_load()
    {
        using var t = new TestEngine(_ => { }, _ => { }, _ => { });
        t.Frames(1);
        t.Engine.Scenes.LoadSceneAsync(1);
        t.Engine.Scenes.LoadScene(2);
        t.Frames(1);
        Assert.Equal(2, t.Engine.Scenes.ActiveSceneIndex);
        // Two more frames would let a background load show itself if it were still pending. The
        // count of 2 below is the first scene plus scene 2.
        t.Frames(2);
        Assert.Equal(2, t.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(2, t.Engine.Scenes.LoadCount);
    }
}
