using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// Takes the game camera from the third-person camera for a moment and glides it, in two seconds
/// whatever the distance, to a viewpoint: a weapon store's display while the player stands at it,
/// or a commando drop for a few seconds. While it looks away the player cannot be hurt; a timed
/// look can be cut short with the action key.
/// </summary>
public sealed class MissionCamera : Behaviour
{
    public GameObject? targetObj;
    public bool isLerp;
    public Quaternion startRotation, endRotation;
    public Vector3 startPosition, endPosition;
    public float lerpTime;

    private ThirdPersonCamera? follow;
    private VehicleCamera? vehicleFollow;

    // Which of the two steering cameras was on when the look began; that one gets the camera back.
    private bool vehicleWasSteering;
    private Transform? target;
    private Coroutine? reset;
    private bool timed;

    /// <summary>True while this behaviour steers the camera (gliding or holding a viewpoint).</summary>
    public bool IsLooking => Enabled;

    /// <summary>Glides to a placement and stays there until <see cref="EndLerp"/>.</summary>
    public void LookAtPosition(Transform target)
    {
        Begin(target);
        timed = false;
    }

    /// <summary>Glides to an object and gives the camera back after <paramref name="time"/> seconds.</summary>
    public void LookAtPosition(GameObject target, float time)
    {
        Begin(target.Transform);
        timed = true;
        reset = StartCoroutine(ResetWait(time));
    }

    /// <summary>Gives the camera back at once.</summary>
    public void EndLerp()
    {
        isLerp = false;
        timed = false;
        if (reset is not null) StopCoroutine(reset);
        reset = null;
        if (!Enabled) return;
        if (vehicleWasSteering && vehicleFollow != null) vehicleFollow.Enabled = true;
        else if (follow != null) follow.Enabled = true;
        ShieldPlayer(false);
        Enabled = false;
    }

    public IEnumerator ResetWait(float time)
    {
        yield return new WaitForSeconds(time);
        reset = null;
        EndLerp();
    }

    protected override void Awake()
    {
        follow = GetComponent<ThirdPersonCamera>();
        vehicleFollow = GetComponent<VehicleCamera>();
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.MissionCamera = this;
        Enabled = false;
    }

    protected override void Update()
    {
        if (timed && Engine.Current.Input.Actions.GetDown(InputActions.Action))
        {
            EndLerp();
            return;
        }
        if (!isLerp || target is null) return;
        lerpTime += Time.DeltaTime;
        float k = Math.Clamp(lerpTime * 0.5f, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(startRotation, endRotation, k));
        Transform.Position = Vector3.Lerp(startPosition, endPosition, k);
        if (Transform.Position == endPosition && Transform.Rotation == target.Rotation) isLerp = false;
    }

    private void Begin(Transform to)
    {
        if (reset is not null) StopCoroutine(reset);
        reset = null;
        if (!Enabled) vehicleWasSteering = vehicleFollow != null && vehicleFollow.Enabled;
        Enabled = true;
        if (follow != null) follow.Enabled = false;
        if (vehicleFollow != null) vehicleFollow.Enabled = false;
        target = to;
        targetObj = to.GameObject;
        startRotation = Transform.Rotation;
        startPosition = Transform.Position;
        endRotation = to.Rotation;
        endPosition = to.Position;
        isLerp = true;
        lerpTime = 0f;
        ShieldPlayer(true);
    }

    private static void ShieldPlayer(bool shielded)
    {
        GameObject? player = RZ_GameController.Instance?.player;
        CharacterHealth? health = player != null ? player.GetComponent<CharacterHealth>() : null;
        if (health != null) health.Invulnerable = shielded;
    }
}
