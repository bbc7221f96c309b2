/*
 * Holds the editable, name-based description of a state machine and turns it into an index-based
 * form on demand. The builder methods append to the lists and call MarkChanged, which drops the
 * cached Compiled and raises changeCount. Animators compare that count in Bind and call Compile
 * again when it differs; the first to do so builds the new form and the others share it. Compiled
 * resolves names once and logs those that do not match, so evaluation needs no name lookups for
 * states and parameters.
 */
namespace Snackhouse.Engine;

/// <summary>
/// An animation state machine as data, shared by every animator that uses it: parameters, named
/// states with their clips, and transitions between them (or from any state). The first state added
/// is the default unless <see cref="defaultState"/> names another. Change the lists through the
/// builder methods, or call <see cref="MarkChanged"/> after editing them directly.
/// </summary>
[Serializable]
public sealed class AnimatorController : Asset
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> transitions = new();
    public string defaultState = "";

    [NonSerialized] internal int changeCount;
    [NonSerialized] Compiled? compiled;

    public AnimatorController() { }
    public AnimatorController(string name) { this.name = name; }

    /// <summary>
    /// The one default fills all three forms, and the parameter's type decides which is used. The
    /// int form drops the fraction, so 2.7 becomes 2.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorControllerParameter
        {
            name = name, type = type, defaultFloat = defaultValue, defaultInt = (int)defaultValue, defaultBool = defaultValue != 0f,
        });
        MarkChanged();
        return this;
    }

    public AnimatorState AddState(string name, PoseClip? clip = null)
    {
        var s = new AnimatorState { name = name, clip = clip };
        states.Add(s);
        MarkChanged();
        return s;
    }

    /// <summary>
    /// Conditions and exit time are set on the returned object. This works without another
    /// MarkChanged as long as it happens before the next compile; conditions added later are not
    /// seen until MarkChanged is called.
    /// </summary>
    public AnimatorStateTransition AddTransition(string from, string to, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { sourceState = from, destinationState = to, duration = duration };
        transitions.Add(t);
        MarkChanged();
        return t;
    }

    /// <summary>
    /// An empty source name is what marks a transition as starting from any state.
    /// </summary>
    public AnimatorStateTransition AddAnyStateTransition(string to, float duration = 0.1f) => AddTransition("", to, duration);

    /// <summary>
    /// Both steps are needed: clearing the cache makes the next Compile rebuild, and the new count
    /// makes bound animators ask for it. Those animators then restart at the default state with
    /// default parameters.
    /// </summary>
    public void MarkChanged()
    {
        changeCount++;
        compiled = null;
    }

    /// <summary>
    /// The result is shared between animators, so it must hold nothing that belongs to a single
    /// one.
    /// </summary>
    internal Compiled Compile()
    {
        if (compiled is not null) return compiled;
        compiled = new Compiled(this);
        return compiled;
    }

    /// <summary>The controller turned into indices for allocation-free evaluation.</summary>
    internal sealed class Compiled
    {
        public readonly Dictionary<string, int> paramIndex = new(StringComparer.Ordinal);
        public readonly Dictionary<int, int> paramByHash = new();
        public readonly AnimatorControllerParameterType[] paramTypes;
        public readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
        public readonly Dictionary<int, int> stateByHash = new();
        /// <summary>
        /// A copy of the list but not of the states: a changed speed is seen at once, while an
        /// added state needs a recompile.
        /// </summary>
        public readonly AnimatorState[] states;
        public readonly int[] shortHash, fullHash;
        public readonly int[] blendParam;      // per state: float parameter of its blend, or -1
        public readonly Trans[][] fromState;   // per state
        public readonly Trans[] fromAny;
        public readonly string[] bones;
        /// <summary>Each bone's place in <see cref="bones"/> by its name.</summary>
        public readonly Dictionary<string, int> boneIndex = new(StringComparer.Ordinal);
        /// <summary>
        /// Maps each clip's channel positions to bone indices, keyed by the clip object itself
        /// rather than by equality.
        /// </summary>
        public readonly Dictionary<PoseClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);
        public readonly int defaultState;

        /// <summary>
        /// A transition with its names resolved. Duration, exit time and the self flag are still
        /// read from src.
        /// </summary>
        public struct Trans
        {
            public AnimatorStateTransition src;
            public int to;
            public Cond[] conds;
        }

        public struct Cond
        {
            public int param; // -1: unknown, never holds
            public AnimatorConditionMode mode;
            public float threshold;
        }

        /// <summary>
        /// Works in the order parameters, states, transitions, because blends look up parameters,
        /// and transitions look up both.
        /// </summary>
        public Compiled(AnimatorController c)
        {
            paramTypes = new AnimatorControllerParameterType[c.parameters.Count];
            for (int i = 0; i < c.parameters.Count; i++)
            {
                var p = c.parameters[i];
                paramTypes[i] = p.type;
                // A duplicate keeps its slot in paramTypes, so indices still line up with the
                // controller's parameter list; only its name lookup is lost.
                if (!paramIndex.TryAdd(p.name, i)) Log.Warning($"AnimatorController '{c.name}': parameter '{p.name}' is declared twice; the first one is used");
                else paramByHash.TryAdd(Animator.StringToHash(p.name), i);
            }
            states = c.states.ToArray();
            shortHash = new int[states.Length];
            fullHash = new int[states.Length];
            blendParam = new int[states.Length];
            var boneList = new List<string>();
            for (int i = 0; i < states.Length; i++)
            {
                var s = states[i];
                if (!stateIndex.TryAdd(s.name, i)) Log.Warning($"AnimatorController '{c.name}': state '{s.name}' is declared twice; the first one is used");
                shortHash[i] = Animator.StringToHash(s.name);
                fullHash[i] = Animator.StringToHash("Base Layer." + s.name);
                stateByHash.TryAdd(shortHash[i], i);
                stateByHash.TryAdd(fullHash[i], i);
                blendParam[i] = -1;
                if (s.blendMotions.Count > 0)
                {
                    if (paramIndex.TryGetValue(s.blendParameter, out int bp) && paramTypes[bp] == AnimatorControllerParameterType.Float) blendParam[i] = bp;
                    else Log.Warning($"AnimatorController '{c.name}': state '{s.name}' blends on '{s.blendParameter}', which is not a float parameter");
                    foreach (var m in s.blendMotions) AddClip(m.clip, boneIndex, boneList);
                }
                AddClip(s.clip, boneIndex, boneList);
            }
            bones = boneList.ToArray();
            var per = new List<Trans>[states.Length];
            for (int i = 0; i < per.Length; i++) per[i] = new List<Trans>();
            var any = new List<Trans>();
            foreach (var t in c.transitions)
            {
                if (!stateIndex.TryGetValue(t.destinationState, out int to))
                {
                    Log.Warning($"AnimatorController '{c.name}': transition to unknown state '{t.destinationState}' is ignored");
                    continue;
                }
                var conds = new Cond[t.conditions.Count];
                for (int k = 0; k < conds.Length; k++)
                {
                    var cd = t.conditions[k];
                    // An unknown parameter is kept as -1 instead of being dropped, because without
                    // that condition the transition could fire untested.
                    int pi = paramIndex.TryGetValue(cd.parameter, out int v) ? v : -1;
                    if (pi < 0) Log.Warning($"AnimatorController '{c.name}': transition to '{t.destinationState}' tests unknown parameter '{cd.parameter}'; it never fires");
                    conds[k] = new Cond { param = pi, mode = cd.mode, threshold = cd.threshold };
                }
                var tr = new Trans { src = t, to = to, conds = conds };
                // Adding in list order preserves priority, since the animator takes the first
                // match.
                if (string.IsNullOrEmpty(t.sourceState)) any.Add(tr);
                else if (stateIndex.TryGetValue(t.sourceState, out int from)) per[from].Add(tr);
                else Log.Warning($"AnimatorController '{c.name}': transition from unknown state '{t.sourceState}' is ignored");
            }
            fromState = new Trans[states.Length][];
            for (int i = 0; i < per.Length; i++) fromState[i] = per[i].ToArray();
            fromAny = any.ToArray();
            // -1 only when there are no states; an empty or unknown default name falls back to the
            // first state.
            defaultState = states.Length == 0 ? -1 : string.IsNullOrEmpty(c.defaultState) ? 0 : stateIndex.GetValueOrDefault(c.defaultState, 0);
        }

        /// <summary>
        /// Gives each new bone name the next index and records one index per channel: channels on
        /// Arm, Leg and Arm map to 0, 1 and 0 when these are the first names met. A clip used by
        /// several states is mapped once.
        /// </summary>
        void AddClip(PoseClip? clip, Dictionary<string, int> boneIndex, List<string> boneList)
        {
            if (clip is null || clipBones.ContainsKey(clip)) return;
            var map = new int[clip.channels.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var b = clip.channels[i].bone ?? "";
                if (!boneIndex.TryGetValue(b, out int bi)) { bi = boneList.Count; boneIndex[b] = bi; boneList.Add(b); }
                map[i] = bi;
            }
            clipBones[clip] = map;
        }
    }
}
