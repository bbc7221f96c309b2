/*
 * Runs one object's animation state machine and writes the resulting pose to its bones. Parameter
 * access, Play, CrossFade and Evaluate first go through Bind, which fetches the controller's
 * shared Compiled form, sizes the arrays owned by this animator and applies a pending reset, so
 * they work before the first frame. Evaluate, called by AnimationSystem, then advances time, fires
 * clip events, tries transitions and ends in Pose. Parameter setters only store values;
 * transitions test them during Evaluate. The current state is cur, and next is 0 or more only
 * while a blend runs.
 */
using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones found by name under this object. Each frame
/// (after navigation) it advances the states, takes at most one transition, fires clip events and
/// poses the bones: rest pose plus the weighted offsets of the playing clips. Parameters that the
/// controller does not declare log one warning per name and are ignored. Only layer 0 exists.
/// Evaluation allocates nothing.
/// </summary>
public sealed class Animator : Behaviour, ISystemMember
{
    public AnimatorController? controller;
    public float speed = 1f;
    /// <summary>Off (the default): an animator switched off and on again starts over at the default state with default parameters.</summary>
    public bool keepAnimatorStateOnDisable;

    /// <summary>Clip events: (animator, function name), as the clip's normalized time passes the event.</summary>
    public event Action<Animator, string>? animationEvent;

    internal int systemIndex = -1;
    int ISystemMember.SystemIndex { get => systemIndex; set => systemIndex = value; }

    /// <summary>
    /// The controller the arrays below were built for. Together with boundChange it lets Bind
    /// notice both a swapped controller and an edited one.
    /// </summary>
    AnimatorController? bound;
    int boundChange = -1;
    AnimatorController.Compiled? c;
    /// <summary>
    /// Both arrays are indexed by parameter index. Floats live in fvals; ints, bools and triggers
    /// live in ivals, the last two as 0 or 1.
    /// </summary>
    float[] fvals = Array.Empty<float>();
    int[] ivals = Array.Empty<int>();
    /// <summary>
    /// Runs parallel to the compiled bone names, as do the rest and acc arrays. An entry is null
    /// when no object of that name was found.
    /// </summary>
    Transform?[] bones = Array.Empty<Transform?>();
    Vector3[] restPos = Array.Empty<Vector3>(), restScale = Array.Empty<Vector3>();
    Quaternion[] restRot = Array.Empty<Quaternion>();
    /// <summary>
    /// Weighted offsets summed during one Pose call. Rotations are summed as Euler angles and
    /// scales as offsets from 1, so all zeros means the rest pose.
    /// </summary>
    Vector3[] accRot = Array.Empty<Vector3>(), accPos = Array.Empty<Vector3>(), accScale = Array.Empty<Vector3>();
    // What was warned about, so each fault is logged once; the message is only made the first time.
    HashSet<(byte kind, string? text, int number)>? warned;
    /// <summary>
    /// Asks the next Bind to return to the default state and parameters, even when the controller
    /// has not changed.
    /// </summary>
    bool needsReset = true;

    /// <summary>
    /// Indices into the compiled states: cur is -1 when the controller has no states, next is -1
    /// when no blend is running.
    /// </summary>
    int cur = -1, next = -1;
    float curTime, nextTime;          // seconds into the state
    float transElapsed, transDuration;

    /// <summary>
    /// The hash that identifies a state or parameter name (FNV-1a over UTF-16 code units). Use it with
    /// the int overloads and to compare with <see cref="AnimatorStateInfo.shortNameHash"/>.
    /// </summary>
    public static int StringToHash(string name)
    {
        // The multiply is meant to wrap, and a hash above int.MaxValue becomes a negative int; a
        // checked context would throw for either. Null hashes like an empty name.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name ?? "") { h ^= ch; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters -------------------------------------------------------------------------

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) fvals[i] = value; }
    /// <summary>
    /// The id in the int overloads is a StringToHash value, not the parameter's position in the
    /// controller.
    /// </summary>
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) fvals[i] = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? fvals[i] : 0f; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? fvals[i] : 0f; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) ivals[i] = value ? 1 : 0; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) ivals[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool); return i >= 0 && ivals[i] != 0; }
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool); return i >= 0 && ivals[i] != 0; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) ivals[i] = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) ivals[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? ivals[i] : 0; }
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? ivals[i] : 0; }
    /// <summary>Sets a trigger: it stays set until a transition that tests it fires (which clears it) or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) ivals[i] = 1; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) ivals[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) ivals[i] = 0; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) ivals[i] = 0; }
    /// <summary>Whether a trigger is still waiting to be consumed.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); return i >= 0 && ivals[i] != 0; }

    /// <summary>
    /// Checks the name only, whatever the type, and logs nothing when it is missing.
    /// </summary>
    public bool HasParameter(string name) => Bind() && c!.paramIndex.ContainsKey(name ?? "");

    /// <summary>
    /// Turns a name into an index for fvals or ivals, or -1 when the caller must ignore the access.
    /// Binding comes first so that a pending reset happens before a setter writes; otherwise the
    /// reset would later overwrite the new value with the default.
    /// </summary>
    int Param(string name, AnimatorControllerParameterType type)
    {
        if (!Bind()) { if (FirstWarning(0, null)) Log.Warning($"Animator on '{gameObject.name}' has no controller; parameter '{name}' is ignored"); return -1; }
        if (name is null || !c!.paramIndex.TryGetValue(name, out int i)) { if (FirstWarning(1, name ?? "")) Log.Warning($"Animator on '{gameObject.name}': parameter '{name}' does not exist"); return -1; }
        return CheckType(i, type, name);
    }

    /// <summary>
    /// Same contract as the name overload, but a missing controller is reported as an unknown hash.
    /// </summary>
    int Param(int id, AnimatorControllerParameterType type)
    {
        if (!Bind() || !c!.paramByHash.TryGetValue(id, out int i)) { if (FirstWarning(2, null, id)) Log.Warning($"Animator on '{gameObject.name}': parameter hash {id} does not exist"); return -1; }
        return CheckType(i, type, null);
    }

    /// <summary>
    /// Types must match exactly, with no conversion: GetFloat on an Int parameter warns and yields
    /// 0. The requested type is part of the warning key, so each wrong type used on a parameter is
    /// reported once.
    /// </summary>
    int CheckType(int i, AnimatorControllerParameterType type, string? name)
    {
        if (c!.paramTypes[i] == type) return i;
        name ??= bound!.parameters[i].name;
        if (FirstWarning(3, name, (int)type)) Log.Warning($"Animator on '{gameObject.name}': parameter '{name}' is a {c.paramTypes[i]}, not a {type}");
        return -1;
    }

    /// <summary>
    /// Add returns true only for a key not seen before. The kind keeps different faults on the same
    /// name apart, and the set outlives rebinding, so a fault is not logged again after a
    /// controller swap.
    /// </summary>
    bool FirstWarning(byte kind, string? text, int number = 0) => (warned ??= new()).Add((kind, text, number));

    // ---- states -----------------------------------------------------------------------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Info(layerIndex, cur, curTime);

    /// <summary>The state being blended in, while <see cref="IsInTransition"/>; default otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => next >= 0 ? Info(layerIndex, next, nextTime) : default;

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && next >= 0;

    /// <summary>Name of the current state of the layer ("" without a controller or for layers other than 0).</summary>
    public string CurrentStateName(int layerIndex = 0) => layerIndex == 0 && Bind() && cur >= 0 ? c!.states[cur].name : "";

    /// <summary>
    /// Normalized time is not wrapped here: 2.5 seconds into a looping state of length 1 reports
    /// 2.5, meaning two full passes and a half.
    /// </summary>
    AnimatorStateInfo Info(int layer, int state, float time)
    {
        if (layer != 0 || !Bind() || state < 0) return default;
        var s = c!.states[state];
        float len = Length(state);
        return new AnimatorStateInfo(s.name, c.shortHash[state], c.fullHash[state], time / len, len, s.speed, Loops(state));
    }

    /// <summary>Jumps to a state now, without a blend (<paramref name="normalizedTime"/> into it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!Bind()) { if (FirstWarning(0, null)) Log.Warning($"Animator on '{gameObject.name}' has no controller; Play('{stateName}') is ignored"); return; }
        if (stateName is null || !c!.stateIndex.TryGetValue(stateName, out int s)) { if (FirstWarning(4, stateName)) Log.Warning($"Animator on '{gameObject.name}': state '{stateName}' does not exist"); return; }
        // Converts the fraction to seconds, so 0.5 into a state of length 2 starts at 1 second.
        // NaN or infinity starts at 0, as it would otherwise stay in curTime and spoil later
        // poses.
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime * Length(s) : 0f);
    }

    /// <summary>Blends from the current state to <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (!Bind() || stateName is null || !c!.stateIndex.TryGetValue(stateName, out int s)) { if (FirstWarning(4, stateName)) Log.Warning($"Animator on '{gameObject.name}': state '{stateName}' does not exist"); return; }
        StartTransition(s, duration);
    }

    /// <summary>Back to the default state and default parameters, bones at rest.</summary>
    public void Rebind()
    {
        bound = null;
        needsReset = true;
        Bind();
    }

    /// <summary>
    /// Binding here captures the bones' rest pose before the first evaluation. With
    /// keepAnimatorStateOnDisable set, state and parameters carry over unless the controller was
    /// swapped or marked changed meanwhile, since Bind then resets them anyway.
    /// </summary>
    protected internal override void OnEnable()
    {
        World.GetSystem<AnimationSystem>().Register(this);
        if (!keepAnimatorStateOnDisable) needsReset = true;
        Bind();
    }

    /// <summary>
    /// Uses the Try lookup so that disabling also works when the system is not there. The bones
    /// keep their last pose.
    /// </summary>
    protected internal override void OnDisable()
    {
        World.TryGetSystem<AnimationSystem>()?.Unregister(this);
    }

    /// <summary>
    /// Brings the animator in line with its controller and returns whether there is one to use. The
    /// usual case is the cheap comparison in the middle; a new or changed controller rebuilds the
    /// arrays, finds the bones again and resets state and parameters.
    /// </summary>
    bool Bind()
    {
        var ctrl = controller;
        if (ctrl is null)
        {
            // The controller was taken away: the bones go back to rest once, and clearing bound
            // makes a later assignment rebuild everything.
            if (bound is not null) { RestoreRest(); bound = null; c = null; }
            return false;
        }
        if (ReferenceEquals(ctrl, bound) && boundChange == ctrl.changeCount && c is not null)
        {
            if (needsReset) ResetState();
            return true;
        }
        // Has to run before the arrays are replaced, while bones and rest values still belong
        // together. The rest pose captured below would otherwise include the old controller's
        // animation.
        if (bound is not null) RestoreRest();
        bound = ctrl;
        boundChange = ctrl.changeCount;
        c = ctrl.Compile();
        int pn = c.paramTypes.Length;
        fvals = new float[pn];
        ivals = new int[pn];
        int bn = c.bones.Length;
        bones = new Transform?[bn];
        restPos = new Vector3[bn]; restScale = new Vector3[bn]; restRot = new Quaternion[bn];
        accRot = new Vector3[bn]; accPos = new Vector3[bn]; accScale = new Vector3[bn];
        // Each bone is the object itself or the first of that name depth first below it, found in
        // one walk of the model (a search per bone walked it once for each).
        var root = transform;
        int missing = bn;
        // The object itself is tried first, so it wins over a descendant with the same name.
        if (c.boneIndex.TryGetValue(root.gameObject.name, out int self)) { bones[self] = root; missing--; }
        if (missing > 0) FindBones(root, ref missing);
        for (int i = 0; i < bn; i++)
        {
            var t = bones[i];
            if (t is null) continue;
            restPos[i] = t.localPosition; restRot[i] = t.localRotation; restScale[i] = t.localScale;
        }
        ResetState();
        return true;
    }

    /// <summary>
    /// Visits a child before that child's own children, and keeps the first match because a filled
    /// slot is not overwritten. The shared missing count ends the whole walk as soon as the last
    /// bone is found.
    /// </summary>
    void FindBones(Transform under, ref int missing)
    {
        var kids = under.children;
        for (int k = 0; k < kids.Count && missing > 0; k++)
        {
            var t = kids[k];
            if (c!.boneIndex.TryGetValue(t.gameObject.name, out int i) && bones[i] is null) { bones[i] = t; missing--; }
            FindBones(t, ref missing);
        }
    }

    /// <summary>
    /// Puts parameters, bones and state back to their starting values. It relies on bound and c
    /// being set, so it is reached only through Bind.
    /// </summary>
    void ResetState()
    {
        needsReset = false;
        var ctrl = bound!;
        // The second bound covers a parameter list that was shortened without MarkChanged, where
        // the compiled count would run past its end.
        for (int i = 0; i < c!.paramTypes.Length && i < ctrl.parameters.Count; i++)
        {
            var p = ctrl.parameters[i];
            fvals[i] = p.defaultFloat;
            // Triggers start unset whatever default was declared. Floats also get 0 here, which
            // does no harm as they are read from fvals.
            ivals[i] = p.type switch
            {
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            };
        }
        RestoreRest();
        next = -1;
        if (c.defaultState >= 0) Enter(c.defaultState, 0f); else cur = -1;
    }

    /// <summary>
    /// Skips bones that were not found and those destroyed since binding.
    /// </summary>
    void RestoreRest()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var t = bones[i];
            if (t is null || t.IsDestroyed) continue;
            t.localPosition = restPos[i]; t.localRotation = restRot[i]; t.localScale = restScale[i];
        }
    }

    /// <summary>
    /// Makes a state current at once, with time in seconds, and drops any blend in progress.
    /// </summary>
    void Enter(int state, float time)
    {
        cur = state;
        curTime = time;
        next = -1;
        transElapsed = transDuration = 0f;
    }

    /// <summary>
    /// Starts a blend towards a state, which begins at time 0. Transitions and CrossFade both end
    /// up here.
    /// </summary>
    void StartTransition(int to, float duration)
    {
        // Without a current state there is nothing to blend from. The negated test also sends a
        // NaN duration to the immediate jump.
        if (cur < 0 || !(duration > 0f)) { Enter(to, 0f); return; }
        // The state being left drops out at once. If A to B is 30% done when a blend to C starts,
        // the new blend begins at full B, not at 70% A.
        if (next >= 0) { cur = next; curTime = nextTime; } // interrupted: carry on from the state being blended in
        next = to;
        nextTime = 0f;
        transElapsed = 0f;
        transDuration = duration;
    }

    /// <summary>
    /// Length in seconds used to normalize time. A blended state takes the weighted average of its
    /// motions: 1 s and 0.5 s at equal weights give 0.75 s. Motions without a clip are left out of
    /// both sums, and a state with no usable clip counts as 1 s, so callers can divide by it.
    /// </summary>
    float Length(int state)
    {
        var s = c!.states[state];
        if (s.blendMotions.Count == 0) return s.clip is null ? 1f : s.clip.SafeLength;
        float sum = 0f, wsum = 0f;
        for (int i = 0; i < s.blendMotions.Count; i++)
        {
            float w = BlendWeight(state, i);
            var clip = s.blendMotions[i].clip;
            if (w <= 0f || clip is null) continue;
            sum += w * clip.SafeLength; wsum += w;
        }
        return wsum > 0f ? sum / wsum : 1f;
    }

    /// <summary>
    /// A blended state follows its first motion, whatever the current weights are. Without a clip
    /// it counts as looping.
    /// </summary>
    bool Loops(int state)
    {
        var s = c!.states[state];
        if (s.blendMotions.Count > 0) return s.blendMotions[0].clip?.loop ?? true;
        return s.clip?.loop ?? true;
    }

    /// <summary>
    /// Weight of one motion under linear blending between the two neighbouring thresholds. With
    /// thresholds 0, 2 and 4 and a value of 0.5, the weights are 0.75, 0.25 and 0. The list must be
    /// in ascending threshold order, since its ends are taken as the lowest and highest values. A
    /// blend without a valid parameter behaves as if the value were 0.
    /// </summary>
    float BlendWeight(int state, int motion)
    {
        var list = c!.states[state].blendMotions;
        int bp = c.blendParam[state];
        float v = bp >= 0 ? fvals[bp] : 0f;
        int n = list.Count;
        if (n == 1) return 1f;
        // Outside the thresholds the nearest end motion plays alone; there is no extrapolation.
        if (v <= list[0].threshold) return motion == 0 ? 1f : 0f;
        if (v >= list[n - 1].threshold) return motion == n - 1 ? 1f : 0f;
        for (int i = 0; i < n - 1; i++)
        {
            // The first pair containing the value decides, so a value exactly on a shared
            // threshold gives t = 1 and the full weight to that motion. The b > a test avoids
            // dividing by zero when two thresholds are equal.
            float a = list[i].threshold, b = list[i + 1].threshold;
            if (v < a || v > b) continue;
            float t = b > a ? (v - a) / (b - a) : 0f;
            return motion == i ? 1f - t : motion == i + 1 ? t : 0f;
        }
        return 0f;
    }

    // ---- evaluation -------------------------------------------------------------------------

    internal void Evaluate(float dt)
    {
        if (!Bind() || cur < 0) return;
        // Written as a negated test so that NaN becomes 0 along with negative times.
        if (!(dt >= 0f)) dt = 0f;
        dt *= speed;

        // A blended length moves with its parameter, so one length serves both ends of the step.
        // Otherwise a parameter change between frames could look like time passing and set off
        // events or exit times.
        float curLen = Length(cur);
        float prevCur = curTime / curLen;
        curTime += dt * c!.states[cur].speed;
        float nowCur = curTime / curLen;
        FireEvents(cur, prevCur, nowCur);

        if (next >= 0)
        {
            float nextLen = Length(next);
            float prevNext = nextTime / nextLen;
            // Both states keep moving during a blend, each at its own speed, while the blend
            // itself advances only by the animator's scaled time.
            nextTime += dt * c.states[next].speed;
            FireEvents(next, prevNext, nextTime / nextLen);
            transElapsed += dt;
            // The incoming state keeps the time it has already played. The previous and current
            // positions switch to it as well, so the exit times tested below are measured on the
            // state that is now current.
            if (transElapsed >= transDuration) { cur = next; curTime = nextTime; next = -1; prevCur = prevNext; nowCur = nextTime / nextLen; }
        }

        // Runs before posing, so a jump or a new blend already shows in this frame's pose.
        TakeTransition(prevCur, nowCur);
        Pose();
    }

    /// <summary>
    /// Fires at most one transition. Those from any state come before the current state's own, and
    /// within each group the first added that qualifies wins.
    /// </summary>
    void TakeTransition(float prevNorm, float nowNorm)
    {
        var any = c!.fromAny;
        for (int i = 0; i < any.Length; i++)
        {
            ref readonly var t = ref any[i];
            // The self check applies only when no blend is running. During a blend, a transition
            // back to the state being left is allowed.
            if (t.to == cur && next < 0 && !t.src.canTransitionToSelf) continue;
            // Already blending there; firing again would restart the blend each frame while the
            // conditions hold.
            if (t.to == next) continue;
            if (t.src.hasExitTime && !ExitReached(t.src.exitTime, prevNorm, nowNorm)) continue;
            if (!Conditions(t.conds)) continue;
            Fire(t);
            return;
        }
        if (next >= 0) return; // a blend in progress finishes before its state's own transitions count
        var own = c.fromState[cur];
        for (int i = 0; i < own.Length; i++)
        {
            ref readonly var t = ref own[i];
            if (t.src.hasExitTime && !ExitReached(t.src.exitTime, prevNorm, nowNorm)) continue;
            if (!t.src.hasExitTime && t.conds.Length == 0) continue; // would fire every frame
            if (!Conditions(t.conds)) continue;
            Fire(t);
            return;
        }
    }

    /// <summary>
    /// Below 1, the exit point counts once per loop, in the step that passes it: for exit 0.75,
    /// going from 1.7 to 1.8 gives floor(1.05) &gt; floor(0.95), which is true. If the other
    /// conditions fail in that step, the transition waits for the next loop. From 1 upwards it
    /// stays reached once passed.
    /// </summary>
    static bool ExitReached(float exit, float prev, float now)
    {
        if (exit >= 1f) return now >= exit;
        return MathF.Floor(now - exit) > MathF.Floor(prev - exit);
    }

    /// <summary>
    /// All conditions must hold, so an empty list is true. Triggers are only read here and are
    /// cleared in Fire, which keeps a trigger set when another condition of the transition fails.
    /// </summary>
    bool Conditions(AnimatorController.Compiled.Cond[] conds)
    {
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var cd = ref conds[i];
            if (cd.param < 0) return false;
            var type = c!.paramTypes[cd.param];
            // Ints are compared as floats, so Equals is exact only up to about 16.7 million in
            // size.
            float v = type == AnimatorControllerParameterType.Float ? fvals[cd.param] : ivals[cd.param];
            bool ok = cd.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cd.threshold,
                AnimatorConditionMode.Less => v < cd.threshold,
                AnimatorConditionMode.Equals => v == cd.threshold,
                AnimatorConditionMode.NotEqual => v != cd.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears only the triggers this transition tests, so triggers meant for other transitions stay
    /// set.
    /// </summary>
    void Fire(in AnimatorController.Compiled.Trans t)
    {
        var conds = t.conds;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].param >= 0 && c!.paramTypes[conds[i].param] == AnimatorControllerParameterType.Trigger) ivals[conds[i].param] = 0;
        StartTransition(t.to, t.src.duration);
    }

    void FireEvents(int state, float prev, float now)
    {
        if (animationEvent is null || now == prev) return;
        var s = c!.states[state];
        if (s.clip is not null) FireClipEvents(s.clip, prev, now);
        for (int i = 0; i < s.blendMotions.Count; i++)
        {
            var clip = s.blendMotions[i].clip;
            // Only motions with at least half the weight fire events, so a faint motion stays
            // silent. At exactly 0.5 each, both of the blended motions fire.
            if (clip is not null && BlendWeight(state, i) >= 0.5f) FireClipEvents(clip, prev, now);
        }
    }

    /// <summary>
    /// Fires the events that lie after prev and up to now, so consecutive steps do not repeat one.
    /// In a looping clip an event at 0.25 fires when going from 0.9 to 1.3, as floor(1.05) &gt;
    /// floor(0.65). A step spanning several loops fires it once. The extra test for 0 catches an
    /// event at the very start, which no step would otherwise pass.
    /// </summary>
    void FireClipEvents(PoseClip clip, float prev, float now)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Count; i++)
        {
            float e = ev[i].normalizedTime;
            bool crossed = clip.loop
                ? MathF.Floor(now - e) > MathF.Floor(prev - e) || (prev == 0f && e == 0f)
                : prev < e && now >= e || (prev == 0f && e == 0f);
            if (!crossed) continue;
            // A throwing handler is logged and the remaining events still fire, as does the rest
            // of the frame's evaluation.
            try { animationEvent?.Invoke(this, ev[i].functionName); }
            catch (Exception x) { Log.Exception(x, $"animation event '{ev[i].functionName}' on '{gameObject.name}'"); }
        }
    }

    /// <summary>
    /// Sums the weighted offsets first and then writes each bone once, starting from its rest pose.
    /// Offsets therefore do not build up over frames, and a bone the playing clips no longer move
    /// returns to rest.
    /// </summary>
    void Pose()
    {
        int bn = bones.Length;
        if (bn == 0) return;
        Array.Clear(accRot); Array.Clear(accPos); Array.Clear(accScale);
        if (next >= 0)
        {
            // The two weights add up to 1, so the pose moves steadily from one state to the other.
            float w = transDuration > 0f ? Math.Clamp(transElapsed / transDuration, 0f, 1f) : 1f;
            AddState(cur, curTime, 1f - w);
            AddState(next, nextTime, w);
        }
        else AddState(cur, curTime, 1f);
        for (int i = 0; i < bn; i++)
        {
            var t = bones[i];
            if (t is null || t.IsDestroyed) continue;
            t.localPosition = restPos[i] + accPos[i];
            // The offset is multiplied on the right, so it turns the bone about its own axes
            // within the rest rotation. A zero offset skips the conversion.
            t.localRotation = accRot[i] == Vector3.Zero ? restRot[i] : restRot[i] * Rotation.Euler(accRot[i]);
            // Scale offsets are relative: 0.2 on a rest scale of 2 gives 2.4.
            t.localScale = restScale[i] * (Vector3.One + accScale[i]);
        }
    }

    void AddState(int state, float time, float weight)
    {
        if (weight <= 0f) return;
        var s = c!.states[state];
        // Motions of a blend share one normalized time, so clips of different lengths stay in step
        // with each other.
        float norm = time / Length(state);
        if (s.blendMotions.Count == 0) { if (s.clip is not null) AddClip(s.clip, norm, weight); return; }
        for (int i = 0; i < s.blendMotions.Count; i++)
        {
            float w = BlendWeight(state, i) * weight;
            var clip = s.blendMotions[i].clip;
            if (w > 0f && clip is not null) AddClip(clip, norm, w);
        }
    }

    void AddClip(PoseClip clip, float norm, float weight)
    {
        // A clip put into a state without MarkChanged has no bone map and adds nothing to the
        // pose.
        if (!c!.clipBones.TryGetValue(clip, out var map)) return;
        // A looping clip uses only the fraction, so 2.3 becomes 0.3; any other clip holds its last
        // pose after the end.
        float t = clip.loop ? norm - MathF.Floor(norm) : Math.Clamp(norm, 0f, 1f);
        var ch = clip.channels;
        // Channels added since compiling have no map entry, so the shorter length limits the loop.
        int n = Math.Min(map.Length, ch.Count);
        for (int i = 0; i < n; i++)
        {
            var channel = ch[i];
            float v = channel.Evaluate(t) * weight;
            int b = map[i];
            switch (channel.property)
            {
                case PoseProperty.RotationX: accRot[b].X += v; break;
                case PoseProperty.RotationY: accRot[b].Y += v; break;
                case PoseProperty.RotationZ: accRot[b].Z += v; break;
                case PoseProperty.PositionX: accPos[b].X += v; break;
                case PoseProperty.PositionY: accPos[b].Y += v; break;
                case PoseProperty.PositionZ: accPos[b].Z += v; break;
                case PoseProperty.ScaleX: accScale[b].X += v; break;
                case PoseProperty.ScaleY: accScale[b].Y += v; break;
                default: accScale[b].Z += v; break;
            }
        }
    }
}
