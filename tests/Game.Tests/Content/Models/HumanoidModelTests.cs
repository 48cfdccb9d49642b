/*
 * Builds people from character looks and checks the bone tree, the mesh on each bone, the body's
 * height and facing, how far looks vary, and that copies share meshes. Looks supplies plain text
 * ids, LookOf turns an id back into a look and Spawn builds a fresh root object from it. xUnit
 * creates a new instance for each test case, so each case starts with its own headless host and
 * disposes it at the end.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Content.Models;

public sealed class HumanoidModelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each id is a kind, a space, then a name or number. LookOf splits on the space and reads just
    /// the second word, so a playable name has to be a single word to be found again.
    /// </summary>
    public static TheoryData<string> Looks
    {
        get
        {
            var data = new TheoryData<string>();
            foreach ((string name, _) in CharacterModels.Playable) data.Add("playable " + name);
            foreach (string s in new[] { "civilian 1", "civilian 42", "gangster 3", "soldier 5", "police 8", "keeper 0" }) data.Add(s);
            return data;
        }
    }

    /// <summary>
    /// "civilian 42" splits into the kind "civilian" and the seed 42. "keeper 0" falls to the
    /// default arm, which ignores the number, and so would a misspelt kind.
    /// </summary>
    private static CharacterLook LookOf(string id)
    {
        string[] parts = id.Split(' ');
        return parts[0] switch
        {
            "playable" => CharacterModels.PlayableLook(parts[1]),
            "civilian" => CharacterModels.Civilian(int.Parse(parts[1])),
            "gangster" => CharacterModels.Gangster(int.Parse(parts[1])),
            "soldier" => CharacterModels.Soldier(int.Parse(parts[1])),
            "police" => CharacterModels.Police(int.Parse(parts[1])),
            _ => CharacterModels.StoreKeeper,
        };
    }

    private static GameObject Spawn(CharacterLook look)
    {
        var root = new GameObject("Person");
        HumanoidModel.Build(root, look);
        return root;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_bone_hangs_under_its_parent_and_carries_its_own_part(string id)
    {
        GameObject root = Spawn(LookOf(id));
        foreach ((string bone, string? parent) in HumanoidBones.Hierarchy)
        {
            Transform? t = root.Transform.FindDeep(bone);
            Assert.NotNull(t);
            // A bone listed without a parent must hang directly from the root, so the root's own
            // name takes the missing parent's place in the comparison.
            Assert.Equal(parent ?? root.Name, t!.Parent!.GameObject.Name);
            // The weapon socket leaves the loop only after its parent was checked: its place in
            // the tree matters, but no mesh is asked of it.
            if (bone == HumanoidBones.WeaponSocket) continue;
            Transform? part = t.Find(bone + HumanoidModel.MeshSuffix);
            Assert.NotNull(part);
            MeshRenderer? r = part!.GameObject.GetComponent<MeshRenderer>();
            Assert.NotNull(r);
            Assert.True(r!.Mesh!.TriangleCount > 0);
        }
        Assert.NotNull(root.GetComponent<RenderGroup>());
        Assert.NotNull(root.GetComponent<BlobShadow>());
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.9f)]
    [InlineData(1.06f)]
    public void The_body_stands_on_its_root_and_is_as_tall_as_its_look_says(float height)
    {
        // Hair or a hat would raise the top of the bounds, so both are taken off before the height
        // is measured.
        GameObject root = Spawn(CharacterModels.Civilian(5) with { Height = height, Headwear = Headwear.None, HairStyle = HairStyle.Bald });
        root.Transform.Position = new Vector3(10, 2, 30);
        MeshBounds all = Union(root);
        Assert.InRange(all.Min.Y, 1.95f, 2.02f);
        // The root stands at Y 2, hence the subtraction. A look of height 0.9 must measure 1.55 to
        // 1.67 m and one of 1.06 must measure 1.82 to 1.97 m, so a build that ignored the height
        // would fail.
        Assert.InRange(all.Max.Y - 2f, 1.72f * height, 1.86f * height);
        // Facing +Z: the nose is in front of the back of the head.
        Transform head = root.Transform.FindDeep(HumanoidBones.Head)!;
        Assert.True(head.Find(HumanoidBones.Head + HumanoidModel.MeshSuffix)!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds.Max.Z > 30.09f);
    }

    [Fact]
    public void Seeded_civilians_vary_and_the_same_seed_gives_the_same_look()
    {
        var keys = Enumerable.Range(0, 30).Select(i => CharacterModels.Civilian(i).Key).ToList();
        Assert.True(keys.Distinct().Count() >= 28, "civilians repeat their looks too often");
        Assert.Equal(CharacterModels.Civilian(12), CharacterModels.Civilian(12));
        // Thirty different keys could still differ in colour alone, so the spread of the Build
        // values is checked separately.
        Assert.True(Enumerable.Range(0, 30).Select(i => CharacterModels.Civilian(i).Build).Max() - Enumerable.Range(0, 30).Select(i => CharacterModels.Civilian(i).Build).Min() > 0.2f);
    }

    [Fact]
    public void The_playable_characters_are_told_apart_by_name_and_look()
    {
        Assert.True(CharacterModels.Playable.Count >= 4);
        Assert.Equal(CharacterModels.Playable.Count, CharacterModels.Playable.Select(p => p.Name).Distinct().Count());
        // A jacket hides the shirt, so the shirt counts only for a character without one.
        Assert.Equal(CharacterModels.Playable.Count, CharacterModels.Playable.Select(p => p.Look.Jacket ?? p.Look.Shirt).Distinct().Count());
        Assert.Throws<ArgumentException>(() => CharacterModels.PlayableLook("Nobody"));
    }

    [Fact]
    public void Copies_of_one_look_share_their_meshes()
    {
        GameObject a = Spawn(CharacterModels.StoreKeeper), b = Spawn(CharacterModels.StoreKeeper);
        Mesh? headA = a.Transform.FindDeep(HumanoidBones.Head + HumanoidModel.MeshSuffix)!.GameObject.GetComponent<MeshRenderer>()!.Mesh;
        Mesh? headB = b.Transform.FindDeep(HumanoidBones.Head + HumanoidModel.MeshSuffix)!.GameObject.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(headA, headB);
    }

    private static MeshBounds Union(GameObject root)
    {
        MeshRenderer[] rs = root.GetComponentsInChildren<MeshRenderer>();
        // Starting from a real renderer keeps the world origin out of the union; a box begun at
        // the origin would pull the lowest Y down to 0 in the height test. A root without
        // renderers fails here.
        MeshBounds u = rs[0].WorldBounds;
        foreach (MeshRenderer r in rs) u = u.Encapsulate(r.WorldBounds);
        return u;
    }
}
