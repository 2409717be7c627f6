using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Animation;

/// <summary>
/// Named bool parameters ("isWalking", "Open") that fade code-written clips in and out. Each clip is
/// bound to one parameter: while the parameter is true the clip's weight rises to 1 over its blend
/// time and it plays; when false the weight falls back to 0. Clips pose their transforms late in the
/// frame, after the game's behaviours have set the parameters.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class Binding
    {
        public string Parameter = "";
        public AnimationClip Clip = null!;
        public float Weight;
        public float Time;
        public bool Posed;
    }

    private readonly Dictionary<string, bool> bools = new();
    private readonly List<Binding> bindings = new();

    /// <summary>Playback speed of every clip (1 normal, 0 frozen).</summary>
    public float speed = 1f;

    /// <summary>Binds a clip to a bool parameter (which starts false unless already set).</summary>
    public void AddClip(string parameter, AnimationClip clip)
    {
        bindings.Add(new Binding { Parameter = parameter, Clip = clip });
        bools.TryAdd(parameter, false);
    }

    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>The parameter's value; false for a parameter never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public bool HasParameter(string name) => bools.ContainsKey(name);

    /// <summary>How far the clips of a parameter have faded in, 0..1 (the largest weight among them).</summary>
    public float GetWeight(string parameter)
    {
        float w = 0f;
        foreach (var b in bindings)
            if (b.Parameter == parameter) w = MathF.Max(w, b.Weight);
        return w;
    }

    /// <summary>Moves the weights and poses the clips, as the frame does; <paramref name="seconds"/> is scaled time.</summary>
    public void Advance(float seconds)
    {
        float dt = seconds * speed;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            float target = GetBool(b.Parameter) ? 1f : 0f;
            float before = b.Weight;
            b.Weight = b.Clip.blendSeconds <= 0f ? target : Maths.MoveTowards(b.Weight, target, dt / b.Clip.blendSeconds);
            if (b.Weight > 0f) b.Time += dt;
            else b.Time = 0f;
            // A clip at rest with nothing changing needs no posing.
            if (b.Posed && b.Weight == 0f && before == 0f) continue;
            b.Clip.Apply(b.Weight, b.Time);
            b.Posed = true;
        }
    }

    protected override void OnLateFrame() => Advance(EngineContext.Current.Time.deltaTime);
}
