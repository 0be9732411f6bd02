/*
 * Pins down the object pools and the component that returns objects to them by itself. The fixture
 * gives each test a new headless world with one registered manager and one template, because the
 * static pool calls work through that manager. Tests then return objects with FastDestroy, take
 * them with FastInstantiate, and read the pool's counts, the captured log and small counting
 * components. Time passes only through Step, so delays are checked to the frame.
 */
using System.Numerics;
using Corvane.Core.Runtime.Pools;
using Plicata.Engine;
using Plicata.Engine.Audio;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Corvane.Tests.Core;

/// <summary>Counts the pool notices by both routes: by name and through the interface.</summary>
public sealed class PoolNoticeCounter : Component
{
    public int byName;
    public int instantiated;

    // Found by name only; this class does not implement the pool interface.
    private void OnFastDestroy() => byName++;

    /// <summary>
    /// Counted when the pool hands the object out, again found by name.
    /// </summary>
    private void OnFastInstantiate() => instantiated++;
}

/// <summary>
/// Hears of a return through the interface. Its method also has the name that SendMessage looks
/// for, so it counts in that mode too.
/// </summary>
public sealed class PoolItemCounter : Component, IFastPoolItem
{
    public int notices;

    public void OnFastDestroy() => notices++;
}

/// <summary>A particle effect that stays alive until told otherwise.</summary>
public sealed class ScriptedParticles : Component, IParticleEffect
{
    /// <summary>
    /// Tests clear this by hand to let the effect end at a known frame.
    /// </summary>
    public bool alive = true;
    public int plays;
    public int clears;

    public bool IsAlive(bool withChildren = true) => alive;

    public void Play(bool withChildren = true)
    {
        plays++;
        // Playing revives the effect, so an object handed out again is once more waited for.
        alive = true;
    }

    public void Clear(bool withChildren = true) => clears++;
}

public sealed class FastPoolTests
{
    private readonly World _world = new(new HeadlessBackend()) { RethrowHookExceptions = true };
    private readonly FastPoolManager _manager;
    private readonly SceneObject _template;

    public FastPoolTests()
    {
        // Must exist before a pool is asked for: without a manager the static calls return null,
        // as a later test shows.
        _manager = _world.CreateObject<FastPoolManager>("Pools");
        _template = _world.CreateTemplate("Bullet");
    }

    /// <summary>
    /// Frames are a fixed 1/60 s, so 60 of them make one second.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    /// <summary>
    /// An active object that no pool has handed out; pools take such objects back all the same.
    /// </summary>
    private SceneObject Live(string name) => _world.CreateObject(name);

    /// <summary>
    /// Capacity 0 means no limit, so all 7 are kept. With capacity 1, four returned objects leave
    /// one cached and three destroyed.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, 1)]
    [InlineData(2, 2, 2, 0)]
    [InlineData(0, 7, 7, 0)]
    [InlineData(1, 4, 1, 3)]
    public void The_cache_keeps_at_most_its_capacity_and_destroys_the_rest(int capacity, int returned, int cached, int destroyed)
    {
        var pool = FastPoolManager.CreatePool(_template, false, 0, capacity)!;
        var items = Enumerable.Range(0, returned).Select(i => Live("item" + i)).ToList();

        items.ForEach(pool.FastDestroy);
        // Destruction is judged after a full frame has run.
        Step();

        Assert.Equal(cached, pool.Cached);
        // The two counts are read separately and have to agree.
        Assert.Equal(cached, pool.cached_internal);
        Assert.Equal(destroyed, items.Count(i => i.IsDestroyed));
        Assert.All(items.Where(i => !i.IsDestroyed), i => Assert.False(i.activeSelf));
    }

    [Fact]
    public void Creating_a_pool_twice_for_one_template_returns_the_first_unchanged()
    {
        var first = FastPoolManager.CreatePool(_template, false, 1, 3)!;
        // Differs from the first call in all arguments but the template; capacity 3 and one cached
        // object below show they were ignored.
        var again = FastPoolManager.CreatePool(_template, true, 9, 1);

        Assert.Same(first, again);
        Assert.Equal(3, first.Capacity);
        Assert.Equal(1, first.Cached);
        Assert.Single(_manager.Pools);
    }

    [Fact]
    public void A_custom_id_keys_the_pool_apart_from_the_template_identity()
    {
        var byTemplate = FastPoolManager.CreatePool(_template, false, 0, 0)!;
        // Same template, but the id is the key, so this is a second pool and not the one above.
        var byId = FastPoolManager.CreatePool(42, _template, false, 0, 0)!;

        Assert.NotSame(byTemplate, byId);
        Assert.Equal(42, byId.ID);
        Assert.True(byId.useCustomID);
        Assert.Same(byId, _manager.Pools[42]);
        Assert.Same(byTemplate, _manager.Pools[byTemplate.ID]);
        // Looked up by id alone: another template with 42 still finds the existing pool.
        Assert.Same(byId, FastPoolManager.GetPool(42, _world.CreateTemplate("Other"), false));
        Assert.Same(byTemplate, FastPoolManager.GetPool(_template, false));
    }

    /// <summary>
    /// Both values of the flag expect the same outcome: a lookup that finds no pool makes one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_lookup_makes_a_missing_pool_whatever_it_is_told(bool createIfNotExists)
    {
        var a = _world.CreateTemplate("A");
        var b = _world.CreateTemplate("B");
        var c = _world.CreateObject<PoolItemCounter>("C");
        var d = _world.CreateTemplate("D");

        var byTemplate = FastPoolManager.GetPool(a, createIfNotExists)!;
        var byCount = FastPoolManager.GetPool(b, 3, createIfNotExists)!;
        var byComponent = FastPoolManager.GetPool(c, createIfNotExists)!;
        var byId = FastPoolManager.GetPool(7, d, createIfNotExists)!;

        // The default preload differs by overload: 5 for a template, 0 for a component or an id.
        // The 3 is the count passed in.
        Assert.Equal([5, 3, 0, 0], new[] { byTemplate, byCount, byComponent, byId }.Select(p => p.Cached));
        Assert.All(new[] { byTemplate, byCount, byComponent, byId }, p =>
        {
            Assert.True(p.IsValid);
            Assert.True(p.WarmOnLoad);
            // Unlimited, by the rule that 0 sets no limit.
            Assert.Equal(0, p.Capacity);
        });
        Assert.Same(byId, _manager.Pools[7]);
        Assert.Equal(4, _manager.Pools.Count);
    }

    [Fact]
    public void Warming_on_load_hides_a_scene_copy_of_the_template_under_the_manager_and_clones_that()
    {
        _template.AddComponent<PoolItemCounter>();
        var pool = FastPoolManager.CreatePool(_template, true, 2, 0)!;

        var source = _manager.transform.Find("Bullet_SceneSource");
        Assert.NotNull(source);
        Assert.False(source.sceneObject.activeSelf);
        // The pool's source is now the hidden copy and no longer the template passed in.
        Assert.Same(source.sceneObject, pool.sourceTemplate);
        // The key stays the authored template's, so asking with it finds this pool.
        Assert.Same(pool, FastPoolManager.GetPool(_template, false));
        Assert.Equal(2, pool.Cached);
        // The double suffix proves that the clones come from the copy: a clone of the template
        // itself would be "Bullet(Clone)".
        Assert.All(pool.cache!, o => Assert.Equal("Bullet_SceneSource(Clone)", o.name));
    }

    /// <summary>
    /// Interface reaches only the component that implements it. SendMessage reaches both, as both
    /// have a method of that name. None and BroadcastMessage reach neither.
    /// </summary>
    [Theory]
    [InlineData(PoolItemNotificationType.None, 0, 0)]
    [InlineData(PoolItemNotificationType.Interface, 0, 1)]
    [InlineData(PoolItemNotificationType.SendMessage, 1, 1)]
    [InlineData(PoolItemNotificationType.BroadcastMessage, 0, 0)]
    public void A_returned_object_is_told_as_the_pool_says(PoolItemNotificationType type, int byName, int byInterface)
    {
        var pool = FastPoolManager.CreatePool(_template, false, 0, 0)!;
        pool.NotificationType = type;
        var item = Live("item");
        var nameCounter = item.AddComponent<PoolNoticeCounter>();
        var interfaceCounter = item.AddComponent<PoolItemCounter>();

        pool.FastDestroy(item);

        Assert.Equal(byName, nameCounter.byName);
        Assert.Equal(byInterface, interfaceCounter.notices);
        Assert.False(item.activeSelf);
    }

    [Fact]
    public void Parent_on_cache_moves_returned_objects_under_the_manager()
    {
        var pool = FastPoolManager.CreatePool(_template, false, 0, 0)!;
        pool.ParentOnCache = true;
        var item = Live("item");
        item.transform.position = new Vector3(3, 4, 0);

        pool.FastDestroy(item);

        Assert.Same(_manager.transform, item.transform.parent);
        // The manager was never moved, so the local position equals the world position set before
        // the return.
        Assert.Equal(new Vector3(3, 4, 0), item.transform.localPosition);
    }

    [Fact]
    public void Returning_nothing_or_one_object_twice_neither_caches_nor_throws()
    {
        var pool = FastPoolManager.CreatePool(_template, false, 0, 0)!;
        var item = Live("item");
        using var log = Log.Capture();

        // Null gives the one warning expected below; returning the same object a second time is
        // ignored without a line.
        pool.FastDestroy(null);
        pool.FastDestroy(item);
        pool.FastDestroy(item);

        Assert.Equal(["Attempt to destroy a null object"], log.Texts(LogLevel.Warning));
        Assert.Equal(1, pool.Cached);
    }

    [Fact]
    public void Clearing_slowly_destroys_one_object_per_frame_pool_after_pool_and_keeps_the_pools()
    {
        var first = FastPoolManager.CreatePool(_template, false, 2, 0)!;
        var second = FastPoolManager.CreatePool(_world.CreateTemplate("Shell"), false, 1, 0)!;
        // Copied before the routine starts, because the pools' own caches empty while it runs.
        var cachedObjects = first.cache!.Concat(second.cache!).ToList();

        var routine = _manager.StartRoutine(_manager.CoDestroyPoolSlowly());
        var destroyedPerFrame = new List<int>();
        // Runs longer than the three objects need, so the repeated 3 and the stopped routine show
        // that it ends by itself.
        for (var frame = 0; frame < 5; frame++)
        {
            Step();
            destroyedPerFrame.Add(cachedObjects.Count(o => o.IsDestroyed));
        }

        Assert.Equal([1, 2, 3, 3, 3], destroyedPerFrame);
        Assert.False(_world.Routines.IsRunning(routine));
        Assert.Equal(0, first.cached_internal);
        Assert.Equal(0, second.cached_internal);
        // Only the cached objects go; both pools stay registered, unlike with DestroyPool.
        Assert.Equal(2, _manager.Pools.Count);
    }

    [Fact]
    public void Destroying_a_pool_empties_it_at_once_and_forgets_it()
    {
        var pool = FastPoolManager.CreatePool(_template, false, 3, 0)!;
        // The list keeps the objects in reach after the pool has let go of them.
        var cachedObjects = pool.cache!.ToList();

        FastPoolManager.DestroyPool(pool);
        Step();

        Assert.All(cachedObjects, o => Assert.True(o.IsDestroyed));
        Assert.Empty(_manager.Pools);
        Assert.Equal(0, pool.cached_internal);
    }

    [Fact]
    public void An_object_handed_out_again_is_the_last_returned_active_and_told()
    {
        var pool = FastPoolManager.CreatePool(_template, false, 0, 0)!;
        pool.NotificationType = PoolItemNotificationType.SendMessage;
        var item = Live("item");
        var counter = item.AddComponent<PoolNoticeCounter>();
        pool.FastDestroy(item);

        // Takes the cached item, moves and activates it. The next call finds the cache empty and
        // has to clone the template.
        var again = pool.FastInstantiate(new Vector3(1, 2, 0), Quaternion.Identity);
        var fresh = pool.FastInstantiate(Vector3.Zero, Quaternion.Identity);

        Assert.Same(item, again);
        Assert.True(item.activeSelf);
        Assert.Equal(new Vector3(1, 2, 0), item.transform.position);
        // Told once, for its own hand-out; the fresh clone does not add to this counter.
        Assert.Equal(1, counter.instantiated);
        Assert.NotNull(fresh);
        Assert.NotSame(item, fresh);
        Assert.Equal(0, pool.Cached);
    }

    [Fact]
    public void Authored_pools_are_set_up_by_the_manager_and_bad_ones_are_skipped()
    {
        // The world's first manager is the one that registers; the fixture's goes, so the authored one is first.
        _world.DestroyImmediate(_manager.sceneObject);
        var holder = _world.CreateObject("Holder");
        // While the holder is inactive the manager does not set itself up, which leaves time to
        // fill its list. Activating it below starts the setup.
        holder.SetActive(false);
        var manager = holder.AddComponent<FastPoolManager>();
        manager.predefinedPools.Add(new FastPool { sourceTemplate = _template, useCustomID = true, customID = 1, WarmOnLoad = false, PreloadCount = 1 });
        // Fails for want of a template, so id 2 never appears among the pools.
        manager.predefinedPools.Add(new FastPool { sourceTemplate = null, useCustomID = true, customID = 2 });
        // Repeats id 1. The first pool keeps the id, seen by its one preloaded object.
        manager.predefinedPools.Add(new FastPool { sourceTemplate = _template, useCustomID = true, customID = 1, WarmOnLoad = false });
        using var log = Log.Capture();

        holder.SetActive(true);

        Assert.Same(manager, FastPoolManager.Instance);
        Assert.Equal([1], manager.Pools.Keys);
        Assert.Equal(1, manager.Pools[1].Cached);
        // The authored list is emptied once its entries have been dealt with, bad ones included.
        Assert.Empty(manager.predefinedPools);
        Assert.Equal(
            ["Creating pool with null prefab!", "FastPoolManager has a several pools with the same ID. Please make sure that all your pools have unique IDs"],
            log.Texts(LogLevel.Error));
    }

    [Fact]
    public void A_second_manager_logs_and_registers_nothing()
    {
        using var log = Log.Capture();
        var second = _world.CreateObject<FastPoolManager>("More pools");

        // The first manager stays the registered one; the second exists as a component but does
        // not take over.
        Assert.Same(_manager, FastPoolManager.Instance);
        Assert.NotSame(second, FastPoolManager.Instance);
        Assert.Equal(["You cannot have more than one instance of FastPoolManager in the scene!"], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Null_templates_and_a_missing_manager_give_no_pool()
    {
        using var log = Log.Capture();
        Assert.Null(FastPoolManager.CreatePool(null, true, 0, 0));
        // The cast picks the overload for scene objects, which a bare null would leave open.
        Assert.Null(FastPoolManager.GetPool((SceneObject?)null, true));
        // Gives null without logging: three calls, but only two messages below.
        Assert.Null(FastPoolManager.CreatePoolC<PoolItemCounter>(null, true, 0, 0));
        Assert.Equal(["Creating pool with null object", "Trying to get pool for null object"], log.Texts(LogLevel.Error));

        _world.DestroyImmediate(_manager.sceneObject);
        Assert.Null(FastPoolManager.Instance);
        // Even a lookup told to create has nowhere to register a pool now.
        Assert.Null(FastPoolManager.GetPool(_template, true));
        Assert.Null(FastPoolManager.CreatePool(3, _template, true, 0, 0));
    }

    [Fact]
    public void A_delayed_despawner_makes_its_missing_pool_from_its_own_object_and_returns_itself()
    {
        var shot = Live("Shot");
        var despawner = shot.AddComponent<FPUniversalDespawner>();
        despawner.TargetPoolID = 77;
        despawner.despawnDelayed = true;
        despawner.delay = 0.5f;

        // 0.5 s is 30 frames. The object is still active after them and returned by the 31st.
        Step(30);
        Assert.True(shot.activeSelf);
        Step();

        var pool = _manager.Pools[77];
        Assert.False(shot.activeSelf);
        // The object itself is cached, while the pool's source is a separate copy of it that
        // carries the despawner along.
        Assert.Same(shot, pool.cache!.Peek());
        Assert.Equal("Shot_SceneSource", pool.sourceTemplate!.name);
        Assert.NotNull(pool.sourceTemplate.GetComponent<FPUniversalDespawner>());
    }

    [Fact]
    public void A_despawner_returns_its_object_once_its_sound_has_stopped_checking_each_second()
    {
        var shot = Live("Shot");
        var audio = shot.AddComponent<AudioSource>();
        // 4410 samples at 44100 a second last 0.1 s.
        audio.clip = new SoundClip("pop", new short[4410], 44100);
        var despawner = shot.AddComponent<FPUniversalDespawner>();
        despawner.TargetPoolID = 5;
        despawner.despawnOnAudioSourceStop = true;
        // One frame passes before the sound starts, so 61 have run at the first check below and 63
        // at the second.
        Step();
        audio.Play();

        // The check at one second finds the 0.1 s sound over and despawns on the next frame.
        Step(60);
        Assert.True(shot.activeSelf);
        Step(2);
        Assert.False(shot.activeSelf);
        Assert.True(despawner.needCheck);
    }

    [Fact]
    public void A_despawner_waits_for_its_particles_and_resets_them_across_a_round_trip()
    {
        var pool = FastPoolManager.CreatePool(9, _template, false, 0, 0)!;
        pool.NotificationType = PoolItemNotificationType.Interface;
        var spark = Live("Spark");
        // The effect sits on a child, so the despawner has to look below its own object.
        var child = _world.CreateObject("Burst", spark.transform);
        var particles = child.AddComponent<ScriptedParticles>();
        var despawner = spark.AddComponent<FPUniversalDespawner>();
        despawner.TargetPoolID = 9;
        despawner.despawnOnParticlesDead = true;
        despawner.resetParticleSystem = true;
        // Two seconds and two frames go past more than one check, and the living effect must hold
        // the object through them.
        Step(2 * 60 + 2);
        Assert.True(spark.activeSelf);

        particles.alive = false;
        // The effect can end between two checks, so a whole second and two spare frames are
        // allowed.
        Step(60 + 2);
        Assert.False(spark.activeSelf);
        Assert.Same(spark, pool.cache!.Peek());
        Assert.Equal(1, particles.clears);

        // Handing the object out plays the effect, which makes it alive again; the second round
        // then has to wait just like the first.
        Assert.Same(spark, pool.FastInstantiate(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, particles.plays);
        Step(2 * 60 + 2);
        Assert.True(spark.activeSelf);
        particles.alive = false;
        Step(60 + 2);
        Assert.False(spark.activeSelf);
        // Cleared once for each return, so two round trips make two.
        Assert.Equal(2, particles.clears);
    }

    [Fact]
    public void A_despawner_without_a_manager_logs_and_keeps_its_object()
    {
        _world.DestroyImmediate(_manager.sceneObject);
        var shot = Live("Shot");
        var despawner = shot.AddComponent<FPUniversalDespawner>();
        despawner.despawnDelayed = true;
        using var log = Log.Capture();

        Step(3);

        Assert.True(shot.activeSelf);
        // One line after three frames: the error is not repeated each frame.
        Assert.Equal(["FastPoolManager is not present in the scene or being disabled! AutoDespawn will not working on GameObject Shot"], log.Texts(LogLevel.Error));
    }
}
