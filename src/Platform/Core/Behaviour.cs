using System.Collections;

namespace ConcreteCrown.Platform.Core;

/// <summary>
/// Game logic attached to an object. Override the steps you need; the engine calls only the
/// steps a type overrides. Every step runs on the main thread, and an exception thrown by one is
/// reported with the object's name while the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal List<Coroutine>? coroutines;

    /// <summary>Slots of this behaviour in the engine's per-step lists (-1 when absent).</summary>
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    internal bool awoken;
    internal bool awakePending;
    internal bool started;
    internal bool startQueued;
    internal bool registered;

    // Switched on while the lifecycle holds a scene's start back: joins the steps when it lets go.
    internal bool heldBack;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAlive(this) && GameObject.ActiveInHierarchy) Engine.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, awake and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => registered;

    /// <summary>Creation: once, when the object is first active after the behaviour is added.</summary>
    protected virtual void Awake() { }

    /// <summary>Activation: each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>First frame: once, before the behaviour's first per-frame step.</summary>
    protected virtual void Start() { }

    /// <summary>Per frame.</summary>
    protected virtual void Update() { }

    /// <summary>Per physics step (fixed time step).</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>After every behaviour's per-frame step and the timed sequences.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Deactivation: when disabled, when the object goes inactive, and before destruction.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Destruction: once, for a behaviour that was created.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>After a physics step: a collider of this object and <paramref name="other"/> began to overlap, one of them a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After each physics step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>After the physics step in which the overlap ended, or after the next one when a side was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>After a physics step: a collider of this object began to touch another. The argument is reused; copy what you keep.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After each physics step while the touch lasts and either side is awake.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>After the physics step in which the touch ended, or after the next one when a side was disabled, deactivated or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    // The engine's way in to the steps, which stay protected for the behaviours themselves.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);

    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    /// <summary>Runs a timed sequence owned by this behaviour. It runs at once until its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Engine.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Engine.Current.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Engine.Current.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless operation <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Schedule(this, methodName, delay, repeatRate: 0f);

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Current.Invokes.Schedule(this, methodName, delay, MathF.Max(repeatRate, 1e-4f));

    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsScheduled(this, methodName);

    public bool IsInvoking() => Engine.Current.Invokes.IsScheduled(this, null);
}
