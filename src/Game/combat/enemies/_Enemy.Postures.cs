/*
 * Turns a wanted posture into animator values and orders to the navigation agent, and keeps the
 * soldier's aim on the player. The calm setup and the combat loops call the postures as they
 * change step, while Update calls stoped and the aiming methods from frame to frame. Both sides
 * meet in the animator's IsShoot flag, which Update reads to fire: standing still clears it and
 * aimingToPlayer raises it. Walking and running also hand the agent its next route point, so a
 * repeated call can move the route on.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

// Postures, aiming and the route points: each posture leaves a dead soldier as it lies.
public sealed partial class _Enemy
{
    public void standing()
    {
        if (!Alive()) return;
        StopAgent();
        StandStill();
        Anim!.SetFloat(InputMagnitude, 0.5f);
        Anim.SetBool(IsStopRU, true);
        Anim.SetBool(IsStopLU, true);
        if (StandingAnim.Count == 0) return;
        // A fixed index is clamped into the list, so 7 with three poses takes the last one, index
        // 2.
        int i = randomStanding ? GameRandom.Range(0, StandingAnim.Count) : Math.Clamp(indexOfStandingAnim, 0, StandingAnim.Count - 1);
        Anim.SetFloat(StandingPose, StandingAnim[i]);
    }

    /// <summary>
    /// Update calls this on each frame a soldier in AIMING_PLAYER has arrived. It clears IsShoot,
    /// so aimingToPlayer has to come after it to raise the flag again.
    /// </summary>
    public void stoped()
    {
        if (!Alive()) return;
        if (navAgent is not null && navAgent.IsActiveAndEnabled) navAgent.IsStopped = true;
        StandStill();
        Anim!.SetFloat(InputMagnitude, 0.5f);
        Anim.SetBool(IsStopRU, true);
        Anim.SetBool(IsStopLU, true);
    }

    public void defaultAnim()
    {
        // Die calls this before it sets the animator's IsDead; in the other order this check would
        // refuse the final pose.
        if (!Alive()) return;
        if (navAgent is not null && navAgent.IsActiveAndEnabled) navAgent.IsStopped = true;
        StandStill();
        Anim!.SetFloat(InputMagnitude, 0f);
        Anim.SetFloat(StandingPose, 0f);
        Anim.SetBool(IsReload, false);
    }

    public void walking()
    {
        if (!Alive()) return;
        Move(_walkSpeedAnim);
        Anim!.SetFloat(StandingPose, 0f);
        if (navAgent is not null) navAgent.IsStopped = false;
        SetAgentWalkingPoint();
        if (navAgent is not null) navAgent.Speed = walkSpeed;
    }

    public void runing()
    {
        if (!Alive()) return;
        Move(_runSpeedAnim);
        if (navAgent is not null) navAgent.IsStopped = false;
        SetAgentAlertPoint();
        if (navAgent is not null) navAgent.Speed = runSpeed;
    }

    /// <summary>The calm look about, applied once when called.</summary>
    public void aiming()
    {
        if (Anim is null) return;
        float t = Time.Elapsed;
        // The sideways angle swings between -aimingX and aimingX, the upright one between 0 and
        // aimingY. With aimingY 30, a sine of 0 gives 15 and a sine of -1 gives 0. StandStill
        // later starts from these stored values.
        valueAimX = MathF.Sin(t) * aimingX;
        valueAimY = aimingY * (MathF.Sin(t) + 1f) * 0.5f;
        Anim.SetFloat(VerAimAngle, valueAimY);
        Anim.SetFloat(HorAimAngle, valueAimX);
    }

    public void StandingAimingToPlayer()
    {
        if (player is null || player.IsDestroyed) return;
        SetAimAngles();
        TurnTowardsPlayer();
        PointMuzzleAtHead();
    }

    public void aimingToPlayer()
    {
        if (player is null || player.IsDestroyed || Anim is null) return;
        SetAimAngles();
        PointMuzzleAtHead();
        TurnTowardsPlayer();
        AnimatorStateInfo reload = Anim.LayerCount > ReloadLayer ? Anim.GetCurrentStateInfo(ReloadLayer) : default;
        // While the reload state plays, IsShoot is left as it is, so aiming goes on but this
        // method does not start the fire again.
        if (Anim.LayerCount > ReloadLayer && reload.IsName(ReloadState) && reload.NormalizedTime > 0f) return;
        Anim.SetBool(IsShoot, true);
    }

    public void Standing_Roof_Aiming()
    {
        if (player is null || player.IsDestroyed) return;
        SetAimAngles();
        if (bulletSpawnPoint is not null)
        {
            // The aim is scattered around the player's own position, not the head, and the muzzle
            // swings towards it by a share of the way: a frame of 0.02 s covers 0.2 of the turn.
            Vector3 aim = player.Transform.Position + new Vector3(GameRandom.Value, GameRandom.Range(0f, 0.1f), GameRandom.Range(0f, 0.1f));
            Vector3 to = aim - bulletSpawnPoint.Position;
            if (to.LengthSquared() > 1e-6f)
                bulletSpawnPoint.Rotation = Quaternion.Slerp(bulletSpawnPoint.Rotation, Axes.LookRotation(Vector3.Normalize(to)), Axes.Clamp01(10f * Time.DeltaTime));
        }
        TurnTowardsPlayer();
    }

    /// <summary>Hands the agent the next point of the calm route.</summary>
    public void SetAgentWalkingPoint()
    {
        if (WalkingPoints.Count == 0 || navAgent is null) return;
        walkingIndex = Math.Clamp(walkingIndex, 0, WalkingPoints.Count - 1);
        Transform? point = WalkingPoints[walkingIndex];
        if (point is null || point.IsDestroyed) return;
        // The index already names the point after the one in use, and moves only when a new
        // destination is handed over. With three points it runs 0, 1, 2, 0.
        if (Differs(navAgent.Destination, point.Position))
        {
            navAgent.SetDestination(point.Position);
            walkingIndex = walkingIndex + 1 >= WalkingPoints.Count ? 0 : walkingIndex + 1;
        }
    }

    /// <summary>Hands the agent the next alert point; without <see cref="PingPong"/> the last one sets <see cref="canCrouch"/>.</summary>
    public void SetAgentAlertPoint()
    {
        if (AlertPoints.Count == 0 || canCrouch || navAgent is null) return;
        runningIndex = Math.Clamp(runningIndex, 0, AlertPoints.Count - 1);
        Transform? point = AlertPoints[runningIndex];
        if (point is null || point.IsDestroyed) return;
        // The flag canCrouch is set as the soldier leaves for the last point, not when it gets
        // there. With three points the third hand-over sets it, and from then on no more points
        // are given. PingPong instead starts over at the first point; it does not walk the list
        // backwards.
        if (!Differs(navAgent.Destination, point.Position)) return;
        navAgent.SetDestination(point.Position);
        if (runningIndex + 1 < AlertPoints.Count) runningIndex++;
        else if (PingPong) runningIndex = 0;
        else canCrouch = true;
    }

    // Every posture leaves the dead alone, save hiding the bar.
    private bool Alive()
    {
        // This check also guarantees the animator, which is why postures use it afterwards without
        // a null test. It reads the animator's flag, not the field dead.
        if (Anim is null) return false;
        if (!Anim.GetBool(IsDead)) return true;
        CanvasObject?.SetActive(false);
        return false;
    }

    private void StandStill()
    {
        // Once the clock has passed one second the share is 1, and both angles are written as 0.
        float toZero = Axes.Clamp01(Time.Elapsed);
        Anim!.SetFloat(VerAimAngle, Axes.Lerp(valueAimY, 0f, toZero));
        Anim.SetFloat(HorAimAngle, Axes.Lerp(valueAimX, 0f, toZero));
        Anim.SetFloat(Vertical, 0f);
        Anim.SetFloat(Horizontal, 0f);
        Anim.SetBool(IsShoot, false);
    }

    private void Move(float vertical)
    {
        Anim!.SetFloat(Vertical, vertical);
        Anim.SetFloat(Horizontal, 0f);
        Anim.SetFloat(InputMagnitude, 1f);
        Anim.SetBool(IsStopRU, false);
        Anim.SetBool(IsStopLU, false);
    }

    // The angle between the soldier's and the player's positions seen from the world's origin.
    private void SetAimAngles()
    {
        if (Anim is null || player is null) return;
        Vector3 a = Transform.Position, b = player.Transform.Position;
        float lengths = a.Length() * b.Length();
        // The clamp keeps rounding from pushing the cosine past 1, where Acos gives NaN; a
        // position at the origin counts as 0 degrees. Positions (10, 0, 0) and (10, 0, 10) give
        // 45.
        float angle = lengths < 1e-6f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Axes.Rad2Deg;
        Anim.SetFloat(VerAimAngle, angle);
        Anim.SetFloat(HorAimAngle, angle);
    }

    private void TurnTowardsPlayer()
    {
        Vector3 to = player!.Transform.Position - Transform.Position;
        // Dropping the height keeps the soldier upright when the player stands above or below it.
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Axes.LookRotation(Vector3.Normalize(to)), Axes.Clamp01(10f * Time.DeltaTime));
    }

    private void PointMuzzleAtHead()
    {
        if (bulletSpawnPoint is null || player is null) return;
        Vector3 to = AimPoint() - bulletSpawnPoint.Position;
        // Shoot sends its round along this rotation. A target within a millimetre is skipped, as
        // it has no direction to normalise.
        if (to.LengthSquared() > 1e-6f) bulletSpawnPoint.Rotation = Axes.LookRotation(Vector3.Normalize(to));
    }

    /// <summary>
    /// Points up to 0.01 apart count as the same, since the limit is on the squared distance.
    /// </summary>
    private static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) > 1e-4f;
}
