/*
 * Compares the occlusion buffer's verdicts with an independent geometric test. The occluders of
 * the built scene are drawn into a buffer for one camera view, the buffer is asked about each
 * block's bounds, and a hidden block is then sampled with PointsOn and Blocks. The buffer works on
 * scene objects while the check reads building boxes from the layout, so the two sides reach their
 * answers separately.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>
/// The city's buildings as blockers of the view: from the street whole blocks behind the first
/// row are left out, and every one left out is checked by rays from the eye to points all over
/// it, each of which must pass through another block's building on the way.
/// </summary>
public sealed class CityOcclusionTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);

    public CityOcclusionTests()
    {
        host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene => CityBuilder.Build(layout)));
        host.LoadScene("CityFixture");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last value says whether at least one block must be hidden. False demands nothing either
    /// way, so the helicopter view only checks that whatever is hidden is rightly hidden. Look
    /// directions need not have unit length, as the test normalises them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Views => new()
    {
        { "down the avenue", new Vector3(-26f, 1.8f, -150f), new Vector3(0f, 0f, 1f), true },
        { "along a cross street", new Vector3(-195f, 1.8f, -26f), new Vector3(1f, 0f, 0f), true },
        { "across a junction", new Vector3(-28f, 1.8f, -28f), new Vector3(1f, 0f, 1f), true },
        { "from a helicopter over the roofs", new Vector3(150f, 80f, -260f), new Vector3(-150f, -80f, 260f), false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void What_the_buildings_are_said_to_hide_is_hidden_behind_them(string view, Vector3 eye, Vector3 look, bool someHidden)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(eye, Axes.LookRotation(Vector3.Normalize(look)), 60f, 16f / 9f, 0.1f);
        // Every occluder has to be drawn between Begin and the first Hides call, because the
        // verdict depends on what is in the buffer by then.
        foreach (Occluder o in GameObject.FindObjectsOfType<Occluder>()) o.DrawInto(buffer);

        int hidden = 0;
        foreach (DetailLevels block in GameObject.FindObjectsOfType<DetailLevels>())
        {
            if (!buffer.Hides(block.Area)) continue;
            hidden++;
            // The block's own buildings can't count as cover: they disappear together with the
            // block, and they would wrongly hide points on its far side.
            CityBuilding[] others = [.. layout.Buildings.Where(b => !Vector3Inside(block.Area, b.Centre))];
            foreach (Vector3 point in PointsOn(block.Area))
            {
                Assert.True(others.Any(b => Blocks(b, eye, point)), $"{view}: {block.GameObject.Name} is left out, but {point} on it can be seen from {eye}");
            }
        }
        // With nothing hidden the loop asserts nothing, so this keeps the street views from
        // passing emptily.
        if (someHidden) Assert.True(hidden > 0, $"{view}: no block is left out");
    }

    private static bool Vector3Inside(MeshBounds box, Vector3 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y && p.Z >= box.Min.Z && p.Z <= box.Max.Z;

    /// <summary>A grid of points over each face of the box.</summary>
    private static IEnumerable<Vector3> PointsOn(MeshBounds box)
    {
        // Six intervals give 7 by 7 points on a face and 294 on the box, with shared edges and
        // corners repeated.
        const int n = 6;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int side = 0; side < 2; side++)
            {
                for (int i = 0; i <= n; i++)
                {
                    for (int j = 0; j <= n; j++)
                    {
                        float u = i / (float)n, v = j / (float)n;
                        Vector3 t = axis switch
                        {
                            0 => new Vector3(side, u, v),
                            1 => new Vector3(u, side, v),
                            _ => new Vector3(u, v, side),
                        };
                        // t holds fractions of the box's size per axis. Axis 0, side 1, i 3 and j
                        // 6 give (1, 0.5, 1): on the maximum X face, halfway up, at its maximum Z
                        // edge.
                        yield return box.Min + box.Size * t;
                    }
                }
            }
        }
    }

    /// <summary>Whether the building's box lies across the sight line from the eye to the point, short of the point.</summary>
    private static bool Blocks(CityBuilding building, Vector3 eye, Vector3 point)
    {
        Vector3 d = point - eye;
        // The sight line runs from 0 at the eye to 1 at the point. Enter and exit bound the part
        // of it that lies within the box on the axes handled so far; once they cross, the line
        // misses the box.
        float enter = 0f, exit = 1f;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? eye.X : a == 1 ? eye.Y : eye.Z, dir = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float min = a == 0 ? building.Min.X : a == 1 ? building.Min.Y : building.Min.Z;
            float max = a == 0 ? building.Max.X : a == 1 ? building.Max.Y : building.Max.Z;
            // A line parallel to this pair of planes can't be divided by dir. It is either between
            // them along its whole length, and the axis sets no limit, or it never is.
            if (MathF.Abs(dir) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float t0 = (min - o) / dir, t1 = (max - o) / dir;
            // A negative direction meets the maximum plane first. With o 10, min 2, max 4 and dir
            // -20, t0 is 0.4 and t1 is 0.3, so they are swapped.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        // Enter equals 1 when the box is touched only at the point itself, which hides nothing. A
        // box behind the eye has already failed, as its exit is below 0.
        return enter < 1f;
    }
}
