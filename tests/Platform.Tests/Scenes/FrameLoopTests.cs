using Offroad.Platform.Hosting;
using Offroad.Platform.Scenes;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Scenes;

public class FrameLoopTests
{
    private static Recorder Add(Engine e, string name, List<string> journal, SceneObject? parent = null, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        var r = o.AddComponent<Recorder>();
        r.Label = name;
        r.Journal = journal;
        return r;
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
        parent!.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P:OnDisable", "K:OnDisable" }, journal);
        journal.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(new[] { "P:OnEnable", "K:OnEnable" }, journal);

        journal.Clear();
        parent.OnUpdate = r => t.Engine.Destroy(r.SceneObject);
        t.Frames(1);
        Assert.Contains("K:Update", journal); // still there for the rest of the frame
        Assert.Equal(new[] { "P:OnDisable", "K:OnDisable", "P:OnDestroy", "K:OnDestroy" }, journal.Skip(journal.IndexOf("P:OnDisable")));
        Assert.True(parent.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Scene_change_happens_at_the_end_of_the_frame_keeps_survivors_and_last_request_wins()
    {
        var journal = new List<string>();
        SceneObject? keeper = null;
        using var t = new TestEngine(
            e => { keeper ??= Add(e, "Keep", journal).SceneObject; e.KeepThroughSceneChanges(keeper); Add(e, "Old", journal); },
            e => Add(e, "One", journal),
            e => Add(e, "Two", journal));
        t.Frames(1);
        journal.Clear();
        t.Engine.Scenes.LoadScene(1);
        t.Engine.Scenes.LoadScene(2);
        Assert.Equal(0, t.Engine.Scenes.ActiveSceneIndex);
        t.Frames(1);
        Assert.Equal(2, t.Engine.Scenes.ActiveSceneIndex);
        Assert.Contains("Old:OnDestroy", journal);
        Assert.DoesNotContain("Keep:OnDestroy", journal);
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
        asker!.OnUpdate = r => { r.OnUpdate = null; r.Engine.Scenes.LoadSceneAsync(1); };
        t.Frames(1);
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
            Add(e, "Bad", journal).OnUpdate = _ => throw new InvalidOperationException("boom");
            Add(e, "Good", journal);
        });
        t.Frames(2);
        Assert.Contains("Good:Update", journal);
        Assert.Equal(2, t.Engine.ExceptionCount);
        Assert.True(t.Engine.Log.Contains("boom"));
    }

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
        t.Engine.Clock.TimeScale = timeScale;
        t.Frames(1);
        Assert.Equal(expected, journal.Count(j => j == "F:FixedUpdate"));
    }
}
