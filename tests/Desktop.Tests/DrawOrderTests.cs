/*
 * Checks SceneRenderer.Sort against a LINQ ordering of seeded random draws, from none up to 5000.
 * The same array is sorted near to far and then far to near, so the second sort starts from
 * ordered input.
 */
namespace ConcreteCrown.Desktop.Tests;

public sealed class DrawOrderTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(13, 3)]
    [InlineData(200, 4)]
    [InlineData(5000, 5)]
    public void Draws_sort_near_to_far_for_solids_and_far_to_near_for_glass(int count, int seed)
    {
        var rng = new Random(seed);
        var items = new SceneRenderer.DrawItem[count + 3];
        // Few distinct distances, so equal keys and runs are exercised too.
        for (int i = 0; i < count; i++) items[i] = new SceneRenderer.DrawItem(null, null, null, null, rng.Next(5), rng.Next(40) * 0.5f);
        var sentinel = new SceneRenderer.DrawItem(null, null, null, null, -1, -99f);
        // Three items past the range show up a sort that strays beyond its inclusive last index; a
        // count of 0 passes 0 and -1.
        for (int i = count; i < items.Length; i++) items[i] = sentinel;
        var expected = items.Take(count).OrderBy(d => d.Distance).ThenBy(d => d.MaterialId).ToArray();

        SceneRenderer.Sort(items, 0, count - 1, default(SceneRenderer.FrontToBack));
        Assert.Equal(expected, items.Take(count));
        Assert.All(items.Skip(count), d => Assert.Equal(sentinel, d));

        SceneRenderer.Sort(items, 0, count - 1, default(SceneRenderer.BackToFront));
        // Only distances are compared, so the order among equal ones is left open here.
        Assert.Equal(expected.Select(d => d.Distance).Reverse(), items.Take(count).Select(d => d.Distance));
    }
}
