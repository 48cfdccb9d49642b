using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>A player character for scenes without the full character kit: the model, a kinematic capsule, the plain walker and the vehicle entry.</summary>
public static class VehiclePlayer
{
    public static GameObject Build(string name = "Player", CharacterLook? look = null)
    {
        var player = new GameObject(name) { Tag = "Player" };
        HumanoidModel.Build(player, look ?? CharacterModels.PlayableLook(CharacterModels.Playable[0].Name));
        Animator animator = player.AddComponent<Animator>();
        animator.Controller = HumanoidController.Create();
        CapsuleCollider capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new System.Numerics.Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        Rigidbody body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        player.AddComponent<PlayerWalker>();
        player.AddComponent<BasicPlayerCharacter>();
        player.AddComponent<DriveVehicle>();
        return player;
    }
}
