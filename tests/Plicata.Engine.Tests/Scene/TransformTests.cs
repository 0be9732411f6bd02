/*
 * Pins down the geometry and hierarchy rules of Transform: which way RotateAround turns, how
 * points map between local and world space, what reparenting does to placement, and how siblings
 * are ordered and found by name. Vector results go through Near, which allows for rounding. Tests
 * that need a transform get it from NewTransform, which places it in a fresh headless world. The
 * Euler angle test needs no world and works on quaternions alone.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Scene;

public sealed class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    private static Transform NewTransform(out World world)
    {
        world = new World(new HeadlessBackend());
        return world.CreateObject("t").transform;
    }

    /// <summary>
    /// Each row starts from the unrotated pose. In the first, 90 degrees about +Z carries X onto Y
    /// and Y onto -X; a left-handed turn would flip both signs.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> TurnCases => new()
    {
        // axis, angle, expected right, expected up
        { Vector3.UnitZ, 90f, Vector3.UnitY, -Vector3.UnitX },
        { Vector3.UnitX, 90f, Vector3.UnitX, Vector3.UnitZ },
        { Vector3.UnitY, 90f, -Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0, -1, 0), 180f, -Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, -180f, Vector3.UnitX, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void Turning_about_a_line_follows_the_right_handed_rules(Vector3 axis, float angle, Vector3 right, Vector3 up)
    {
        var t = NewTransform(out _);
        t.RotateAround(Vector3.Zero, axis, angle);
        Near(right, t.right);
        Near(up, t.up);
    }

    [Fact]
    public void Turning_about_a_line_through_another_point_moves_the_object()
    {
        var t = NewTransform(out _);
        t.position = new Vector3(2, 0, 0);
        // The object starts one unit to the +x side of the line through x = 1, so half a turn puts
        // it one unit to the other side, at the origin.
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 180f);
        Near(new Vector3(0, 0, 0), t.position);

        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90f);
        // z toward x about +y: a point at x = -1 from the line goes to z = +1.
        Near(new Vector3(1, 0, 1), t.position);
    }

    [Fact]
    public void Half_turns_about_the_fold_axis_add_up_to_the_start()
    {
        var t = NewTransform(out _);
        t.position = new Vector3(-1, 0, 0);
        // Twelve turns of 15 degrees make 180, and the second loop undoes them. The pivot is the
        // object's own position, so the position must not drift while the orientation changes.
        for (var i = 0; i < 12; i++)
        {
            t.RotateAround(t.position, new Vector3(0, -1, 0), 15f);
        }
        for (var i = 0; i < 12; i++)
        {
            t.RotateAround(t.position, new Vector3(0, -1, 0), -15f);
        }
        Near(Vector3.UnitX, t.right);
        Near(Vector3.UnitY, t.up);
        Near(new Vector3(-1, 0, 0), t.position);
    }

    [Fact]
    public void Points_map_between_local_and_world_through_the_parent_chain()
    {
        var parent = NewTransform(out var world);
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        var child = world.CreateObject("c", parent).transform;
        // Local (1, 0, 0) is scaled to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0), then
        // moved by the parent's position to (10, 2, 0). Another order of these steps gives a
        // different point.
        child.localPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(10, 2, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(new Vector3(10, 2, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_drops_the_world_placement(bool keep)
    {
        var a = NewTransform(out var world);
        var b = world.CreateObject("b").transform;
        b.position = new Vector3(5, 5, 0);
        a.position = new Vector3(1, 1, 0);

        // Keeping the world placement leaves a at (1, 1, 0). Dropping it keeps the old local
        // position, which now counts from b at (5, 5, 0) and gives (6, 6, 0).
        a.SetParent(b, keep);

        Near(keep ? new Vector3(1, 1, 0) : new Vector3(6, 6, 0), a.position);
        Assert.Same(b, a.parent);
        Assert.DoesNotContain(a.sceneObject, world.ActiveScene.RootObjects);
    }

    [Fact]
    public void Sibling_order_and_find_by_name()
    {
        var root = NewTransform(out var world);
        var x = world.CreateObject("x", root).transform;
        var y = world.CreateObject("y", root).transform;
        var z = world.CreateObject("z", root).transform;
        world.CreateObject("deep", y);

        // The children start as x, y, z. This call makes them z, x, y, and the next one z, y, x.
        z.SetAsFirstSibling();
        x.SetAsLastSibling();
        Assert.Equal([z, y, x], root.Children);
        y.SetSiblingIndex(0);
        Assert.Equal(0, y.GetSiblingIndex());
        Assert.Same(y, root.Find("y"));
        // Find matches a direct child or follows a path with slashes, so the bare name "deep"
        // gives null, while FindDeep also searches further down.
        Assert.NotNull(root.Find("y/deep"));
        Assert.Null(root.Find("deep"));
        Assert.NotNull(root.FindDeep("deep"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(350f, 10f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. A result
        // above 0.9999 means the two differ by less than about 1.6 degrees. Comparing rotations
        // and not angles matters because different angle triples can describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
