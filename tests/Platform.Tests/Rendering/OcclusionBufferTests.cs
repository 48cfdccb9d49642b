using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

/// <summary>
/// A camera at the origin looking down +Z at walls 20 m off: what stands wholly behind a wall
/// is hidden, and nothing that could show past an edge, through a gap or over the top is.
/// </summary>
public sealed class OcclusionBufferTests
{
    private static readonly MeshBounds Wall = Box(new Vector3(0f, 5f, 20f), new Vector3(20f, 10f, 1f));

    private static MeshBounds Box(Vector3 centre, Vector3 size) => new(centre - size * 0.5f, centre + size * 0.5f);

    private static OcclusionBuffer LookingDownZ(params MeshBounds[] occluders)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(new Vector3(0f, 2f, 0f), Quaternion.Identity, 60f, 16f / 9f, 0.1f);
        foreach (MeshBounds o in occluders) buffer.AddOccluder(o);
        return buffer;
    }

    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        { "a car behind the wall", new Vector3(0f, 1f, 40f), new Vector3(2f, 1.5f, 4f), true },
        { "a house far behind it", new Vector3(3f, 4f, 120f), new Vector3(10f, 8f, 10f), true },
        { "a car in front of it", new Vector3(0f, 1f, 10f), new Vector3(2f, 1.5f, 4f), false },
        { "a car half out past its end", new Vector3(20f, 1f, 40f), new Vector3(4f, 1.5f, 4f), false },
        { "a tower rising over it", new Vector3(0f, 40f, 150f), new Vector3(8f, 80f, 8f), false },
        { "a box touching its back", new Vector3(0f, 5f, 21f), new Vector3(4f, 4f, 1f), false },
        { "a box behind the camera", new Vector3(0f, 1f, -10f), new Vector3(2f, 2f, 2f), false },
        { "a box the camera stands in", new Vector3(0f, 2f, 0f), new Vector3(4f, 4f, 4f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_stands_wholly_behind_the_wall_is_hidden(string what, Vector3 centre, Vector3 size, bool hidden)
    {
        OcclusionBuffer buffer = LookingDownZ(Wall);
        Assert.True(hidden == buffer.Hides(Box(centre, size)), what);
    }

    [Fact]
    public void A_gap_between_two_walls_narrower_than_a_cell_still_shows_what_is_behind_it()
    {
        // Two walls meeting at x = 0 with 20 cm between them: from 20 m that is a fraction of a cell.
        MeshBounds left = Box(new Vector3(-5.1f, 5f, 20f), new Vector3(10f, 10f, 1f));
        MeshBounds right = Box(new Vector3(5.1f, 5f, 20f), new Vector3(10f, 10f, 1f));
        OcclusionBuffer buffer = LookingDownZ(left, right);
        Assert.False(buffer.Hides(Box(new Vector3(0f, 1f, 60f), new Vector3(1f, 1f, 1f))));
        // Wholly behind one of them it is hidden.
        Assert.True(buffer.Hides(Box(new Vector3(-5f, 1f, 60f), new Vector3(1f, 1f, 1f))));
    }

    [Fact]
    public void A_wall_reaching_behind_the_camera_hides_nothing_and_a_buffer_not_begun_hides_nothing()
    {
        OcclusionBuffer buffer = LookingDownZ(Box(new Vector3(2f, 5f, 5f), new Vector3(1f, 10f, 30f)));
        Assert.False(buffer.Hides(Box(new Vector3(6f, 1f, 10f), new Vector3(1f, 1f, 1f))));
        Assert.False(new OcclusionBuffer().Hides(Box(new Vector3(0f, 1f, 40f), Vector3.One)));
        buffer.Clear();
        Assert.False(buffer.Hides(Box(new Vector3(0f, 1f, 40f), Vector3.One)));
    }

    [Fact]
    public void A_turned_wall_hides_by_its_own_outline_not_by_the_box_round_it()
    {
        // A wall turned 45 degrees: the upright box round it is far wider than what it covers.
        Matrix4x4 turned = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 5f, 30f);
        var buffer = new OcclusionBuffer();
        buffer.Begin(new Vector3(0f, 2f, 0f), Quaternion.Identity, 60f, 16f / 9f, 0.1f);
        buffer.AddOccluder(turned, new Vector3(12f, 10f, 0.5f));
        Assert.True(buffer.Hides(Box(new Vector3(0f, 1f, 60f), Vector3.One)));
        // Out past the wall's far end, still behind the upright box round it.
        Assert.False(buffer.Hides(Box(new Vector3(-9f, 1f, 60f), Vector3.One)));
        var upright = new OcclusionBuffer();
        upright.Begin(new Vector3(0f, 2f, 0f), Quaternion.Identity, 60f, 16f / 9f, 0.1f);
        upright.AddOccluder(new MeshBounds(new Vector3(-4.42f, 0f, 25.58f), new Vector3(4.42f, 10f, 34.42f)));
        Assert.True(upright.Hides(Box(new Vector3(-9f, 1f, 60f), Vector3.One)));
    }
}
