/*
 * Checks how scene objects are spawned, searched for, destroyed and carried across scene changes.
 * Objects come from scene builders, from direct CreateObject calls or from a template, and
 * Recorder components log their steps to a journal. Frames matter throughout: creation steps run
 * at once after a build, Start waits for the next frame, and destruction and scene changes wait
 * for a frame's end. The searches are tested with inactive objects present, because those are
 * skipped by default.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Scenes;

/// <summary>Spawning templates, finding by tag, and objects kept through scene changes.</summary>
public class SceneObjectTests
{
    /// <summary>
    /// The build action fills in the new root object and hangs a child under it, so a spawn has two
    /// components to wake. Only the root carries the tag, which keeps tag counts equal to the
    /// number of coins.
    /// </summary>
    private static Template Coin(List<string> journal) => new("Coin", o =>
    {
        o.Tag = "Coin";
        o.AddComponent(new Recorder { Label = "Coin", Journal = journal });
        var shine = o.Engine.CreateObject("Shine", o);
        shine.AddComponent(new Recorder { Label = "Shine", Journal = journal });
    });

    [Fact]
    public void Spawning_a_template_runs_every_creation_step_at_once_and_starts_next_frame()
    {
        var journal = new List<string>();
        using var t = new TestEngine();
        t.Frames(1);
        var at = new Vector3(1, 2, 3);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var coin = t.Engine.Spawn(Coin(journal), at, turned);
        // All four entries are there before any frame runs, root before child.
        Assert.Equal(new[] { "Coin:Awake", "Coin:OnEnable", "Shine:Awake", "Shine:OnEnable" }, journal);
        Assert.Equal("Coin", coin.Name);
        Assert.Equal(at, coin.Transform.Position);
        Assert.Equal(turned, coin.Transform.Rotation);
        journal.Clear();
        t.Frames(1);
        // Every Start comes before the first Update, also within one spawned tree. Fixed and late
        // steps are filtered out because they are not the point here.
        Assert.Equal(new[] { "Coin:Start", "Shine:Start", "Coin:Update", "Shine:Update" }, journal.Where(j => !j.EndsWith("FixedUpdate") && !j.EndsWith("LateUpdate")));

        var second = t.Engine.Spawn(Coin(journal), at, turned);
        Assert.NotSame(coin, second); // a fresh copy each time
        Assert.Equal(2, t.Engine.FindAllWithTag("Coin").Count);
    }

    [Fact]
    public void Spawning_under_a_parent_places_the_copy_in_the_world_and_runs_its_steps_when_spawned_from_a_component()
    {
        var journal = new List<string>();
        using var t = new TestEngine(e =>
        {
            var holder = e.CreateObject("Holder");
            holder.Transform.Position = new Vector3(10, 0, 0);
            holder.AddComponent(new Recorder { Label = "Holder", Journal = journal });
        });
        var holder = t.Engine.Roots.Single();
        // Spawning from inside an Update checks that the creation steps are not put off until the
        // running phase ends. The hook clears itself so that only one coin is made.
        holder.GetComponent<Recorder>()!.OnUpdate = r =>
        {
            r.OnUpdate = null;
            t.Engine.Spawn(Coin(journal), new Vector3(10, 0, 5), Quaternion.Identity, r.SceneObject);
            journal.Add("after-spawn");
        };
        t.Frames(1);
        var coin = holder.FindChild("Coin")!;
        Assert.Equal(new Vector3(10, 0, 5), coin.Transform.Position);
        // The position given to Spawn is a world position even with a parent: (10, 0, 5) less the
        // holder's (10, 0, 0) leaves (0, 0, 5) as the local one.
        Assert.Equal(new Vector3(0, 0, 5), coin.Transform.LocalPosition);
        int spawnedAt = journal.IndexOf("Coin:Awake");
        // Awake and OnEnable for Coin and Shine make four entries. Finding the first exactly four
        // places before the marker shows that all of them ran inside Spawn, with nothing in
        // between.
        Assert.Equal(journal.IndexOf("after-spawn") - 4, spawnedAt);
    }

    [Fact]
    public void Find_with_tag_gives_the_first_active_object_depth_first_and_a_destroyed_one_until_the_frame_ends()
    {
        using var t = new TestEngine(e =>
        {
            var a = e.CreateObject("A");
            var hidden = e.CreateObject("HiddenCP", a, active: false);
            hidden.Tag = "CP";
            e.CreateObject("DeepCP", a).Tag = "CP";
            e.CreateObject("RootCP").Tag = "CP";
        });
        var engine = t.Engine;
        Assert.Equal("DeepCP", engine.FindWithTag("CP")!.Name);
        // Depth first, A's subtree is searched before RootCP, and the inactive HiddenCP is passed
        // over although it comes first.
        Assert.Equal(new[] { "DeepCP", "RootCP" }, engine.FindAllWithTag("CP").Select(o => o.Name));
        Assert.Null(engine.FindWithTag("cp")); // tags are exact
        Assert.Null(engine.FindWithTag("Nothing"));

        var deep = engine.FindWithTag("CP")!;
        // Destroy only marks the object outside a frame as well, so it can still be found until
        // the next frame has ended.
        engine.Destroy(deep);
        Assert.Same(deep, engine.FindWithTag("CP"));
        t.Frames(1);
        Assert.True(deep.IsDestroyed);
        Assert.Equal("RootCP", engine.FindWithTag("CP")!.Name);
    }

    [Fact]
    public void A_destroyed_component_goes_at_the_end_of_the_frame_and_its_object_stays()
    {
        var journal = new List<string>();
        SceneObject? holder = null;
        using var t = new TestEngine(e =>
        {
            holder = e.CreateObject("Holder");
            holder.AddComponent<Recorder>().Label = "Gone";
            holder.AddComponent<Recorder>().Label = "Kept";
            // The labels and the journal are set while the scene is still being built, before any
            // creation step runs.
            foreach (var r in holder.GetComponents<Recorder>()) r.Journal = journal;
        });
        t.Frames(1);
        var gone = holder!.GetComponents<Recorder>().First(r => r.Label == "Gone");
        t.Engine.Destroy(gone);
        t.Engine.Destroy(gone); // twice is once
        journal.Clear();
        // The first frame carries out the destruction; the second would show any step still
        // reaching the destroyed component.
        t.Frames(2);
        // the frame it was destroyed in runs to its end, then it is switched off and destroyed, and nothing follows
        Assert.Equal(new[] { "Gone:FixedUpdate", "Gone:Update", "Gone:LateUpdate", "Gone:OnDisable", "Gone:OnDestroy" },
            journal.Where(j => j.StartsWith("Gone", StringComparison.Ordinal)));
        Assert.Contains("Kept:Update", journal);
        Assert.False(holder.IsDestroyed);
        Assert.Equal(new[] { "Kept" }, holder.GetComponents<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void An_object_kept_through_scene_changes_keeps_its_children_state_and_world_pose()
    {
        var journal = new List<string>();
        SceneObject? music = null;
        using var t = new TestEngine(
            e =>
            {
                var holder = e.CreateObject("Holder");
                holder.Transform.Position = new Vector3(0, 5, 0);
                // Music starts as a child on purpose: keeping it has to detach it from Holder,
                // which goes away with the scene. Its world position, (0, 5, 0) + (1, 0, 0), must
                // not move when that happens.
                music = e.CreateObject("Music", holder);
                music.Transform.LocalPosition = new Vector3(1, 0, 0);
                music.AddComponent(new Recorder { Label = "Music", Journal = journal });
                e.CreateObject("Child", music).Tag = "Kept";
                e.KeepThroughSceneChanges(music);
            },
            _ => { },
            _ => { });
        Assert.Null(music!.Parent); // made a root, where it was
        Assert.Equal(new Vector3(1, 5, 0), music.Transform.Position);
        Assert.True(music.SurvivesSceneChange);
        music.GetComponent<Recorder>()!.Invoke("ToString", 0.5f); // a pending delayed call survives too
        t.Engine.Scenes.LoadScene(1);
        t.Frames(1);
        t.Engine.Scenes.LoadScene(2);
        t.Frames(1);
        Assert.False(music.IsDestroyed);
        // The tag sits on the child, so this shows both that the child came along and that tag
        // searches reach survivors.
        Assert.Equal("Child", t.Engine.FindWithTag("Kept")!.Name);
        Assert.DoesNotContain("Music:OnDestroy", journal);
        Assert.DoesNotContain("Music:OnDisable", journal);
        // Still one pending call after two scene changes: it was neither dropped nor run in those
        // frames.
        Assert.Equal(1, t.Engine.Scheduler.DelayedCallCount);
        Assert.Same(music.GetComponent<Recorder>(), t.Engine.FindComponent<Recorder>());
    }

    [Fact]
    public void Find_component_looks_in_the_scene_before_the_survivors_and_skips_inactive_unless_asked()
    {
        using var t = new TestEngine(e =>
        {
            // The survivor is made first, so creation order alone would put it ahead; the single
            // search must prefer the scene's own objects.
            var kept = e.CreateObject("Kept");
            kept.AddComponent(new Recorder { Label = "kept" });
            e.KeepThroughSceneChanges(kept);
            e.CreateObject("Off", active: false).AddComponent(new Recorder { Label = "off" });
            e.CreateObject("On").AddComponent(new Recorder { Label = "on" });
        });
        Assert.Equal("on", t.Engine.FindComponent<Recorder>()!.Label);
        // With inactive objects let in, Off wins because it was made before On.
        Assert.Equal("off", t.Engine.FindComponent<Recorder>(includeInactive: true)!.Label);
        // The list is ordered differently from the single search: survivors come first, then the
        // scene.
        Assert.Equal(new[] { "kept", "on" }, t.Engine.FindComponents<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void Children_are_reached_by_index_and_name_and_components_by_type()
    {
        using var t = new TestEngine();
        var root = t.Engine.CreateObject("Root");
        var a = t.Engine.CreateObject("A", root);
        var b = t.Engine.CreateObject("B", root, active: false);
        var deep = t.Engine.CreateObject("Deep", b);
        var rec = deep.AddComponent<Recorder>();
        Assert.Same(a, root.GetChild(0));
        Assert.Same(b, root.GetChild(1));
        // An index outside 0 to ChildCount - 1 gives null and does not throw.
        Assert.Null(root.GetChild(2));
        Assert.Null(root.GetChild(-1));
        Assert.Equal(2, root.ChildCount);
        Assert.Same(deep, root.FindDescendant("Deep"));
        // FindChild looks at direct children only, while FindDescendant goes all the way down.
        Assert.Null(root.FindChild("Deep"));
        Assert.Equal("Root/B/Deep", deep.Path);
        // Deep's own switch is on, but its parent B is off, so it counts as inactive in the
        // hierarchy. That is why the plain search from the root below finds nothing.
        Assert.False(deep.ActiveInHierarchy);
        Assert.True(deep.ActiveSelf);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // The upward search begins with the object itself, and finds the component here although
        // the object is inactive in the hierarchy.
        Assert.Same(rec, deep.GetComponentInParent<Recorder>());
    }
}
