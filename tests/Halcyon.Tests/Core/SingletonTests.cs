/*
 * Checks how Singleton resolves its instance: a cached one, then a live component, then a copy of
 * the template registered under the attribute's path, and otherwise null. Duplicates are removed
 * along the way, at the end of the frame when they awake beside a live instance and at once when a
 * read of Instance finds them. PrefabStorage, which has its own duplicate check, is covered last.
 */
using Halcyon.Tests.Support;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon;

namespace Halcyon.Tests.Core;

[Singleton("Test/Sound", true)]
public sealed class TestSound : Singleton<TestSound>
{
    public int Awakened;
    public override void OnAwake() => Awakened++;
}

[Singleton("Test/Missing")]
public sealed class TestMissing : Singleton<TestMissing> { }

public sealed class SingletonTests : WorldTest
{
    /// <summary>
    /// Instance is static, so each test first drops whatever an earlier one left there.
    /// </summary>
    public SingletonTests()
    {
        TestSound.Instance = null;
        TestMissing.Instance = null;
    }

    [Fact]
    public void A_later_duplicate_destroys_itself_at_the_end_of_the_frame_and_the_instance_survives_scene_changes()
    {
        var a = new GameObject("a").AddComponent<TestSound>();
        Step();
        Assert.Same(a, TestSound.Instance);
        var b = new GameObject("b").AddComponent<TestSound>();
        Assert.False(b.GameObject.IsDestroyed);
        Step();
        Assert.True(b.GameObject.IsDestroyed);
        // OnAwake runs on the duplicate too, before it goes.
        Assert.Equal(1, b.Awakened);
        // Destroying b leaves the flag false although a lives on. Check it before reading Instance
        // again, since a read that resolves sets it.
        Assert.False(TestSound.Instantiated);
        Assert.Same(a, TestSound.Instance);
        Assert.True(a.GameObject.SurvivesSceneChanges);
    }

    [Fact]
    public void Two_live_before_the_first_read_leave_the_first_and_destroy_the_second_immediately()
    {
        var a = new GameObject("a").AddComponent<TestSound>();
        Step();
        // The second object is made while the first is inactive, so neither destroys itself.
        a.GameObject.SetActive(false);
        var b = new GameObject("b").AddComponent<TestSound>();
        a.GameObject.SetActive(true);
        // Forgetting the cached instance forces the next read to search the live objects. It keeps
        // a and destroys b without waiting for a frame.
        TestSound.Instance = null;
        var found = TestSound.Instance;
        Assert.Same(a, found);
        Assert.True(b.GameObject.IsDestroyed);
    }

    [Fact]
    public void With_none_live_a_copy_of_the_template_is_made_and_named_after_the_class()
    {
        Resources.Register("Test/Sound", p =>
        {
            var go = new GameObject("template", parent: p);
            go.AddComponent<TestSound>();
            return go;
        });
        var made = TestSound.Instance;
        Assert.NotNull(made);
        Assert.Equal("Halcyon.Tests.Core.TestSound", made!.GameObject.Name);
        Assert.True(TestSound.Instantiated);
    }

    [Fact]
    public void A_missing_template_gives_nothing_and_never_counts_as_resolved()
    {
        Assert.Null(TestMissing.Instance);
        // Read twice to show that a failed lookup stays null and is not taken for a resolved
        // instance.
        Assert.Null(TestMissing.Instance);
        Assert.False(TestMissing.Instantiated);
    }

    [Fact]
    public void Extra_storages_are_warned_about_and_destroyed()
    {
        var warnings = new List<string>();
        using var _ = OwnLog.Listen((level, text) => { if (level == LogLevel.Warning) warnings.Add(text); });
        PrefabStorage[] storages;
        using (World.Construct())
            storages = Enumerable.Range(0, 3).Select(i => new GameObject($"s{i}").AddComponent<PrefabStorage>()).ToArray();
        // With the cached storage dropped, the read below has to choose among the three: the first
        // stays, and the other two give one warning each.
        PrefabStorage.ResetStatic();
        Assert.Same(storages[0], PrefabStorage.Instance);
        Step();
        Assert.Equal(2, warnings.Count(w => w == "There shouldn't be more than one PrefabStorage!"));
        Assert.True(storages[1].GameObject.IsDestroyed && storages[2].GameObject.IsDestroyed);
    }
}
