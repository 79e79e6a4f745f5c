/*
 * Exercises the small helpers for vectors, rotations, lists and boxes. Angles are in degrees in
 * the XZ plane, counted from +X towards +Z, and the two angle functions are checked as inverses of
 * each other. The list and box helpers take a Random, which the tests seed so that their counts
 * and ranges come out alike on each run.
 */
using System.Numerics;
using Halcyon.Utilities;

namespace Halcyon.Tests.Util;

public class HalcyonExtensionsTests
{
    /// <summary>
    /// Angles below the X axis are brought up by a full turn: (1, 0, -1) lies at -45 degrees and is
    /// reported as 315.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(0, 0, 1, 90)]
    [InlineData(-1, 0, 0, 180)]
    [InlineData(0, 0, -1, 270)]
    [InlineData(3, 7, 3, 45)]     // y is ignored, length does not matter
    [InlineData(1, 0, -1, 315)]
    [InlineData(0, 0, 0, 0)]      // no direction: 0, not NaN
    public void Angle_from_vector_is_in_0_to_360(float x, float y, float z, float expected) =>
        Assert.Equal(expected, HalcyonExtensions.GetAngleFromVector(new Vector3(x, y, z)), 3);

    /// <summary>
    /// The vector has length 1 and no height, so feeding it back must give the same angle,
    /// including 359, which must not return as -1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(200)]
    [InlineData(359)]
    public void Vector_from_angle_lies_flat_and_turns_back(float angle)
    {
        Vector3 dir = HalcyonExtensions.GetVectorFromAngle(angle);
        Assert.Equal(0f, dir.Y);
        Assert.Equal(1f, dir.Length(), 5);
        Assert.Equal(angle, HalcyonExtensions.GetAngleFromVector(dir), 3);
    }

    /// <summary>
    /// Set replaces only the components that are named and keeps the rest, so a call without
    /// arguments returns an equal vector. Move adds: (1, 2, 3) and (1, 0, -1) give (2, 2, 2). In
    /// the plane conversions the second component of a Vector2 stands for Z.
    /// </summary>
    [Fact]
    public void Vector_helpers_replace_add_and_swap_planes()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 9, 3), v.Set(y: 9));
        Assert.Equal(new Vector3(7, 2, 8), v.Set(x: 7, z: 8));
        Assert.Equal(v, v.Set());
        Assert.Equal(new Vector2(5, 2), new Vector2(1, 2).Set(x: 5));
        Assert.Equal(new Vector3(2, 2, 2), v.Move(new Vector3(1, 0, -1)));
        Assert.Equal(new Vector2(1, 3), v.ToVectorXZ());
        Assert.Equal(new Vector3(4, 0, 5), new Vector2(4, 5).ToVectorXZ());
    }

    [Fact]
    public void Rotations_compare_regardless_of_sign()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        Assert.True(q.Approximately(q, 1e-4f));
        // A quaternion and its negative describe one rotation, so a comparison component by
        // component would wrongly tell them apart.
        Assert.True(q.Approximately(-q, 1e-4f)); // the same rotation
        Assert.False(q.Approximately(Quaternion.CreateFromYawPitchRoll(1.3f, 0.2f, 0.1f), 1e-4f));
    }

    /// <summary>
    /// The array also shows that Shuffle works in place on a fixed-size list, not just on List.
    /// </summary>
    [Fact]
    public void Shuffle_of_zero_or_one_element_changes_nothing()
    {
        var empty = new List<int>();
        empty.Shuffle(new Random(1));
        Assert.Empty(empty);
        var one = new[] { 42 };
        one.Shuffle(new Random(1));
        Assert.Equal(new[] { 42 }, one);
    }

    [Fact]
    public void Shuffle_swaps_each_position_with_any_position()
    {
        // Only a swap range over the whole list can move the last element to the front in one pass.
        int lastToFront = 0;
        var random = new Random(3);
        for (int run = 0; run < 2000; run++)
        {
            var items = Enumerable.Range(0, 5).ToList();
            items.Shuffle(random);
            // Sorting must give back 0 to 4, which shows that the shuffle only moves elements and
            // neither loses nor doubles one.
            Assert.Equal(Enumerable.Range(0, 5), items.Order());
            if (items[0] == 4) lastToFront++;
        }
        // If each element were equally likely to end up first, the last would do so in 2000 / 5 =
        // 400 runs. The band around that allows for chance and for some unevenness between
        // positions.
        Assert.InRange(lastToFront, 250, 550);
    }

    [Fact]
    public void GetRandom_reaches_every_element_and_refuses_an_empty_list()
    {
        var random = new Random(5);
        string[] items = ["a", "b", "c"];
        // With 300 draws from three items, missing one is practically impossible, so the distinct
        // results must be the whole list.
        Assert.Equal(items, Enumerable.Range(0, 300).Select(_ => items.GetRandom(random)).Distinct().Order());
        // An empty list has nothing to return, so the call throws instead of giving a default
        // value that could pass for an element.
        Assert.Throws<InvalidOperationException>(() => new List<int>().GetRandom());
    }

    [Fact]
    public void Random_points_stay_in_the_box()
    {
        // The size is the full extent, so the centre plus or minus half of it gives X from 9 to 11
        // and Z from -7 to -3. The height is zero, which leaves exactly 0 for Y.
        var box = Bounds.FromCenterSize(new Vector3(10, 0, -5), new Vector3(2, 0, 4));
        var random = new Random(9);
        for (int i = 0; i < 500; i++)
        {
            Vector3 p = box.RandomPoint(random);
            Assert.InRange(p.X, 9f, 11f);
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Z, -7f, -3f);
        }
    }
}
