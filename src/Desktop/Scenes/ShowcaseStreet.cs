using System.Numerics;
using ConcreteCrown.Platform;
using PlatformColor = ConcreteCrown.Platform.Color;

namespace ConcreteCrown.Desktop;

/// <summary>A street by day to look at until the real city and menu arrive.</summary>
internal static class ShowcaseStreet
{
    public const string Name = "Street";

    public static void Build(Scene scene)
    {
        Light.CreateSun("Sun", 50f, 35f, new PlatformColor(1f, 0.95f, 0.85f), 1.0f);
        var ground = new GameObject("Ground");
        MeshRenderer.Attach(ground, new MeshBuilder().AddBox(new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 120), new PlatformColor(0.3f, 0.3f, 0.32f)).Build("Ground"));
        var b = new MeshBuilder();
        for (int i = 0; i < 8; i++) b.AddBox(new Vector3(-14, 6 + i, -40 + i * 11), new Vector3(10, 12 + i * 2, 9), PlatformColor.FromHsv(i * 40, 0.3f, 0.8f));
        MeshRenderer.Attach(new GameObject("Buildings"), b.Build("Buildings"));
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(2, 1, 6);
        MeshRenderer.Attach(ball, new MeshBuilder().AddSphere(Vector3.Zero, 1f, PlatformColor.FromHsv(10, 0.8f, 0.9f), 20, 14).Build("Ball"));
        BlobShadow.Attach(ball, 1f, 1f);

        var fx = new GameObject("Effects");
        fx.Transform.Position = new Vector3(-6, 0, 10);
        fx.AddComponent<EffectsDemo>();
        var fire = new GameObject("Fire");
        fire.Transform.Position = new Vector3(6, 0.2f, 12);
        ParticleEmitter.Attach(fire, EffectNames.Fire);
        var smoke = new GameObject("Smoke");
        smoke.Transform.Position = new Vector3(8, 0.2f, 16);
        ParticleEmitter.Attach(smoke, EffectNames.Smoke);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(4, 4, -8);
        cam.Transform.LookAt(new Vector3(0, 1, 8));
        cam.AddComponent<Camera>();
        cam.AddComponent<FreeFlyCamera>();
        MapIcon.Attach(cam, MapIconKind.Player);
        MapView map = new GameObject("Minimap").AddComponent<MapView>();
        map.Follow = cam.Transform;
        map.Size = 90f;
        MapIcon.Attach(fire, MapIconKind.Enemy);
        MapIcon.Attach(smoke, MapIconKind.Police);
        MapIcon.Attach(ball, MapIconKind.MissionPoint);
    }
}
