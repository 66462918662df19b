using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Transform Make(string name, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void World_values_compose_position_rotation_and_scale_of_the_parents()
    {
        var root = Make("Root");
        root.LocalPosition = new Vector3(10, 0, 0);
        root.LocalEulerAngles = new Vector3(0, 0, 90); // x axis turns onto y
        root.LocalScale = new Vector3(2, 2, 2);
        var child = Make("Child", root);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        child.LocalScale = new Vector3(3, 1, 1);

        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 0, 180), child.EulerAngles, 1e-3f);
        Near(new Vector3(6, 2, 2), child.LossyScale);
        Near(new Vector3(-1, 0, 0), child.Right);
        Near(new Vector3(0, -1, 0), child.Up);
        Near(new Vector3(10, 4, 0), child.TransformPoint(new Vector3(0, -1, 0)));
        Near(new Vector3(0, -1, 0), child.InverseTransformPoint(child.TransformPoint(new Vector3(0, -1, 0))));
    }

    [Fact]
    public void Conversions_round_trip_and_directions_ignore_scale()
    {
        var root = Make("Root");
        root.LocalPosition = new Vector3(3, -4, 1);
        root.LocalEulerAngles = new Vector3(10, 20, 30);
        root.LocalScale = new Vector3(2, 0.5f, 1);
        var child = Make("Child", root);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(0, 0, 45);

        var point = new Vector3(0.5f, -2, 7);
        Near(point, child.InverseTransformPoint(child.TransformPoint(point)));
        Near(point, child.InverseTransformDirection(child.TransformDirection(point)));
        Assert.Equal(point.Length(), child.TransformDirection(point).Length(), 3);
        Near(point, child.InverseTransformVector(child.TransformVector(point)));
        Near(Vector3.Transform(point, child.LocalToWorldMatrix), child.TransformPoint(point));
        Assert.True(Matrix4x4.Invert(child.LocalToWorldMatrix, out var inverse));
        Near(Vector3.Transform(point, inverse), Vector3.Transform(point, child.WorldToLocalMatrix));
    }

    [Fact]
    public void Setting_world_values_under_a_parent_lands_where_asked()
    {
        var root = Make("Root");
        root.LocalPosition = new Vector3(5, 5, 0);
        root.LocalEulerAngles = new Vector3(0, 0, 30);
        root.LocalScale = new Vector3(2, 2, 1);
        var child = Make("Child", root);

        child.Position = new Vector3(-1, 4, 0);
        child.EulerAngles = new Vector3(0, 0, 100);

        Near(new Vector3(-1, 4, 0), child.Position);
        Near(new Vector3(0, 0, 70), child.LocalEulerAngles, 1e-3f);
        Assert.Equal(100f, child.EulerAngles.Z, 3);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_values_of_the_children()
    {
        var root = Make("Root");
        var child = Make("Child", root);
        var grandChild = Make("GrandChild", child);
        grandChild.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, 0), grandChild.Position); // fill the caches

        root.LocalPosition = new Vector3(2, 0, 0);
        Near(new Vector3(2, 1, 0), grandChild.Position);
        child.LocalEulerAngles = new Vector3(0, 0, -90);
        Near(new Vector3(3, 0, 0), grandChild.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reparenting_keeps_world_or_local_values_as_asked(bool worldPositionStays)
    {
        var parent = Make("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var mover = Make("Mover");
        mover.LocalPosition = new Vector3(1, 2, 0);
        mover.LocalEulerAngles = new Vector3(0, 0, 10);

        mover.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 0), mover.Position);
            Assert.Equal(10f, mover.EulerAngles.Z, 3);
            Near(Vector3.One, mover.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 0), mover.LocalPosition);
            Near(new Vector3(6, 2, 0), mover.Position);
            Assert.Equal(100f, mover.EulerAngles.Z, 3);
        }
    }

    // Angles come back in [0, 360), whatever range they were set in.
    [Theory]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(0, 0, 450, 0, 0, 90)]
    [InlineData(0, 0, 180, 0, 0, 180)]
    [InlineData(0, 0, -0.001, 0, 0, 359.999)]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(-45, 0, 0, 315, 0, 0)]
    [InlineData(30, 40, 50, 30, 40, 50)]
    [InlineData(350, 10, 200, 350, 10, 200)]
    [InlineData(120, 0, 0, 60, 180, 180)] // past the pole: same rotation, read back the other way round
    public void Euler_angles_read_back_in_range(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make("T");
        t.LocalEulerAngles = new Vector3(x, y, z);
        var read = t.LocalEulerAngles;

        foreach (var angle in new[] { read.X, read.Y, read.Z })
        {
            Assert.InRange(angle, 0f, 359.99999f);
        }

        Near(new Vector3(ex, ey, ez), read, 2e-2f);
        var rebuilt = Transform.FromEulerDegrees(read);
        Assert.True(MathF.Abs(Quaternion.Dot(rebuilt, t.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var t = Make("T");
        t.LocalEulerAngles = new Vector3(90, 90, 0);
        // x turns forward (z) onto down; then y turns that... down stays down.
        Near(new Vector3(0, -1, 0), t.Forward);
        t.LocalEulerAngles = new Vector3(0, 90, 90);
        // z first turns right onto up, y then leaves up alone.
        Near(new Vector3(0, 1, 0), t.Right);
    }

    [Fact]
    public void Looking_straight_up_is_read_back_without_losing_the_rotation()
    {
        var t = Make("T");
        t.LocalEulerAngles = new Vector3(90, 30, 20);
        var rebuilt = Transform.FromEulerDegrees(t.LocalEulerAngles);
        Assert.True(MathF.Abs(Quaternion.Dot(rebuilt, t.LocalRotation)) > 0.9999f);
        Assert.Equal(90f, t.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_find_walks_paths()
    {
        var root = Make("Root");
        var a = Make("A", root);
        var b = Make("B", root);
        var c = Make("C", root);
        Make("Leaf", b);

        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], Names(root));
        b.SetSiblingIndex(99);
        Assert.Equal(["C", "A", "B"], Names(root));
        Assert.Equal(2, b.GetSiblingIndex());

        Assert.Same(b.GetChild(0), root.Find("B/Leaf"));
        Assert.Null(root.Find("B/Nothing"));
        Assert.Null(root.Find("Leaf"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));

        var other = Make("Other");
        other.SetAsFirstSibling();
        Assert.Equal(0, other.GetSiblingIndex());
        Assert.Same(other.GameObject, other.GameObject.Scene.RootGameObjects[0]);

        static string[] Names(Transform parent)
        {
            var names = new string[parent.ChildCount];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = parent.GetChild(i).Name;
            }

            return names;
        }
    }

    [Fact]
    public void Setting_up_turns_the_object_in_its_plane()
    {
        var t = Make("T");
        t.Up = new Vector3(-1, 0, 0);
        Assert.Equal(90f, t.EulerAngles.Z, 3);
        t.Up = new Vector3(0, -1, 0);
        Near(new Vector3(0, -1, 0), t.Up);
        Near(new Vector3(0, 0, 180), t.EulerAngles, 1e-3f); // half a turn stays in the screen plane
    }

    [Fact]
    public void A_zero_scale_parent_does_not_break_world_reads()
    {
        var root = Make("Root");
        root.LocalScale = Vector3.Zero;
        var child = Make("Child", root);
        child.LocalPosition = new Vector3(1, 1, 1);
        Near(Vector3.Zero, child.Position);
        Near(Vector3.Zero, child.InverseTransformPoint(new Vector3(5, 5, 5)));
        Assert.False(float.IsNaN(child.WorldToLocalMatrix.M11));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -179.5f)]
    [InlineData(359f, -720f, 1e-4f)]
    [InlineData(90f, 90f, 90f)]
    public void Euler_angles_make_the_rotation_the_library_makes(float x, float y, float z)
    {
        const float DegToRad = MathF.PI / 180f;
        var expected = Quaternion.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);
        var made = Transform.FromEulerDegrees(new Vector3(x, y, z));

        Assert.Equal(expected.X, made.X, 1e-6f);
        Assert.Equal(expected.Y, made.Y, 1e-6f);
        Assert.Equal(expected.Z, made.Z, 1e-6f);
        Assert.Equal(expected.W, made.W, 1e-6f);
    }
}
