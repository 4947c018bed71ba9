namespace Engine.Rendering;

/// <summary>An authored animation clip; the engine plays only its timing (length and looping).</summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Seconds.</summary>
    public float length = 1f;
    public bool isLooping = true;

    public AnimationClip() { }

    public AnimationClip(string name, float length, bool isLooping = true)
    {
        this.name = name;
        this.length = length;
        this.isLooping = isLooping;
    }
}

/// <summary>One state of an animator layer: a name and the clip it plays.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;

    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    // Hashes of the name and of "layer.name", kept until either name changes, so lookups do not build strings.
    string? hashedName, hashedLayer;
    int nameHash, fullPathHash;

    internal (int nameHash, int fullPathHash) Hashes(string layerName)
    {
        if (!ReferenceEquals(hashedName, name) || !ReferenceEquals(hashedLayer, layerName))
        {
            hashedName = name;
            hashedLayer = layerName;
            nameHash = Animator.StringToHash(name);
            fullPathHash = Animator.StringToHash(layerName + "." + name);
        }
        return (nameHash, fullPathHash);
    }
}

/// <summary>A layer of an animator: its states and the one it starts in.</summary>
[Serializable]
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    public List<AnimatorState> states = new();
    public int defaultState;
    /// <summary>Whether the inverse-kinematics pass runs for this layer.</summary>
    public bool ikPass = true;
}

/// <summary>What a layer is playing: the state and where in it.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly int nameHash;
    public readonly int fullPathHash;
    /// <summary>Completed loops plus the fraction of the current one (0 at the start, 1 at the end of the first pass).</summary>
    public readonly float normalizedTime;
    /// <summary>Seconds of one pass of the state.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(int nameHash, int fullPathHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.nameHash = nameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == nameHash || h == fullPathHash;
    }
}

/// <summary>A clip playing on a layer.</summary>
public readonly struct AnimatorClipInfo
{
    public readonly AnimationClip clip;
    public readonly float weight;

    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }
}

/// <summary>The limbs an animator's inverse kinematics can pin.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

/// <summary>The goal of one limb: where it reaches for and how strongly.</summary>
public struct IKGoal
{
    public Vec3 position;
    public Quat rotation;
    public float positionWeight;
    public float rotationWeight;
}

/// <summary>
/// Implemented by components that set inverse-kinematics goals; the animator on the same object calls it in its
/// inverse-kinematics pass, after evaluating the animation, once per layer that has the pass.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// Plays authored states layer by layer, keeps float parameters and inverse-kinematics goals. Each frame, after the
/// updates, it advances the current state of every layer and then runs the inverse-kinematics pass. The solver here
/// records the goals it is given at the end of each pass (<see cref="GetSolvedIKGoal"/>); posing the limbs from them
/// is the renderer's business.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorLayer> layers = new() { new AnimatorLayer() };
    public float speed = 1f;

    readonly Dictionary<int, float> floats = new();
    LayerRuntime[]? runtime;
    readonly IKGoal[] goals = NewGoals();
    readonly IKGoal[] solved = NewGoals();
    readonly List<IAnimatorIKHandler> handlers = new(2);

    /// <summary>Inverse-kinematics passes run so far.</summary>
    public int ikPassCount { get; private set; }

    struct LayerRuntime
    {
        public int state;
        public float time; // seconds into the state, scaled by the speeds
    }

    static IKGoal[] NewGoals()
    {
        var g = new IKGoal[4];
        for (int i = 0; i < g.Length; i++) g[i].rotation = Quat.Identity;
        return g;
    }

    public int layerCount => layers.Count;

    public static int StringToHash(string name) => Shader.PropertyToID(name);

    protected internal override void OnEnable() => gameObject.world.GetSystem<AnimatorSystem>().Add(this);

    protected internal override void OnDisable() => gameObject.world.GetSystem<AnimatorSystem>().Remove(this);

    // ---- parameters ----

    public void SetFloat(string name, float value) => floats[StringToHash(name)] = value;
    public void SetFloat(int id, float value) => floats[id] = value;
    /// <summary>The parameter's value; 0 for a parameter never set.</summary>
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;

    // ---- states ----

    LayerRuntime[] Runtime()
    {
        if (runtime == null || runtime.Length != layers.Count)
        {
            var old = runtime;
            runtime = new LayerRuntime[layers.Count];
            for (int i = 0; i < runtime.Length; i++)
                runtime[i] = old != null && i < old.Length ? old[i] : new LayerRuntime { state = layers[i].defaultState };
        }
        return runtime;
    }

    AnimatorState? CurrentState(int layer, out LayerRuntime rt)
    {
        CheckLayer(layer);
        rt = Runtime()[layer];
        var states = layers[layer].states;
        return rt.state >= 0 && rt.state < states.Count ? states[rt.state] : null;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var state = CurrentState(layerIndex, out var rt);
        if (state == null) return default;
        float length = StateLength(state);
        var (hash, full) = state.Hashes(layers[layerIndex].name);
        return new AnimatorStateInfo(hash, full, rt.time / length, length, state.speed, state.clip?.isLooping ?? false);
    }

    /// <summary>The clip of the layer's current state (none when the state has no clip).</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var state = CurrentState(layerIndex, out _);
        return state?.clip == null ? Array.Empty<AnimatorClipInfo>() : new[] { new AnimatorClipInfo(state.clip, 1f) };
    }

    /// <summary>
    /// Switches a layer to the named state (−1: the first layer that has it) at <paramref name="normalizedTime"/>;
    /// negative infinity keeps the time when the state is already playing, else starts it from 0.
    /// An unknown state name is reported to the log and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? nameForLog)
    {
        var rts = Runtime();
        for (int l = layer < 0 ? 0 : layer; l < (layer < 0 ? layers.Count : layer + 1); l++)
        {
            CheckLayer(l);
            var states = layers[l].states;
            for (int s = 0; s < states.Count; s++)
            {
                var (nameHash, fullPathHash) = states[s].Hashes(layers[l].name);
                if (nameHash != hash && fullPathHash != hash) continue;
                float length = StateLength(states[s]);
                if (float.IsNegativeInfinity(normalizedTime))
                {
                    if (rts[l].state != s) rts[l].time = 0f;
                }
                else rts[l].time = normalizedTime * length;
                rts[l].state = s;
                return;
            }
        }
        Debug.LogWarning($"Animator.Play: state '{nameForLog ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found");
    }

    static float StateLength(AnimatorState state) => state.clip != null && state.clip.length > 0f ? state.clip.length : 1f;

    void CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"the animator has {layers.Count} layers");
    }

    // ---- inverse kinematics ----

    public void SetIKPosition(AvatarIKGoal goal, Vec3 position) => goals[(int)goal].position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quat rotation) => goals[(int)goal].rotation = rotation;
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => goals[(int)goal].positionWeight = Mathf.Clamp01(value);
    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => goals[(int)goal].rotationWeight = Mathf.Clamp01(value);
    public Vec3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].position;
    public Quat GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].positionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].rotationWeight;

    /// <summary>The goal of a limb as the solver took it at the end of the last inverse-kinematics pass.</summary>
    public IKGoal GetSolvedIKGoal(AvatarIKGoal goal) => solved[(int)goal];

    /// <summary>One evaluation: advance every layer's state by <paramref name="dt"/>, then the inverse-kinematics pass.</summary>
    internal void Evaluate(float dt)
    {
        var rts = Runtime();
        for (int l = 0; l < rts.Length; l++)
        {
            var states = layers[l].states;
            int s = rts[l].state;
            if (s < 0 || s >= states.Count) continue;
            var state = states[s];
            float t = rts[l].time + dt * speed * state.speed;
            float length = StateLength(state);
            // A clip that does not loop holds its last frame.
            if (state.clip != null && !state.clip.isLooping && t > length) t = length;
            rts[l].time = MathF.Max(0f, t);
        }

        gameObject.GetComponents(handlers);
        for (int l = 0; l < layers.Count; l++)
        {
            if (!layers[l].ikPass) continue;
            for (int i = 0; i < handlers.Count; i++)
            {
                if (handlers[i] is Component c && !c.isActiveAndEnabled) continue;
                handlers[i].OnAnimatorIK(l);
            }
        }
        Array.Copy(goals, solved, goals.Length);
        ikPassCount++;
    }
}

/// <summary>Evaluates every enabled animator once per frame, after the updates and routines.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly List<Animator> animators = new();

    /// <summary>After the normal tweens, so that tweened targets are where this frame put them.</summary>
    public override int Order => 100;

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a) => animators.Remove(a);

    public override void OnAfterUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.isActiveAndEnabled) a.Evaluate(dt);
        }
    }
}
