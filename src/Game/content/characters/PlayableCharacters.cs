using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Characters;

/// <summary>
/// The playable characters in shop order. The shop sells them by this list and the gameplay scene
/// builds its playable characters from it, so the stored "CurrentPlayer" index means the same
/// character in both. The first one is given for free on a fresh profile.
/// </summary>
public static class PlayableCharacters
{
    public static readonly IReadOnlyList<PlayableCharacter> All =
    [
        new("Vince", "Sharp suit, cool head. Started with nothing on these streets and means to own them.", 0, CharacterModels.PlayableLook("Vince")),
        new("Rosa", "Quick on her feet and quicker with a pistol. Knows every back alley in the old town.", 2500, CharacterModels.PlayableLook("Rosa")),
        new("Marcus", "A wall of a man. Nobody in the docks argues with him twice.", 5000, CharacterModels.PlayableLook("Marcus")),
        new("Dmitri", "Came over with a reputation and a grudge. Drives like the police are always behind.", 8000, CharacterModels.PlayableLook("Dmitri")),
    ];

    /// <summary>The index of the character with that name (any letter case), or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    /// <summary>Builds one character's model under a parent: a rig of named bones standing at its feet, facing +Z.</summary>
    public static GameObject BuildModel(int index, Transform? parent)
    {
        PlayableCharacter c = All[index];
        var root = new GameObject(c.Name, parent);
        HumanoidModel.Build(root, c.Look);
        return root;
    }

    /// <summary>Every character's model in list order, for a scene's list of playable characters.</summary>
    public static List<GameObject> BuildModels(Transform? parent)
    {
        var models = new List<GameObject>(All.Count);
        for (int i = 0; i < All.Count; i++) models.Add(BuildModel(i, parent));
        return models;
    }
}
