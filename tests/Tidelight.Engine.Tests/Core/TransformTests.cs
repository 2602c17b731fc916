/*
 * Checks rotation signs, parent and child placement, and that world placement stays current when
 * an ancestor changes. Expected vectors are worked out by hand in a left-handed frame with +Z
 * forward, +X right and +Y up. Near compares them by distance, since rotations leave small float
 * errors.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler, forward, right, up
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },   // +yaw turns right
        { new(0, -90, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },   // +pitch looks down
        { new(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_follow_the_left_handed_frame(Vector3 euler, Vector3 forward, Vector3 right, Vector3 up)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.EulerAngles = euler;
        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(up, t.Up);
        // The angles read back may differ from those set, because several triples describe one
        // rotation; at a pitch of 90 yaw and roll turn about the same axis. The two are therefore
        // compared as rotations.
        var back = t.EulerAngles;
        Assert.True(Rotations.Angle(Rotations.FromEuler(euler), Rotations.FromEuler(back)) < 0.01f);
    }

    [Fact]
    public void Hierarchy_placement_and_direction_transforms()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);

        // The parent's yaw of 90 turns the child's local +Z into world +X, so 2 units ahead lands
        // at 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, child.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.Position));

        // Without keepWorld the child stays where it is in the world, and its local values take
        // over what the parent supplied.
        child.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Rotate_around_a_point_and_look_at()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0, 0, 5);
        // Both the position and the facing turn: (0, 0, 5) swings to (5, 0, 0), and forward goes
        // from +Z to +X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(5, 0, 0), t.Position);
        Near(Vector3.UnitX, t.Forward);

        // 180° about its own forward axis through its own position: stays put, turns upside down.
        t.RotateAround(t.Position, t.Forward, 180);
        Near(new Vector3(5, 0, 0), t.Position);
        Near(-Vector3.UnitY, t.Up);

        t.LookAt(new Vector3(5, 0, 10));
        Near(Vector3.UnitZ, t.Forward);
        // The sign agrees with yaw: turning from +Z to +X about +Y is positive.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void World_placement_follows_every_kind_of_change_up_the_hierarchy()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the position here matters, as a stored result would go stale with the changes
        // that follow.
        Near(new Vector3(0, 0, 1), leaf.Transform.Position);

        // Each step changes an ancestor or the link to it after the leaf's placement was last read.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(10, 0, 1), leaf.Transform.Position);
        mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Mid's yaw turns the leaf's offset from (0, 0, 1) to (1, 0, 0), and the root adds 10.
        Near(new Vector3(11, 0, 0), leaf.Transform.Position);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        // The root's scale doubles the offset below it but not its own position: 10 + 2 × 1 = 12.
        Near(new Vector3(12, 0, 0), leaf.Transform.Position);
        var other = new GameObject("Other");
        other.Transform.LocalPosition = new Vector3(0, 5, 0);
        // With keepWorld false, mid keeps its local yaw and loses the root's offset and scale. The
        // leaf is then (1, 0, 0) plus Other's (0, 5, 0).
        mid.Transform.SetParent(other.Transform, keepWorld: false);
        Near(new Vector3(1, 5, 0), leaf.Transform.Position);
        Near(leaf.Transform.Position, Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorld));
    }
}
