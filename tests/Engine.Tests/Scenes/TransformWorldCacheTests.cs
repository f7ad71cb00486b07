/*
 * Compares the world values a Transform reports with values recomputed from local ones, on a chain
 * of root, middle and leaf that the constructor builds for each test. The Expected methods walk up
 * the parents recursively, and AssertWorldUpToDate sets their results against the transform's
 * properties and point conversions. That check also reads the world values and so fills the cache,
 * which is why tests call it before a change as well as after. Leaving out the first call would
 * let a stale cache go undetected.
 */
using System.Numerics;
using Chordway.Engine;
using Chordway.Engine.Testing;

namespace Chordway.Engine.Tests.Scenes;

/// <summary>
/// World values are kept between reads: every change above a transform must reach it, however the reads and changes
/// interleave. Each test reads first (so a kept value exists), changes, and compares against the pose worked out from
/// the local values up the chain.
/// </summary>
public sealed class TransformWorldCacheTests : EngineFixture
{
    private readonly Transform _root = new GameObject("root").Transform;
    private readonly Transform _middle = new GameObject("middle").Transform;
    private readonly Transform _leaf = new GameObject("leaf").Transform;

    /// <summary>
    /// Gives the levels different offsets and adds a rotation and a scale, so that a missed
    /// ancestor shows up in the leaf. The middle's scale of 2, for example, turns the leaf's local
    /// offset of 1 into a distance of 2.
    /// </summary>
    public TransformWorldCacheTests()
    {
        _middle.SetParent(_root, worldPositionStays: false);
        _leaf.SetParent(_middle, worldPositionStays: false);
        _root.LocalPosition = new Vector3(1f, 2f, 3f);
        _root.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, 0f);
        _middle.LocalPosition = new Vector3(0f, 0f, 5f);
        _middle.LocalScale = new Vector3(2f, 2f, 2f);
        _leaf.LocalPosition = new Vector3(1f, 0f, 0f);
    }

    // The world pose from scratch: local matrices multiplied up the parent chain, rotations composed the same way.
    private static Matrix4x4 ExpectedMatrix(Transform t)
    {
        // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation, and after that the parent's matrix. Swapping the factors
        // would rotate or scale the offset itself.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * ExpectedMatrix(t.Parent);
    }

    /// <summary>
    /// Quaternion products run the other way round from the matrices: the right operand acts first,
    /// so the parent stands on the left. Normalising keeps rounding errors from building up along
    /// the chain.
    /// </summary>
    private static Quaternion ExpectedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(ExpectedRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// Multiplies the scales axis by axis and leaves rotation out. This is the rule LossyScale is
    /// held to, even where a rotated, uneven scale would make the full matrix stretch differently.
    /// </summary>
    private static Vector3 ExpectedScale(Transform t) => t.Parent is null ? t.LocalScale : t.LocalScale * ExpectedScale(t.Parent);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads position, both point conversions, forward direction and scale, because one of them
    /// could be stale while the others are right. The inverse exists because the tests give no axis
    /// a scale of zero.
    /// </summary>
    private static void AssertWorldUpToDate(Transform t)
    {
        var matrix = ExpectedMatrix(t);
        AssertClose(matrix.Translation, t.Position);
        AssertClose(Vector3.Transform(Vector3.UnitX, matrix), t.TransformPoint(Vector3.UnitX));
        Matrix4x4.Invert(matrix, out var inverse);
        AssertClose(Vector3.Transform(new Vector3(4f, -1f, 7f), inverse), t.InverseTransformPoint(new Vector3(4f, -1f, 7f)));
        AssertClose(Vector3.Transform(Vector3.UnitZ, ExpectedRotation(t)), t.Forward);
        AssertClose(ExpectedScale(t), t.LossyScale);
    }

    /// <summary>
    /// Pairs of ancestor and change, covering local setters, world setters and LookAt. The words
    /// must match the cases of the switch in the test: a misspelt change would alter nothing and
    /// fail at the check that the leaf has moved.
    /// </summary>
    public static TheoryData<string, string> AncestorChanges => new()
    {
        { "root", "position" }, { "root", "rotation" }, { "root", "scale" },
        { "middle", "position" }, { "middle", "rotation" }, { "middle", "scale" },
        { "middle", "world position" }, { "middle", "world rotation" }, { "root", "look at" },
    };

    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_change_to_any_ancestor_reaches_world_values_read_before_it(string ancestor, string change)
    {
        var t = ancestor == "root" ? _root : _middle;
        AssertWorldUpToDate(_leaf);
        // Kept to prove that the change really moves the leaf. If it did not, a stale value would
        // still be correct and the comparison would prove nothing.
        var before = _leaf.Position;

        switch (change)
        {
            case "position": t.LocalPosition += new Vector3(0f, 3f, 0f); break;
            case "rotation": t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f); break;
            case "scale": t.LocalScale = new Vector3(0.5f, 3f, 1f); break;
            case "world position": t.Position = new Vector3(-4f, 0f, 9f); break;
            case "world rotation": t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f); break;
            case "look at": t.LookAt(new Vector3(10f, 0f, -10f)); break;
        }

        Assert.NotEqual(before, _leaf.Position);
        AssertWorldUpToDate(_leaf);
        AssertWorldUpToDate(_middle);
    }

    [Fact]
    public void Changes_interleaved_with_partial_reads_all_reach_the_leaf()
    {
        // Fills the kept values along the whole chain, so that the two changes that follow start
        // from fresh ones.
        AssertWorldUpToDate(_leaf);
        // The middle goes stale with the leaf; a change above it must still reach the leaf.
        _middle.LocalPosition = new Vector3(0f, 1f, 5f);
        _root.LocalScale = new Vector3(3f, 3f, 3f);
        AssertWorldUpToDate(_leaf);

        // Reading only the middle refreshes it while the leaf stays stale; the next change above must not stop at
        // the refreshed middle.
        _middle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        AssertWorldUpToDate(_middle);
        _root.LocalPosition = new Vector3(-7f, 0f, 0f);
        AssertWorldUpToDate(_leaf);

        // A sibling read first refreshes the shared parent; the other child still sees the change.
        var sibling = new GameObject("sibling").Transform;
        sibling.SetParent(_middle, worldPositionStays: false);
        AssertWorldUpToDate(sibling);
        AssertWorldUpToDate(_leaf);
        _root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.9f);
        AssertWorldUpToDate(sibling);
        AssertWorldUpToDate(_leaf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reparented_transform_follows_its_new_parent_and_no_longer_its_old_one(bool worldPositionStays)
    {
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(20f, 0f, 0f);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        AssertWorldUpToDate(_leaf);
        AssertWorldUpToDate(other);
        // Tells the two modes apart: with true the leaf must stay at this world position, with
        // false it keeps its local position and lands where the new parent's matrix puts it.
        var worldBefore = _leaf.Position;

        _leaf.SetParent(other, worldPositionStays);

        if (worldPositionStays) AssertClose(worldBefore, _leaf.Position);
        else AssertClose(Vector3.Transform(_leaf.LocalPosition, ExpectedMatrix(other)), _leaf.Position);
        AssertWorldUpToDate(_leaf);

        var settled = _leaf.Position;
        // Moves the old parent by 50 after the leaf has left it. The comparison is exact, without
        // the tolerance, because nothing that still affects the leaf has changed.
        _middle.LocalPosition += new Vector3(0f, 50f, 0f);
        Assert.Equal(settled, _leaf.Position);
        other.LocalScale = new Vector3(2f, 1f, 1f);
        AssertWorldUpToDate(_leaf);

        // Without a parent, local and world position are the same. Moving the former parent
        // afterwards must not disturb that.
        _leaf.SetParent(null);
        AssertClose(_leaf.LocalPosition, _leaf.Position);
        other.LocalPosition = Vector3.Zero;
        AssertClose(_leaf.LocalPosition, _leaf.Position);
    }

    [Fact]
    public void The_children_of_a_destroyed_parent_keep_no_pose_from_it()
    {
        AssertWorldUpToDate(_leaf);
        // Makes sure the parents do contribute to the leaf's position beforehand; otherwise the
        // equality after the destruction would hold even with a stale value.
        Assert.NotEqual(_leaf.LocalPosition, _leaf.Position);

        // Destruction is carried out in the frame that follows and takes the leaf along with the
        // middle. The leaf's transform can still be read afterwards, and it must then report a
        // pose without any parent.
        EngineObject.Destroy(_middle.GameObject);
        Frames(1);

        Assert.True(_leaf.GameObject.IsDestroyed);
        Assert.Null(_leaf.Parent);
        AssertClose(_leaf.LocalPosition, _leaf.Position);
        AssertWorldUpToDate(_leaf);
        // Changes the former grandparent as well, to show that no link to the rest of the old
        // chain is left.
        _root.LocalPosition = new Vector3(0f, -30f, 0f);
        AssertClose(_leaf.LocalPosition, _leaf.Position);
    }

    [Fact]
    public void A_copy_of_a_hierarchy_follows_its_own_root()
    {
        AssertWorldUpToDate(_leaf);
        var copy = EngineObject.Instantiate(_middle.GameObject);
        // The middle has the leaf as its one child, so child 0 of the copy is the copied leaf.
        var copiedLeaf = copy.Transform.GetChild(0);
        AssertWorldUpToDate(copiedLeaf);

        copy.Transform.LocalPosition = new Vector3(0f, 0f, -12f);
        AssertWorldUpToDate(copiedLeaf);
        AssertWorldUpToDate(_leaf);
        // Read after the copy has moved and been checked, then compared exactly once the copy is
        // rotated, so any link from the copy back to the original leaf would show.
        var original = _leaf.Position;
        copy.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Assert.Equal(original, _leaf.Position);
        AssertWorldUpToDate(copiedLeaf);
    }
}
