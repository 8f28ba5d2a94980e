/*
 * Checks how local position, angle and scale combine down a parent chain into world values, and
 * how setting a world value or changing the parent works back to local ones. Each test builds a
 * short chain, changes one link and reads the world values of an object below it. Computed
 * positions are compared through a small tolerance because rotation leaves rounding errors.
 */
using System.Numerics;
using Platform.Hosting;

namespace Platform.Tests.Scenes;

public class TransformTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Moving_a_parent_moves_its_children_and_deeper_descendants()
    {
        var column = host.Scene.CreateObject("column");
        var head = host.Scene.CreateObject("head", column);
        var next = host.Scene.CreateObject("next", head);
        head.LocalPosition = new Vector3(0, -0.5f, 0);
        next.LocalPosition = new Vector3(0, -0.1f, -1);
        // Offsets add up along the chain: -0.5 and -0.1 give -0.6. Reading here also makes the
        // object compute its world position before an ancestor moves.
        Assert.Equal(new Vector3(0, -0.6f, -1), next.WorldPosition, Close);

        column.LocalPosition = new Vector3(2, 3, 5);

        // The column's move is added to the earlier result: 0+2, -0.6+3 and -1+5.
        Assert.Equal(new Vector3(2, 2.4f, 4), next.WorldPosition, Close);
    }

    [Fact]
    public void Rotation_and_scale_of_the_parent_apply_to_the_child_offset()
    {
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalAngle = 90;
        parent.LocalScale = new Vector3(2, 2, 1);

        // Scale applies before rotation: (1, 0, 0) becomes (2, 0, 0), and a turn of 90 degrees
        // takes it to (0, 2, 0).
        Assert.Equal(new Vector3(0, 2, 0), child.WorldPosition, Close);
        Assert.Equal(90, child.WorldAngle, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.WorldScale);

        // World values are kept between reads: a grandparent turning or scaling later must still reach them.
        var table = host.Scene.CreateObject("table");
        // The new parent has not been turned or scaled yet, so the child's world angle stays at
        // 90.
        parent.SetParent(table, keepWorldTransform: false);
        Assert.Equal(90, child.WorldAngle, 4);
        table.LocalAngle = -30;
        table.LocalScale = new Vector3(0.5f, 1, 1);
        child.LocalAngle = 5;
        // Angles add down the chain: -30 + 90 + 5 = 65.
        Assert.Equal(65, child.WorldAngle, 4);
        // Scales multiply axis by axis, whatever the angles: 0.5·2, 1·2 and 1·1.
        Assert.Equal(new Vector3(1, 2, 1), child.WorldScale);
    }

    [Fact]
    public void World_position_set_under_a_moved_parent_lands_where_asked()
    {
        var parent = host.Scene.CreateObject("parent");
        parent.LocalPosition = new Vector3(5, 5, 0);
        parent.LocalAngle = 30;
        var child = host.Scene.CreateObject("child", parent);

        // The setter has to undo the parent's move and turn to find the local position; storing
        // the value as it stands would land elsewhere.
        child.WorldPosition = new Vector3(-1, 2, 3);

        Assert.Equal(new Vector3(-1, 2, 3), child.WorldPosition, Close);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_place_or_the_local_values(bool keepWorld)
    {
        var a = host.Scene.CreateObject("a");
        var b = host.Scene.CreateObject("b");
        b.LocalPosition = new Vector3(10, 0, 0);
        b.LocalAngle = 45;
        var card = host.Scene.CreateObject("card", a);
        card.LocalPosition = new Vector3(1, 1, 0);

        card.SetParent(b, keepWorld);

        Assert.Same(b, card.Parent);
        Assert.Equal([card], b.Children);
        Assert.Empty(a.Children);
        if (keepWorld)
        {
            // The new parent is shifted by 10 and turned by 45 degrees, so the local values must
            // change for the world place to stay.
            Assert.Equal(new Vector3(1, 1, 0), card.WorldPosition, Close);
            Assert.Equal(0, card.WorldAngle, 4);
        }
        else
        {
            // Compared exactly, since local values that are kept go through no arithmetic.
            Assert.Equal(new Vector3(1, 1, 0), card.LocalPosition);
        }
    }

    [Fact]
    public void An_object_cannot_move_under_its_own_descendant()
    {
        var a = host.Scene.CreateObject("a");
        var b = host.Scene.CreateObject("b", a);
        // The move would close a loop of parents, so it is refused with a message that names the
        // object being moved.
        var error = Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Contains("'a'", error.Message, StringComparison.Ordinal);
    }

    private static readonly IEqualityComparer<Vector3> Close = new Vector3Comparer();

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant
        /// guarantees that, whereas hashing the components would not.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
