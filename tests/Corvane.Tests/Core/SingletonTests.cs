/*
 * Covers how Singleton components claim, keep and lose their static Instance inside a headless
 * World. PlainService carries no SingletonAttribute, while KeptService and NamelessService do,
 * which leads a lookup down different paths. Services come into being through scenes, through
 * objects created directly or through GetInstance, and the tests step the world where removal or
 * Start has to happen before they look. Captured log records are compared too, since warnings and
 * errors are part of the expected behaviour.
 */
using Corvane.Core.Runtime.Singletons;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Corvane.Tests.Core;

public sealed class PlainService : Singleton<PlainService>
{
    public int inits;

    public override void Init() => inits++;
}

/// <summary>
/// The name is the key under which the lookup test stores its template, so both strings must stay
/// equal. The flag goes with surviving scene loads, which the tests below check.
/// </summary>
[Singleton("KeptServiceTemplate", true)]
public sealed class KeptService : Singleton<KeptService>
{
    /// <summary>
    /// Counts over all copies, so an Init run on a copy that is destroyed afterwards would still
    /// show.
    /// </summary>
    public static int TotalInits;
    public int inits;

    public override void Init()
    {
        inits++;
        TotalInits++;
    }
}

/// <summary>
/// Having the attribute takes a lookup past the missing-attribute error, to a prefab message
/// different from the one KeptService gets.
/// </summary>
[Singleton("", false)]
public sealed class NamelessService : Singleton<NamelessService>
{
    public override void Init()
    {
    }
}

/// <summary>
/// Samples the instance in both hooks, so a test can tell what was visible at creation and what at
/// start.
/// </summary>
public sealed class Reader : Component
{
    public PlainService? seenInAwake;
    public PlainService? seenInStart;

    protected override void Awake() => seenInAwake = PlainService.Instance;

    protected override void Start() => seenInStart = PlainService.Instance;
}

public sealed class SingletonTests
{
    private readonly World _world = new(new HeadlessBackend());

    public SingletonTests()
    {
        // The static count outlives a test, while this constructor runs before each one.
        KeptService.TotalInits = 0;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(1f / 60f);
        }
    }

    [Fact]
    public void Plain_singleton_registers_inits_once_logs_nothing_and_dies_with_its_scene()
    {
        _world.RegisterScene(new SceneDefinition("A", _ => _world.CreateObject<PlainService>("svc")));
        _world.RegisterScene(new SceneDefinition("B", _ => { }));
        using var log = Log.Capture();
        _world.LoadScene("A");
        var svc = PlainService.Instance;
        Assert.NotNull(svc);
        Assert.Equal(1, svc.inits);
        Assert.Empty(log.Records);

        // Scene B creates nothing, so an Instance left after this load could only be the service
        // from scene A.
        _world.LoadScene("B");
        Assert.Null(PlainService.Instance);
    }

    [Fact]
    public void Later_copy_of_a_kept_singleton_removes_itself_at_the_end_of_the_frame_without_init()
    {
        _world.RegisterScene(new SceneDefinition("A", _ => _world.CreateObject<KeptService>("first")));
        _world.RegisterScene(new SceneDefinition("B", _ => _world.CreateObject<KeptService>("copy")));
        _world.LoadScene("A");
        // Held before scene B creates its copy, so the later comparison shows that the copy did
        // not take over Instance.
        var first = KeptService.Instance!;
        using var log = Log.Capture();

        var op = _world.LoadSceneAsync("B", additive: false)!;
        // The load advances with the world's frames, so the loop has to step the world until it is
        // done.
        while (!op.isDone)
        {
            Step();
        }
        var copy = _world.FindObject("copy");

        Assert.Same(first, KeptService.Instance);
        // The copy may be gone already or only marked for destruction at this point; the extra
        // step below settles it before the count.
        Assert.True(copy == null || copy.IsDestroyScheduled);
        Step();
        Assert.Single(_world.FindObjectsOfType<KeptService>());
        Assert.Equal(1, KeptService.TotalInits);
        Assert.Empty(log.Records);
    }

    [Fact]
    public void Two_copies_activated_together_leave_one_with_one_init_and_a_warning()
    {
        var holder = _world.CreateObject("holder");
        // The inactive parent holds back both children, so they wake together in SetActive(true).
        // Under an active parent, the first would already be registered when the second is added.
        holder.SetActive(false);
        _world.CreateObject("one", holder.transform).AddComponent<PlainService>();
        _world.CreateObject("two", holder.transform).AddComponent<PlainService>();
        using var log = Log.Capture();

        holder.SetActive(true);
        // Lets the surplus copy be destroyed before the survivors are counted.
        Step();

        var left = _world.FindObjectsOfType<PlainService>();
        Assert.Single(left);
        Assert.Same(left[0], PlainService.Instance);
        Assert.Equal(1, left[0].inits);
        Assert.Equal(
            ["There is more than one instance of Singleton of type \"Corvane.Tests.Core.PlainService\". Keeping the first. Destroying the others."],
            log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Default_order_singleton_may_be_missing_in_another_creation_step_but_not_at_start()
    {
        // The reader is created first, so its Awake finds no service. Its Start waits for the
        // step, by which time the service exists.
        var reader = _world.CreateObject<Reader>("reader");
        _world.CreateObject<PlainService>("svc");
        Step();
        Assert.Null(reader.seenInAwake);
        Assert.NotNull(reader.seenInStart);
    }

    /// <summary>
    /// Each row pairs a case of the switch below with its error text. The texts are compared whole,
    /// spacing and punctuation included, so they must match the logged string character for
    /// character.
    /// </summary>
    public static TheoryData<string, string> LookupFailures => new()
    {
        { "plain", "Corvane.Tests.Core.PlainServiceclass does not have SingletonAttribute ! Please add SingletonAttribute for Corvane.Tests.Core.PlainService" },
        { "nameless", "Cannot find prefab of Corvane.Tests.Core.NamelessService" },
        { "kept", "Cannot find prefab of Corvane.Tests.Core.KeptService! Put prefab ofCorvane.Tests.Core.KeptService into Resources folder" },
    };

    [Theory]
    [MemberData(nameof(LookupFailures))]
    public void Lookup_with_nothing_to_find_logs_its_message_and_leaves_instance_empty(string which, string message)
    {
        using var log = Log.Capture();
        switch (which)
        {
            case "plain":
                PlainService.GetInstance(_world);
                Assert.Null(PlainService.Instance);
                break;
            case "nameless":
                NamelessService.GetInstance(_world);
                Assert.Null(NamelessService.Instance);
                break;
            default:
                KeptService.GetInstance(_world);
                Assert.Null(KeptService.Instance);
                break;
        }
        // Comparing the whole list also proves that the lookup logs one error and no more.
        Assert.Equal([message], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Lookup_creates_from_the_template_renames_it_and_runs_init_once()
    {
        var template = _world.CreateTemplate("KeptServiceTemplate");
        template.AddComponent<KeptService>();
        // Without this entry the lookup would end as in the "kept" row of LookupFailures.
        _world.Assets.Add("KeptServiceTemplate", template);

        KeptService.GetInstance(_world);

        var svc = KeptService.Instance;
        Assert.NotNull(svc);
        // The new object bears the full type name, not the name of the template it came from.
        Assert.Equal("Corvane.Tests.Core.KeptService", svc.sceneObject.name);
        Assert.Equal(1, svc.inits);
        Assert.True(_world.IsKeptAcrossLoads(svc.sceneObject));
    }
}
