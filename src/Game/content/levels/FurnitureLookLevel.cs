using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// "FurnitureLook": the gameplay scene with the camera over the junction at the park's north-east
/// corner, looking at its street sign, fence runs and a litter bin; the fence panel nearest the
/// corner is knocked over a moment in, so standing and fallen pieces are both in view.
/// </summary>
public static class FurnitureLookLevel
{
    public const string Name = "FurnitureLook";

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(Name)) scenes.Register(Name, 99, Build);
    }

    private static void Build(Scene scene)
    {
        GameplayScene.Build(scene);
        new GameObject("FurnitureLook").AddComponent<Director>();
    }

    private sealed class Director : Behaviour
    {
        private static readonly PropKind[] Knocked = [PropKind.Fence];

        private Vector3 corner;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            CityMap? map = CityMap.Current;
            Camera? camera = Camera.Main;
            if (map == null || camera == null) return;
            CityBlock park = map.Layout.Blocks.First(b => b.Zone == BlockZone.Park);
            corner = new Vector3(park.Area.MaxX, CityLayout.CurbHeight, park.Area.MaxZ);
            if (camera.GetComponent<ThirdPersonCamera>() is { } follow) follow.Enabled = false;
            camera.Transform.Position = corner + new Vector3(5f, 7f, 9f);
            camera.Transform.LookAt(corner + new Vector3(-11f, 0f, -4f));
            StartCoroutine(KnockOver());
        }

        private System.Collections.IEnumerator KnockOver()
        {
            yield return new WaitForSeconds(0.5f);
            StreetFurniture[] pieces = GameObject.FindObjectsOfType<StreetFurniture>();
            foreach (PropKind kind in Knocked)
            {
                StreetFurniture? near = pieces.Where(f => f.kind == kind).OrderBy(f => Vector3.Distance(f.Transform.Position, corner)).FirstOrDefault();
                near?.Knock(null, -near.Transform.Forward * 9f);
            }
        }
    }
}
