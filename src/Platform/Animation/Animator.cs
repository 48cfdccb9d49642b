namespace ConcreteCrown.Platform.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The game clock: stands still at time scale 0.</summary>
    Normal,

    /// <summary>The unscaled clock, for menus that animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, each
/// layer's state and normalised time, takes transitions, calls animation events on the object, and
/// poses the humanoid bones found under it. It steps once per frame after the behaviours' per-frame
/// steps, so values set there show in the same frame. A transition switches the state at once
/// (the new state's time starts at 0); only the pose blends over the transition's duration.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int RigRetryFrames = 30;

    private static readonly string[] BoneNames = Enum.GetNames<HumanoidBone>();

    private AnimatorController? controller;
    private int seenVersion = -1;
    private float[] values = [];
    private LayerRun[] runs = [];
    private HumanoidRig? rig;
    private bool rigSearched;
    private int rigRetry;
    private HumanoidPose? final;
    private int systemSlot = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            seenVersion = -1;
            values = [];
            runs = [];
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>False leaves the bones alone (the states and events still run).</summary>
    public bool ApplyPoses { get; set; } = true;

    /// <summary>The humanoid bones under this object, bound on first use (null when there are none).</summary>
    public HumanoidRig? Rig
    {
        get
        {
            // A model may be put under the animator after it starts, so a search that found
            // nothing is tried again now and then.
            if (!rigSearched || (rig is null && --rigRetry <= 0))
            {
                rigSearched = true;
                rigRetry = RigRetryFrames;
                rig = HumanoidRig.Bind(Transform);
            }
            return rig;
        }
    }

    public int LayerCount => controller?.Layers.Count ?? 0;

    internal int SystemSlot
    {
        get => systemSlot;
        set => systemSlot = value;
    }

    public void SetFloat(string name, float value)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        if (i >= 0) values[i] = controller!.Parameters[i].Type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    /// <summary>Moves a float towards <paramref name="value"/>, reaching most of the way in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        if (i < 0) return;
        float k = dampTime <= 1e-5f ? 1f : 1f - MathF.Exp(-deltaTime / dampTime);
        values[i] += (value - values[i]) * k;
    }

    public float GetFloat(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        if (i >= 0) values[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)MathF.Round(values[i]) : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Lookup(name, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    public bool HasParameter(string name) => controller is not null && controller.FindParameter(name) >= 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        Prepare();
        if ((uint)layer >= (uint)runs.Length)
        {
            Log.WarningOnce($"Animator on '{Name}' has no layer {layer}.");
            return default;
        }
        LayerRun run = runs[layer];
        AnimatorLayer l = controller!.Layers[layer];
        if (run.State < 0) return new AnimatorStateInfo(l.Name, "", "", 0f, 0f, false, 0f);
        AnimatorState s = l.States[run.State];
        return new AnimatorStateInfo(l.Name, s.Name, s.Tag, run.NormalizedTime, s.Length, s.Loop, s.Speed);
    }

    /// <summary>True while the layer's pose is still blending from its previous state.</summary>
    public bool IsInTransition(int layer)
    {
        Prepare();
        return (uint)layer < (uint)runs.Length && runs[layer].BlendDuration > 0f;
    }

    public bool HasState(int layer, string stateName) =>
        controller is not null && (uint)layer < (uint)controller.Layers.Count && controller.Layers[layer].FindState(stateName) >= 0;

    public float GetLayerWeight(int layer)
    {
        Prepare();
        return (uint)layer < (uint)runs.Length ? runs[layer].Weight : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        Prepare();
        if ((uint)layer < (uint)runs.Length) runs[layer].Weight = Axes.Clamp01(weight);
    }

    /// <summary>Switches the layer to the state at once, at <paramref name="normalizedTime"/>; playing the current state again restarts it. Layer -1 looks in every layer.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>As <see cref="Play"/>, with the pose blending over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, duration);

    /// <summary>Finds the bones again and captures a new rest pose (after the model was rebuilt).</summary>
    public void Rebind()
    {
        rig?.Restore();
        rig = null;
        rigSearched = false;
        final = null;
        foreach (LayerRun run in runs) run.DropPoses();
    }

    /// <summary>
    /// As a fresh animator: every parameter at its default, no trigger pending, every layer in its
    /// default state from the start at its own weight. For a figure taken back into use (a body
    /// that died and is sent out again) rather than made anew.
    /// </summary>
    public void ResetState()
    {
        if (!Prepare()) return;
        AnimatorController c = controller!;
        IReadOnlyList<AnimatorParameter> ps = c.Parameters;
        for (int i = 0; i < values.Length; i++) values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
        for (int i = 0; i < runs.Length; i++)
        {
            AnimatorLayer l = c.Layers[i];
            LayerRun run = runs[i];
            run.Weight = i == 0 ? 1f : l.Weight;
            run.HasOutput = false;
            if (l.States.Count > 0) Switch(run, Math.Max(0, l.DefaultState is { } d ? l.FindState(d) : 0), 0f, 0f);
        }
    }

    /// <summary>Advances the states by <paramref name="deltaTime"/> seconds and poses the bones. The engine calls it every frame.</summary>
    public void Advance(float deltaTime)
    {
        if (!Prepare()) return;
        AnimatorController c = controller!;
        float dt = float.IsFinite(deltaTime) ? MathF.Max(0f, deltaTime) : 0f;
        for (int li = 0; li < runs.Length; li++)
        {
            AnimatorLayer layer = c.Layers[li];
            LayerRun run = runs[li];
            if (run.State < 0) continue;
            AnimatorState state = layer.States[run.State];
            float speed = Speed * state.Speed * (state.SpeedParameterIndex >= 0 ? MathF.Abs(values[state.SpeedParameterIndex]) : 1f);
            float previous = run.NormalizedTime;
            // A frozen clock freezes the states too: no time, no events, no transitions.
            if (dt <= 0f) continue;
            if (speed != 0f)
            {
                run.NormalizedTime = MathF.Max(0f, previous + dt * speed / MathF.Max(state.Length, 1e-4f));
                int enteredAs = run.Entries;
                if (run.NormalizedTime > previous) FireEvents(state, previous, run.NormalizedTime, run.JustEntered, run, enteredAs);
                if (run.Entries != enteredAs) continue;
                run.JustEntered = false;
            }
            if (run.BlendDuration > 0f)
            {
                run.BlendElapsed += dt;
                if (run.BlendElapsed >= run.BlendDuration) run.BlendDuration = 0f;
            }
            AnimatorTransition? taken = ChooseTransition(layer, state, run, previous);
            if (taken is null) continue;
            for (int k = 0; k < taken.Conditions.Count; k++)
            {
                int p = taken.ParameterIndices[k];
                if (p >= 0 && c.Parameters[p].Type == AnimatorParameterType.Trigger) values[p] = 0f;
            }
            Switch(run, taken.DestinationIndex, taken.Offset, taken.Duration);
        }
        if (ApplyPoses) Pose(c);
    }

    protected override void OnEnable() => Engine.Current.GetOrAddSystem(static () => new AnimationSystem()).Add(this);

    protected override void OnDisable() => Engine.Current.GetSystem<AnimationSystem>()?.Remove(this);

    private bool Prepare()
    {
        if (controller is null) return false;
        if (seenVersion == controller.Version) return true;
        controller.Resolve();
        seenVersion = controller.Version;
        IReadOnlyList<AnimatorParameter> ps = controller.Parameters;
        if (values.Length != ps.Count)
        {
            int old = values.Length;
            Array.Resize(ref values, ps.Count);
            for (int i = old; i < ps.Count; i++) values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
        }
        if (runs.Length != controller.Layers.Count)
        {
            int old = runs.Length;
            Array.Resize(ref runs, controller.Layers.Count);
            for (int i = old; i < runs.Length; i++)
            {
                AnimatorLayer l = controller.Layers[i];
                runs[i] = new LayerRun { Weight = i == 0 ? 1f : l.Weight };
                runs[i].State = l.DefaultState is null ? -1 : l.FindState(l.DefaultState);
            }
        }
        for (int i = 0; i < runs.Length; i++)
        {
            if (runs[i].State < 0 && controller.Layers[i].States.Count > 0) runs[i].State = Math.Max(0, controller.Layers[i].DefaultState is { } d ? controller.Layers[i].FindState(d) : 0);
        }
        return true;
    }

    private int Lookup(string name, AnimatorParameterType wanted)
    {
        if (controller is null)
        {
            Log.WarningOnce($"Animator on '{Name}' has no controller; parameter '{name}' is ignored.");
            return -1;
        }
        Prepare();
        int i = controller.FindParameter(name);
        if (i < 0)
        {
            Log.WarningOnce($"Animation controller '{controller.Name}' has no parameter '{name}'.");
            return -1;
        }
        AnimatorParameterType actual = controller.Parameters[i].Type;
        bool numeric = wanted is AnimatorParameterType.Float or AnimatorParameterType.Int;
        bool fits = numeric ? actual is AnimatorParameterType.Float or AnimatorParameterType.Int : actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        if (!fits)
        {
            Log.WarningOnce($"Animation controller '{controller.Name}': parameter '{name}' is a {actual}, not a {wanted}.");
            return -1;
        }
        return i;
    }

    private void Enter(string stateName, int layer, float normalizedTime, float duration)
    {
        if (!Prepare())
        {
            Log.WarningOnce($"Animator on '{Name}' has no controller; cannot play '{stateName}'.");
            return;
        }
        AnimatorController c = controller!;
        int stateIndex = -1;
        if (layer < 0)
        {
            for (int l = 0; l < c.Layers.Count && stateIndex < 0; l++)
            {
                stateIndex = c.Layers[l].FindState(stateName);
                if (stateIndex >= 0) layer = l;
            }
        }
        else if (layer < c.Layers.Count)
        {
            stateIndex = c.Layers[layer].FindState(stateName);
        }
        if (stateIndex < 0)
        {
            Log.WarningOnce($"Animation controller '{c.Name}' has no state '{stateName}' on layer {layer}.");
            return;
        }
        Switch(runs[layer], stateIndex, float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f, duration);
    }

    private void Switch(LayerRun run, int stateIndex, float normalizedTime, float blend)
    {
        if (blend > 0f && run.HasOutput)
        {
            run.From!.CopyFrom(run.Output!);
            run.BlendDuration = blend;
            run.BlendElapsed = 0f;
        }
        else
        {
            run.BlendDuration = 0f;
        }
        run.State = stateIndex;
        run.NormalizedTime = normalizedTime;
        run.JustEntered = true;
        run.Entries++;
    }

    private AnimatorTransition? ChooseTransition(AnimatorLayer layer, AnimatorState state, LayerRun run, float previous)
    {
        if (state.AcceptsAnyStateTransitions)
        {
            IReadOnlyList<AnimatorTransition> any = layer.AnyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                AnimatorTransition t = any[i];
                if (t.DestinationIndex == run.State && !t.CanTransitionToSelf) continue;
                if (Passes(t, state, run, previous)) return t;
            }
        }
        IReadOnlyList<AnimatorTransition> own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], state, run, previous)) return own[i];
        }
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState state, LayerRun run, float previous)
    {
        if (t.DestinationIndex < 0) return false;
        if (t.HasExitTime)
        {
            float nt = run.NormalizedTime;
            if (nt < t.ExitTime) return false;
            if (state.Loop && t.ExitTime < 1f && nt - MathF.Floor(nt) < t.ExitTime && MathF.Floor(nt) == MathF.Floor(previous)) return false;
        }
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        for (int k = 0; k < t.Conditions.Count; k++)
        {
            int p = t.ParameterIndices[k];
            if (p < 0) return false;
            float v = values[p];
            float threshold = t.Conditions[k].Threshold;
            bool ok = t.Conditions[k].Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > threshold,
                AnimatorConditionMode.Less => v < threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // Each mark fires once per pass: once for a clip that plays once, once per loop for a looping one.
    private void FireEvents(AnimatorState state, float from, float to, bool includeStart, LayerRun run, int entries)
    {
        IReadOnlyList<AnimationEvent> events = state.Events;
        if (events.Count == 0) return;
        int firstLoop = (int)MathF.Floor(from);
        int lastLoop = state.Loop ? (int)MathF.Floor(to) : 0;
        if (!state.Loop && firstLoop > 0) return;
        // A frame that spans many loops (a long stall) fires the last few, not hundreds.
        firstLoop = Math.Max(firstLoop, lastLoop - 3);
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float mark = loop + events[i].Time;
                bool after = mark > from || (includeStart && mark == from);
                if (!after || mark > to) continue;
                GameObject.SendMessage(events[i].FunctionName, events[i].Argument);
                // An event that played another state, or destroyed or disabled us, ends this pass.
                if (run.Entries != entries || IsDestroyed || !Enabled) return;
            }
        }
    }

    private void Pose(AnimatorController c)
    {
        HumanoidRig? r = Rig;
        if (r is null) return;
        final ??= new HumanoidPose();
        final.Reset();
        for (int li = 0; li < runs.Length; li++)
        {
            LayerRun run = runs[li];
            AnimatorLayer layer = c.Layers[li];
            run.EnsurePoses();
            HumanoidPose output = run.Output!;
            PoseFunction? poseFunction = null;
            if (run.State >= 0)
            {
                AnimatorState s = layer.States[run.State];
                if (s.Pose is not null && !HumanoidPoses.TryGet(s.Pose, out poseFunction))
                    Log.WarningOnce($"Animation controller '{c.Name}': state '{s.Name}' shows the unknown pose '{s.Pose}'.");
                float nt = run.NormalizedTime;
                float phase = s.Loop ? nt - MathF.Floor(nt) : Axes.Clamp01(nt);
                if (poseFunction is not null)
                {
                    run.Live!.Reset();
                    poseFunction(run.Live, phase);
                }
            }
            // A layer with no pose passes on what lies below it.
            HumanoidPose target = poseFunction is not null ? run.Live! : final;
            if (run.BlendDuration > 0f) output.Blend(run.From!, target, run.BlendElapsed / run.BlendDuration);
            else output.CopyFrom(target);
            run.HasOutput = true;
            float weight = li == 0 ? 1f : run.Weight;
            if (li == 0 || layer.Mask.Count == 0)
            {
                final.Blend(final, output, weight);
                continue;
            }
            for (int b = 0; b < HumanoidPose.BoneCount; b++)
            {
                if (!layer.Mask.Contains(BoneNames[b])) continue;
                final.Rotations[b] = System.Numerics.Quaternion.Slerp(final.Rotations[b], output.Rotations[b], weight);
                if (b == (int)HumanoidBone.Hips) final.HipsOffset = System.Numerics.Vector3.Lerp(final.HipsOffset, output.HipsOffset, weight);
            }
        }
        r.Apply(final);
    }

    private sealed class LayerRun
    {
        public int State = -1;
        public float NormalizedTime;
        public bool JustEntered = true;
        public int Entries;
        public float Weight = 1f;
        public float BlendDuration;
        public float BlendElapsed;
        public bool HasOutput;
        public HumanoidPose? Live;
        public HumanoidPose? Output;
        public HumanoidPose? From;

        public void EnsurePoses()
        {
            Live ??= new HumanoidPose();
            Output ??= new HumanoidPose();
            From ??= new HumanoidPose();
        }

        public void DropPoses()
        {
            Live = Output = From = null;
            HasOutput = false;
            BlendDuration = 0f;
        }
    }
}
