/*
 * Checks what Instantiate copies, shares or resets when it clones a template tree, and when the
 * clones' creation steps run. Each test builds a fresh World on a HeadlessBackend, fills private
 * component types with values that tell copied, shared and constructor-made data apart,
 * instantiates the template and compares clone with template. The template must stay asleep and
 * unchanged, because later clones are made from it. Two tests also measure the bytes a clone
 * allocates, against limits that boxing each number or point would exceed.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;
using Plicata.Engine.Rendering;
using Plicata.Engine.Tests.Diagnostics;

namespace Plicata.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    /// <summary>
    /// The mark makes an instance part of the component's stored data, so a clone gets its own Info
    /// and its own Points list instead of the template's.
    /// </summary>
    [Serializable]
    public sealed class Info
    {
        public int Index;
        public List<Vector2> Points = [];
    }

    /// <summary>
    /// Without [Serializable], an instance is treated as an outside reference: the clone's Config
    /// is the very object the template holds.
    /// </summary>
    public sealed class Shared
    {
        public int Value;
    }

    private sealed class Piece : Component
    {
        public Piece? Partner;
        public SceneObject? Outside;
        public List<Piece> Others = [];
        public Piece[] ArrayOfOthers = [];
        public Transform? Axis;
        public Info Data = new();
        public Shared? Config;
        public Dictionary<int, Piece> ById = [];
        /// <summary>
        /// Not stored, so a clone starts from the initializer's 7 even when the template holds 99.
        /// </summary>
        [NonSerialized] public int RuntimeCounter = 7;
        /// <summary>
        /// -1 means Awake has not run; no Info here uses that index, so the template can be checked
        /// for having stayed asleep.
        /// </summary>
        public int AwakeSawIndex = -1;
        public bool AwakeSawPartner;

        protected internal override void Awake()
        {
            AwakeSawIndex = Data.Index;
            // The partner's index is read as well as its reference, so this also fails if the
            // partner's data was not yet filled when this Awake ran. With a at 1 and b at 2, 2 ==
            // 1 + 1 holds.
            AwakeSawPartner = Partner != null && Partner.Data.Index == Data.Index + 1;
        }
    }

    [Fact]
    public void Clone_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var world = new World(new HeadlessBackend());
        var outside = world.CreateObject("outside");
        var shared = new Shared { Value = 3 };
        var template = world.CreateTemplate("level");
        var a = world.CreateObject("a", template.transform).AddComponent<Piece>();
        var b = world.CreateObject("b", template.transform).AddComponent<Piece>();
        var axis = world.CreateObject("axis", a.transform);
        axis.transform.localPosition = new Vector3(1, 2, 0);
        a.Partner = b;
        a.Outside = outside;
        // The list names its own owner as well as a sibling, so the clone's list must hold ca and
        // cb and no template piece.
        a.Others = [a, b];
        a.ArrayOfOthers = [b];
        a.Axis = axis.transform;
        a.Data = new Info { Index = 1, Points = [new Vector2(1, 2)] };
        a.Config = shared;
        a.ById[2] = b;
        a.RuntimeCounter = 99;
        b.Data = new Info { Index = 2 };

        Assert.Equal(-1, a.AwakeSawIndex);
        var clone = world.Instantiate(template);

        var ca = clone.transform.Find("a")!.sceneObject.GetComponent<Piece>()!;
        var cb = clone.transform.Find("b")!.sceneObject.GetComponent<Piece>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Partner);
        Assert.Same(outside, ca.Outside);
        Assert.Equal([ca, cb], ca.Others);
        Assert.NotSame(a.Others, ca.Others);
        Assert.Same(cb, ca.ArrayOfOthers[0]);
        // Axis is a transform rather than a component, and must land on the copy of the axis
        // object under ca.
        Assert.Same(ca.transform.Find("axis"), ca.Axis);
        Assert.Equal(new Vector3(1, 2, 0), ca.Axis!.localPosition);
        Assert.NotSame(a.Data, ca.Data);
        Assert.Equal(1, ca.Data.Index);
        Assert.NotSame(a.Data.Points, ca.Data.Points);
        Assert.Same(shared, ca.Config);
        Assert.Same(cb, ca.ById[2]);
        Assert.Equal(7, ca.RuntimeCounter);

        // Every creation step ran before Instantiate returned, and each saw its copied fields.
        Assert.Equal(1, ca.AwakeSawIndex);
        Assert.True(ca.AwakeSawPartner);
        Assert.Equal(2, cb.AwakeSawIndex);

        // The template itself never woke and is not in any scene.
        Assert.Equal(-1, a.AwakeSawIndex);
        Assert.DoesNotContain(a, world.FindObjectsOfType<Piece>());
        // Two, one for each piece in the clone; counting the template's pair as well would give
        // four.
        Assert.Equal(2, world.FindObjectsOfType<Piece>().Count);
    }

    /// <summary>
    /// Mixes one stored number with fields a clone must not inherit: two marked [NonSerialized] and
    /// a delegate, which is left out without any mark.
    /// </summary>
    private sealed class WithCache : Component
    {
        public int Stored = 1;
        [NonSerialized] public List<int> Cache = [];
        [NonSerialized] public float Speed = 3f;
        public Action? Done;
    }

    private sealed class Outline : Component
    {
        public List<Vector2> Points = [];
        public Vector2[] Corners = [];
        public Vector3 A;
        public float X9;
        public Color Tint;
        [NonSerialized] public int Version = 5;
    }

    [Fact]
    public void Fields_that_are_not_stored_take_the_constructors_values_in_every_clone()
    {
        var world = new World(new HeadlessBackend());
        var template = world.CreateTemplate("t");
        var cached = template.AddComponent<WithCache>();
        // These values differ from the initializers, so a copied field cannot pass for a
        // constructed one: Speed is 8 here and must come back as 3, Cache has one entry and must
        // come back empty.
        cached.Stored = 9;
        cached.Cache.Add(1);
        cached.Speed = 8f;
        cached.Done = () => { };
        var outline = template.AddComponent<Outline>();
        outline.Version = 99;

        var first = world.Instantiate(template);
        var second = world.Instantiate(template);
        var a = first.GetComponent<WithCache>()!;
        var b = second.GetComponent<WithCache>()!;
        Assert.Equal(9, a.Stored);
        Assert.Empty(a.Cache);
        // The clones are compared with each other too, since one list shared between them would
        // also be empty.
        Assert.NotSame(a.Cache, b.Cache);
        Assert.NotSame(cached.Cache, a.Cache);
        Assert.Equal(3f, a.Speed);
        Assert.Null(a.Done);
        Assert.Equal(5, first.GetComponent<Outline>()!.Version);
        Assert.Same(first, a.sceneObject);
    }

    // Clones another template while its own clone is still being woken, as a plate does with its fold line.
    private sealed class Spawner : Component
    {
        public SceneObject? Inner;
        public Spawner? Sibling;
        [NonSerialized] public SceneObject? Spawned;
        [NonSerialized] public bool Woken;

        protected internal override void Awake()
        {
            Woken = true;
            if (Inner != null)
            {
                // The nested Instantiate starts and finishes inside the outer call's waking phase,
                // so whatever the outer call still has to wake or remap must survive it. Templates
                // do not wake, so this runs in clones.
                Spawned = world.Instantiate(Inner, transform);
            }
        }
    }

    [Fact]
    public void A_clone_made_while_another_is_woken_leaves_the_outer_clone_whole()
    {
        var world = new World(new HeadlessBackend());
        var inner = world.CreateTemplate("line");
        var innerPiece = world.CreateObject("dash", inner.transform).AddComponent<Piece>();
        innerPiece.Partner = innerPiece;
        var template = world.CreateTemplate("plate");
        var first = world.CreateObject("first", template.transform).AddComponent<Spawner>();
        var second = world.CreateObject("second", template.transform).AddComponent<Spawner>();
        // second keeps a null Inner and clones nothing; its Woken flag shows whether the outer
        // pass went on after the nested clone.
        first.Inner = inner;
        first.Sibling = second;
        second.Sibling = first;

        // The second round clones again after a nested call has finished, which would expose state
        // left behind by the first.
        for (var round = 0; round < 2; round++)
        {
            var clone = world.Instantiate(template);
            var spawners = clone.GetComponentsInChildren<Spawner>();

            // Every component of the outer clone woke, after the inner clone was made in the middle of it.
            Assert.Equal(2, spawners.Length);
            Assert.All(spawners, s => Assert.True(s.Woken));
            Assert.Same(spawners[1], spawners[0].Sibling);
            Assert.Same(spawners[0], spawners[1].Sibling);
            var dash = spawners[0].Spawned!.GetComponentInChildren<Piece>()!;
            Assert.Same(dash, dash.Partner);
            Assert.NotSame(innerPiece, dash);
        }
    }

    [Fact]
    public void Cloning_numbers_and_points_boxes_none_of_them()
    {
        var world = new World(new HeadlessBackend());
        var template = world.CreateTemplate("t");
        var outline = template.AddComponent<Outline>();
        outline.Points = [.. Enumerable.Range(0, 2000).Select(i => new Vector2(i, -i))];
        outline.Corners = [.. outline.Points];
        outline.A = new Vector3(1, 2, 3);
        outline.X9 = 4f;
        outline.Tint = new Color(0.1f, 0.2f, 0.3f, 1f);
        // This clone is made before measuring, so work done once on first use stays out of the
        // figure.
        world.Instantiate(template);

        Outline clone = null!;
        var bytes = ThreadAllocations.Least(() => clone = world.Instantiate(template).GetComponent<Outline>()!);

        Assert.Equal(outline.Points, clone.Points);
        Assert.NotSame(outline.Points, clone.Points);
        Assert.Equal(outline.Corners, clone.Corners);
        Assert.NotSame(outline.Corners, clone.Corners);
        Assert.Equal((new Vector3(1, 2, 3), 4f, outline.Tint), (clone.A, clone.X9, clone.Tint));
        // The two copies of 2000 points take 32000 bytes; a box per point would take 96000 more.
        Assert.True(bytes < 40_000, $"the clone allocated {bytes} bytes");
    }

    /// <summary>
    /// Six ints and two floats; with the twenty ints on Scorer they make the 28 numbers per
    /// component used in the allocation limit.
    /// </summary>
    [Serializable]
    public sealed class Tally
    {
        public int Wins = 1, Losses = 2, Folds = 3, Unfolds = 4, Hints = 5, Retries = 6;
        public float Best = 1f, Last = 2f;
    }

    // Numbers of its own, a data class of numbers, and a list its constructor makes for every copy (read-only, as a
    // level's undo history is).
    private sealed class Scorer : Component
    {
        public int A0 = 1, A1 = 2, A2 = 3, A3 = 4, A4 = 5, A5 = 6, A6 = 7, A7 = 8, A8 = 9, A9 = 10;
        public int B0 = 1, B1 = 2, B2 = 3, B3 = 4, B4 = 5, B5 = 6, B6 = 7, B7 = 8, B8 = 9, B9 = 10;
        public Tally Data = new();
        [NonSerialized] public readonly List<int> Seen = [];
    }

    [Fact]
    public void Cloning_a_component_that_owns_a_list_boxes_none_of_its_numbers_or_its_datas()
    {
        var world = new World(new HeadlessBackend());
        var template = world.CreateTemplate("t");
        // The values derive from i, so data that lands in the wrong copy shows up: for i = 5 the
        // clone must hold 5, -5, 15 and 2.5.
        for (var i = 0; i < 200; i++)
        {
            var scorer = world.CreateObject("s" + i, template.transform).AddComponent<Scorer>();
            (scorer.A0, scorer.B9, scorer.Data.Folds, scorer.Data.Best) = (i, -i, 3 * i, i / 2f);
            scorer.Seen.Add(i);
        }
        world.Instantiate(template);

        SceneObject clone = null!;
        var bytes = ThreadAllocations.Least(() => clone = world.Instantiate(template));

        var copies = clone.GetComponentsInChildren<Scorer>();
        Assert.Equal(200, copies.Length);
        // Pairs copy i with the values of template object i, so it relies on
        // GetComponentsInChildren returning the copies in creation order.
        Assert.All(copies.Select((c, i) => (c, i)), x =>
        {
            Assert.Equal((x.i, -x.i, 3 * x.i, x.i / 2f), (x.c.A0, x.c.B9, x.c.Data.Folds, x.c.Data.Best));
            Assert.Empty(x.c.Seen);
        });
        // Neither List<int> nor Tally overrides Equals, so Distinct compares by reference: 200
        // means no two copies share an instance.
        Assert.Equal(200, copies.Select(c => c.Seen).Distinct().Count());
        Assert.Equal(200, copies.Select(c => c.Data).Distinct().Count());
        // The objects, their components and lists take about 155 KB; a box per number would take 200 x 28 x 24 =
        // 134400 bytes more.
        Assert.True(bytes < 175_000, $"the clone allocated {bytes} bytes");
    }

    [Fact]
    public void Changing_the_clone_leaves_the_template_alone()
    {
        var world = new World(new HeadlessBackend());
        var template = world.CreateTemplate("t");
        var p = template.AddComponent<Piece>();
        p.Data.Points.Add(Vector2.One);

        var clone = world.Instantiate(template).GetComponent<Piece>()!;
        // The clone's list grows to two points and its index to 5, while the template must still
        // show one point and 0.
        clone.Data.Points.Add(Vector2.Zero);
        clone.Data.Index = 5;

        Assert.Single(p.Data.Points);
        Assert.Equal(0, p.Data.Index);
    }
}
