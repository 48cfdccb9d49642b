using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The HUD's minimap: a top-down map view that follows the player, turning with the camera, with
/// north marked on its rim and the nearest vehicle of each kind, drawn into its render target and
/// shown in the HUD's map frame.
/// </summary>
public sealed class MinimapPanel : Behaviour
{
    /// <summary>Metres of city across the map.</summary>
    public const float MapSize = 150f;

    public MapView? View;

    /// <summary>The frame's image that shows the map's picture.</summary>
    public Image? mapImage;

    /// <summary>What of the world holds still (the city), pre-drawn once for the map; null draws the world live.</summary>
    public Transform? stillWorld;

    private GameObject? followed;

    protected override void Awake()
    {
        if (View != null) return;
        var viewObject = new GameObject("MinimapView");
        View = viewObject.AddComponent<MapView>();
        View.Size = MapSize;
        View.Resolution = 256;
        View.RotateWithTarget = true;
        View.Background = new Color(0.1f, 0.12f, 0.15f, 1f);
        View.NearestOfEachGroup = true;
        View.ShowNorth = true;
    }

    protected override void Start()
    {
        if (View == null) return;
        if (mapImage != null) mapImage.Picture = View.Target.Picture;
        if (stillWorld != null) View.StillWorld = stillWorld;
    }

    protected override void LateUpdate()
    {
        if (View == null) return;
        GameObject? player = GameManager.Instance?.PlayerPreb;
        if (player == null) player = RZ_GameController.Instance?.player;
        // Up on the map is where the camera looks, on foot and in a vehicle alike.
        if (View.HeadingSource is null || !IsAlive(View.HeadingSource)) View.HeadingSource = Camera.Main?.Transform;
        if (ReferenceEquals(player, followed)) return;
        followed = player;
        View.Follow = player == null ? null : player.Transform;
        if (player != null && player.GetComponent<MapIcon>() == null) MapIcon.Attach(player, MapIconKind.Player);
    }

    /// <summary>Where the map centres now (the player, or the view's fixed centre).</summary>
    public Vector3 Centre => View == null ? Vector3.Zero : View.CurrentCentre;
}
