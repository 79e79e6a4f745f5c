/*
 * Pins down the order in which components wake, run, pause and are destroyed, and how scenes and
 * templates create and replace objects. The tests build objects, advance the world with Step, and
 * compare the static Probe.Calls log with the exact entries expected. That log outlives a single
 * test, so the constructor empties it, and some tests clear it again after their setup to leave
 * the creation calls out. Sharing one collection keeps these tests from running at the same time
 * as others in it.
 */
using Engine.Core;

namespace Engine.Tests.Core;

[Collection("World")]
public sealed class LifecycleTests : WorldTest
{
    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void A_component_on_an_active_object_runs_the_whole_cycle_in_order()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Update and LateUpdate are logged only with this on; tests that leave it off expect
        // neither after a Step.
        p.LogFrames = true;
        Step();
        GameObject.Destroy(go);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Calls);
        // The object destroyed above still gets this frame's Update and LateUpdate; OnDisable and
        // OnDestroy follow them.
        Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_first_becomes_active()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent: parent.Transform);
        child.AddComponent<Probe>();
        Step();
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Probe.Calls);
        parent.SetActive(false);
        parent.SetActive(true);
        // Start waits for a frame, so it comes once, after the last OnEnable; switching the parent
        // off and on repeated the enable calls but not Awake.
        Step();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable", "child.Start" }, Probe.Calls);
    }

    [Fact]
    public void Disabling_a_component_calls_disable_and_enabling_it_again_calls_enable()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        // Both changes take effect at once: no Step runs here, which is also why the expected list
        // has no Start.
        p.Enabled = false;
        p.Enabled = true;
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediately_does_not()
    {
        var later = new GameObject("later");
        later.AddComponent<Probe>();
        var now = new GameObject("now");
        now.AddComponent<Probe>();
        Probe.Calls.Clear();

        GameObject.Destroy(later);
        GameObject.DestroyImmediate(now);
        Assert.Equal(new[] { "now.OnDisable", "now.OnDestroy" }, Probe.Calls);
        Assert.False(later.IsDestroyed);
        Step();
        Assert.True(later.IsDestroyed);
        Assert.Equal("later.OnDestroy", Probe.Calls[^1]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_an_object_that_never_woke_gets_no_destroy_notice()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Probe>();
        var sleeping = new GameObject("s", parent: parent.Transform);
        // Switched off before the Probe is added, so that Awake never runs on it; that is why no
        // "s" entries are expected although the object is destroyed.
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        Probe.Calls.Clear();
        GameObject.DestroyImmediate(parent);
        Assert.True(sleeping.IsDestroyed);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Calls);
    }

    [Fact]
    public void Objects_built_in_a_construction_batch_wake_after_the_batch_with_their_fields_wired()
    {
        Wired? seen = null;
        // Outside a batch, AddComponent on an active object calls Awake at once, before Value
        // could be set, and SeenInAwake would be 0. Here Awake runs when the using block ends and
        // sees 42.
        using (World.Construct())
        {
            var go = new GameObject("built");
            seen = go.AddComponent<Wired>();
            seen.Value = 42;
        }
        Assert.Equal(42, seen!.SeenInAwake);
    }

    private sealed class Wired : Component
    {
        public int Value;
        /// <summary>
        /// The -1 tells an Awake that never ran from one that ran before Value was set, which would
        /// leave 0.
        /// </summary>
        public int SeenInAwake = -1;
        protected override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void Pause_and_resume_notices_reach_every_live_component()
    {
        new GameObject("a").AddComponent<Probe>();
        new GameObject("b").AddComponent<Probe>();
        Probe.Calls.Clear();
        World.NotifyApplicationPause(true);
        World.NotifyApplicationPause(false);
        Assert.Equal(new[] { "a.Pause(True)", "b.Pause(True)", "a.Pause(False)", "b.Pause(False)" }, Probe.Calls);
    }

    [Fact]
    public void Live_components_are_found_in_hierarchy_order_and_inactive_ones_are_skipped()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b");
        var hidden = new GameObject("hidden", parent: b.Transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var c = new GameObject("c", parent: b.Transform).AddComponent<Probe>();
        // The search goes on below b, which has no Probe itself, and passes over the inactive
        // sibling to reach c.
        Assert.Equal(new[] { a, c }, World.LiveComponents<Probe>());
        Assert.Same(a, World.FindLive<Probe>());
    }

    [Fact]
    public void Scenes_load_on_a_later_frame_single_loads_replace_and_survivors_stay()
    {
        GameObject? keep = null, drop = null;
        // The builder runs during the Step after the load is asked for, so keep and drop are null
        // until then.
        SceneManager.Register(0, "first", _ => { keep = new GameObject("keep"); drop = new GameObject("drop"); });
        SceneManager.Register(1, "second", _ => new GameObject("second-root"));
        SceneManager.Register(2, "extra", _ => new GameObject("extra-root"));

        var first = SceneManager.LoadSceneAsync(0);
        Assert.False(first.IsDone);
        Step();
        Assert.True(first.IsDone);
        // This has to come before the single load below, or keep would go with its scene as drop
        // does.
        GameObject.DontDestroyOnLoad(keep!);

        var second = SceneManager.LoadSceneAsync(1, LoadSceneMode.Single);
        Step();
        var extra = SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
        Step();
        Assert.True(second.IsDone && extra.IsDone);
        Assert.True(drop!.IsDestroyed);
        Assert.False(keep!.IsDestroyed);
        // The single load replaced scene 0 with 1, and the additive one put 2 beside it.
        Assert.Equal(new[] { 1, 2 }, SceneManager.LoadedScenes.Select(s => s.BuildIndex));
    }

    [Fact]
    public void A_copy_of_a_template_is_a_fresh_tree_and_the_template_itself_never_wakes()
    {
        var prefab = Resources.Register("Test/Thing", parent =>
        {
            var root = new GameObject("thing", parent: parent);
            root.AddComponent<Probe>();
            new GameObject("part", parent: root.Transform).AddComponent<Probe>();
            return root;
        });
        // The template is taken before the check, so the empty log covers its finished tree and
        // not merely the registered builder.
        _ = prefab.Template;
        Assert.Empty(Probe.Calls);

        var holder = new GameObject("holder");
        var copy = GameObject.Instantiate(prefab, holder.Transform);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.NotSame(prefab.Template, copy);
        // The copy wakes at once under its active holder, the root getting both Awake and OnEnable
        // before its child gets either.
        Assert.Equal(new[] { "thing.Awake", "thing.OnEnable", "part.Awake", "part.OnEnable" }, Probe.Calls);
        Assert.Same(prefab, Resources.Load("Test/Thing"));
        Assert.Null(Resources.Load("Test/Missing"));
    }
}
