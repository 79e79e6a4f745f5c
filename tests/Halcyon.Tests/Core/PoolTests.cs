/*
 * Exercises SimplePool, which keeps a queue of inactive objects per template and hands them out
 * again. Spawn takes the oldest queued object or makes a new one under the live PrefabStorage, and
 * Despawn puts an object back into the pool that made it. GetStackCount therefore counts what is
 * waiting, not what is in use.
 */
using System.Numerics;
using Engine.Core;
using Halcyon;

namespace Halcyon.Tests.Core;

public sealed class PoolTests : WorldTest
{
    /// <summary>
    /// Field initializers run before the base constructor, so this registration precedes its
    /// World.Reset; the tests work from the returned reference.
    /// </summary>
    private readonly Prefab note = Resources.Register("Test/Note", p =>
    {
        var go = new GameObject("note", parent: p);
        go.AddComponent<Marker>();
        return go;
    });
    private readonly PrefabStorage storage;

    public PoolTests()
    {
        SimplePool.ClearPool();
        storage = new GameObject("storage").AddComponent<PrefabStorage>();
    }

    [Fact]
    public void The_first_spawn_makes_a_pool_and_a_new_object_under_the_storage()
    {
        var obj = SimplePool.Spawn(note, new Vector3(5, 6, 0), Quaternion.Identity);
        Assert.Same(storage.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), obj.Transform.Position);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(0, SimplePool.GetStackCount(note));
    }

    [Fact]
    public void Objects_come_back_first_in_first_out_and_twice_given_back_is_queued_once()
    {
        var a = SimplePool.Spawn(note);
        var b = SimplePool.Spawn(note);
        SimplePool.Despawn(a);
        SimplePool.Despawn(b);
        // The second return of b is ignored: the count stays at 2, not 3.
        SimplePool.Despawn(b);
        Assert.Equal(2, SimplePool.GetStackCount(note));
        Assert.Same(a, SimplePool.Spawn(note));
        Assert.Same(b, SimplePool.Spawn(note));
    }

    [Fact]
    public void An_object_the_pool_did_not_make_is_destroyed_when_given_back()
    {
        var stranger = new GameObject("stranger");
        SimplePool.Despawn(stranger);
        Step();
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Preload_queues_the_objects_in_creation_order_and_a_destroyed_one_is_skipped()
    {
        var made = SimplePool.Preload(note, 4);
        Assert.Equal(4, made.Length);
        Assert.Equal(4, SimplePool.GetStackCount(note));
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        // The destroyed object still heads the queue, so Spawn has to pass over it to reach
        // made[1].
        GameObject.DestroyImmediate(made[0]);
        Assert.Same(made[1], SimplePool.Spawn(note));
    }

    [Fact]
    public void After_clearing_the_pools_an_old_object_returns_to_its_unreachable_pool()
    {
        var old = SimplePool.Spawn(note);
        SimplePool.ClearPool();
        var fresh = SimplePool.Spawn(note);
        Assert.NotSame(old, fresh);
        // The old object is switched off, yet the template's new pool stays at 0 because the
        // object still belongs to the dropped one.
        SimplePool.Despawn(old);
        Assert.False(old.ActiveSelf);
        Assert.Equal(0, SimplePool.GetStackCount(note));
    }

    [Fact]
    public void Clearing_one_template_destroys_its_queue_and_forgets_it()
    {
        var a = SimplePool.Spawn(note);
        SimplePool.Despawn(a);
        SimplePool.ClearAllPoolType(note.GetComponent<Marker>());
        Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, SimplePool.GetStackCount(note));
    }

    private sealed class Marker : Component { }
}
