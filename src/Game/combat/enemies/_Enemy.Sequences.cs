/*
 * Runs the soldier's timed behaviour as coroutines, from the calm walk to the combat loops, and
 * takes its hits and its death. The calm setup starts Roaming; getAlert stops it and starts the
 * loop that fits the group name. A loop sets CurrentBehave, the pose and IsShoot and then waits,
 * while Update does the aiming and firing between its steps. A hit goes through damageHit, which
 * can pass the alarm on and, at no health left, calls Die to stop the coroutines and destroy the
 * soldier.
 */
using System.Collections;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

// The calm route and the four combat loops; each restarts itself until the soldier dies.
public sealed partial class _Enemy
{
    private IEnumerator Roaming()
    {
        while (true)
        {
            stoped();
            yield return EnemyWaits.WholeSeconds(2, 4);
            walking();
            yield return EnemyWaits.WholeSeconds(3, 5);
            walking();
        }
    }

    /// <summary>"Chiefs": run to the next alert point and shoot, reload, take cover, again.</summary>
    private IEnumerator _reload_and_shoot()
    {
        while (true)
        {
            CurrentBehave = Behave.Select;
            stoped();
            SetPose(0.1f);
            // From here Update does the work: it holds fire while the soldier runs, and on arrival
            // stops it and raises IsShoot through aimingToPlayer.
            CurrentBehave = Behave.AIMING_PLAYER;
            runing();
            yield return EnemyWaits.WholeSeconds(4, 6);
            defaultAnim();
            Anim?.SetBool(IsShoot, false);
            // Update has no case for Select, so nothing raises IsShoot again during the reload.
            CurrentBehave = Behave.Select;
            PlayRandom(audioSouce, ReloadSound);
            Anim?.SetTrigger(ReloadTrg);
            yield return EnemyWaits.Seconds(1f);
            LerpPose();
            yield return EnemyWaits.WholeSeconds(2, 4);
            stoped();
            SetPose(0.1f);
            runing();
            CurrentBehave = Behave.AIMING_PLAYER;
            yield return EnemyWaits.WholeSeconds(3, 5);
            ReloadStep();
            yield return EnemyWaits.Seconds(1f);
            LerpPose();
            yield return EnemyWaits.WholeSeconds(2, 3);
        }
    }

    /// <summary>"Soldiers": run through the alert points shooting from each; past the last one, crouch and shoot.</summary>
    private IEnumerator _roaming_standing_shooting()
    {
        while (true)
        {
            // Tested only at the head of a cycle, and a full cycle can hand out two points. With
            // three alert points, the first cycle takes two, the second takes the last and sets
            // canCrouch, and the third crouches. Without alert points the flag stays as it was
            // set.
            if (!canCrouch)
            {
                stoped();
                SetPose(0.1f);
                runing();
                CurrentBehave = Behave.AIMING_PLAYER;
                yield return EnemyWaits.WholeSeconds(5, 8);
                ReloadStep();
                yield return EnemyWaits.Seconds(1f);
                LerpPose();
                yield return EnemyWaits.Seconds(1f);
                SetPose(0.1f);
                runing();
                CurrentBehave = Behave.AIMING_PLAYER;
                yield return EnemyWaits.WholeSeconds(6, 10);
                ReloadStep();
                yield return EnemyWaits.Seconds(1f);
                LerpPose();
                yield return EnemyWaits.WholeSeconds(5, 6);
            }
            else
            {
                Anim?.SetBool(IsShoot, false);
                CurrentBehave = Behave.Select;
                LerpPose();
                yield return EnemyWaits.WholeSeconds(4, 6);
                stoped();
                SetPose(0.1f);
                CurrentBehave = Behave.Crouching;
                // In Crouching, Update only aims, so the loop has to raise IsShoot itself, and
                // after stoped, which clears it.
                Anim?.SetBool(IsShoot, true);
                yield return EnemyWaits.WholeSeconds(4, 5);
                // The wait for this reload is the one at the head of the next crouching cycle.
                ReloadStep();
            }
        }
    }

    /// <summary>"Rangers" and "RoofTarget": stand and shoot, reload, again.</summary>
    private IEnumerator _standing_shooting()
    {
        while (true)
        {
            Anim?.SetBool(IsShoot, false);
            stoped();
            SetPose(0.1f);
            // Has to follow stoped, which clears the flag; the StandingRoof aiming does not raise
            // it.
            Anim?.SetBool(IsShoot, true);
            CurrentBehave = Behave.StandingRoof;
            yield return EnemyWaits.WholeSeconds(4, 5);
            if (audioSouce is not null && !audioSouce.IsPlaying) PlayRandom(audioSouce, ReloadSound);
            Anim?.SetBool(IsShoot, false);
            Anim?.SetTrigger(ReloadTrg);
            yield return EnemyWaits.Seconds(1f);
            LerpPose();
            // Whole numbers give a pause of 0 to 4 seconds, as the upper bound is left out.
            yield return EnemyWaits.Seconds(GameRandom.Range(0, 5));
        }
    }

    /// <summary>"rocketLauncher": shoulder the launcher, aim, and fire a rocket at the end of each aim when the way is clear.</summary>
    private IEnumerator RocketLauncherBehaviour()
    {
        while (true)
        {
            // In STANDING, Update keeps the soldier and its muzzle turned to the player through
            // the whole cycle.
            CurrentBehave = Behave.STANDING;
            yield return EnemyWaits.Seconds(1f);
            stoped();
            Anim?.SetTrigger(ReloadTrg);
            yield return EnemyWaits.Seconds(3f);
            SetPose(0.5f);
            yield return EnemyWaits.Seconds(0.2f);
            yield return EnemyWaits.WholeSeconds(3, 4);
            // Ends only on exact equality, so it relies on MoveTowards landing on the target
            // itself. From 0 with frames of 0.02 s the steps are 0.2 and then 0.3.
            while (smoothDelta != 0.3f)
            {
                SmoothPoseTowards(0.3f);
                yield return null;
            }
            yield return EnemyWaits.WholeSeconds(7, 11);
            TryFireRocket();
            while (smoothDelta != 0.4f)
            {
                SmoothPoseTowards(0.4f);
                yield return null;
            }
            yield return EnemyWaits.Seconds(GameRandom.Range(0.5f, 2f));
            // A second chance when the first try was blocked. After a rocket has left, the default
            // interval of 4 seconds outlasts the pause of at most 2, so this try is normally
            // refused.
            TryFireRocket();
        }
    }

    /// <summary>Fires a rocket if one is loaded, the last was long enough ago and nothing stands between it and the player.</summary>
    public bool TryFireRocket()
    {
        if (rocket is null || dead || Time.Elapsed < nextRocket) return false;
        Transform? muzzle = rocketSpawnPoint ?? bulletSpawnPoint;
        if (muzzle is null || !CanSeePlayer()) return false;
        // The interval starts only when a rocket leaves; a refused try costs no time.
        nextRocket = Time.Elapsed + rocketInterval;
        RocketsFired++;
        System.Numerics.Vector3 from = muzzle.Position;
        // Aims 0.4 below the head point.
        System.Numerics.Vector3 to = AimPoint() - new System.Numerics.Vector3(0f, 0.4f, 0f) - from;
        EnemyRounds.Current.Fire(rocket, from, Axes.LookRotation(System.Numerics.Vector3.Normalize(to)), Transform);
        audioController?.PlayOneShot(SoundLibrary.Get(SoundLibrary.Rocket), 0.8f);
        Effects.Play(EffectNames.Smoke, from, muzzle.Forward);
        return true;
    }

    private void SmoothPoseTowards(float target)
    {
        smoothDelta = Axes.MoveTowards(smoothDelta, target, 10f * Time.DeltaTime);
        Anim?.SetFloat(StandingPose, smoothDelta);
    }

    /// <summary>
    /// Leaving the aiming behaviour along with IsShoot keeps Update from raising the flag again.
    /// The reload sound is skipped while the source still plays another clip.
    /// </summary>
    private void ReloadStep()
    {
        Anim?.SetBool(IsShoot, false);
        CurrentBehave = Behave.Select;
        if (audioSouce is not null && !audioSouce.IsPlaying) PlayRandom(audioSouce, ReloadSound);
        Anim?.SetTrigger(ReloadTrg);
    }

    private void LerpPose() => SetPose(Axes.Lerp(0.1f, 0.8f, Time.Elapsed));

    private void SetPose(float value) => Anim?.SetFloat(StandingPose, value);

    /// <summary>A hit for <paramref name="amount"/>: the first hit on any set-up soldier raises the alarm for all.</summary>
    public void damageHit(float amount)
    {
        GetAlert = false;
        Anim?.SetTrigger(HitTrg);
        PlayRandom(audioSouce, HitSound);
        Health -= amount;
        SetFill();
        if (!dead) CanvasObject?.SetActive(true);
        // True only between setup and this soldier's first alert, so later hits skip the search of
        // the scene. The soldier finds itself too, and its own getAlert clears the flag.
        if (canAlertOther)
        {
            foreach (_Enemy soldier in GameObject.FindObjectsOfType<_Enemy>()) soldier.getAlert();
        }
        // The dead check keeps further hits from reporting a second kill. A hit of 25 at health 10
        // leaves -15, which is set back to 0 before the bar is filled again.
        if (Health <= 0f && !dead)
        {
            Health = 0f;
            SetFill();
            // Switched off first, so defaultAnim skips the agent when Die calls it.
            if (navAgent is not null) navAgent.Enabled = false;
            Die();
        }
    }

    private void Die()
    {
        dead = true;
        defaultAnim();
        // The soldier's own source goes with it this frame; the cry is left where it fell.
        if (DeadSound.Count > 0) AudioSource.PlayClipAtPoint(DeadSound[GameRandom.Range(0, DeadSound.Count)], Transform.Position);
        // A first hit that kills has just started a combat loop and queued a shout; both are
        // dropped here, as is a setup still waiting.
        StopAllCoroutines();
        CancelInvoke();
        RZ_GameController.Instance?.EnemyDead(RZ.Type.Terrorist);
        // Set after defaultAnim, which needs it unset; from here the postures refuse and Update
        // returns early.
        Anim?.SetBool(IsDead, true);
        CanvasObject?.SetActive(false);
        enemyRagdoll?.Spawn(Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
