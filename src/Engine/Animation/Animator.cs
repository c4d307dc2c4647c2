using System.Numerics;

namespace Engine;

/// <summary>A property an animation track drives.</summary>
public enum AnimatedProperty
{
    LocalX, LocalY, ScaleX, ScaleY, RotationZ,
    /// <summary>Scales x and y together.</summary>
    Scale,
    ColorR, ColorG, ColorB, Alpha,
    /// <summary>Swaps the sprite to frame k of the track's frames (value k, rounded down).</summary>
    SpriteFrame,
    /// <summary>Object active while the value is 0.5 or more.</summary>
    Active,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>Keyframes of one property of one object under the animator (path "" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, Keyframe[] keys, Sprite[]? frames = null)
    {
        Path = path;
        Property = property;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Frames = frames;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Keyframe[] Keys { get; }
    public Sprite[]? Frames { get; }

    /// <summary>The value at time <paramref name="t"/>, linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                var a = k[i - 1];
                var b = k[i];
                if (Property is AnimatedProperty.SpriteFrame or AnimatedProperty.Active) return a.Value;
                float u = b.Time == a.Time ? 1 : (t - a.Time) / (b.Time - a.Time);
                return a.Value + (b.Value - a.Value) * u;
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A call made when an animation passes a moment: "call a component operation at a chosen time".</summary>
public readonly record struct AnimationEvent(float Time, Action<SceneObject> Call);

/// <summary>An animation: tracks and events over a length in seconds.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Track(string path, AnimatedProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    /// <summary>Sprite frames shown one after another at <paramref name="framesPerSecond"/>.</summary>
    public AnimationClip Frames(string path, float framesPerSecond, params Sprite[] frames)
    {
        var keys = frames.Select((_, i) => new Keyframe(i / framesPerSecond, i)).ToArray();
        Tracks.Add(new AnimationTrack(path, AnimatedProperty.SpriteFrame, keys, frames));
        return this;
    }

    public AnimationClip Event(float time, Action<SceneObject> call)
    {
        Events.Add(new AnimationEvent(time, call));
        return this;
    }
}

/// <summary>A move from one state to another: on a trigger, or when the state's animation ends.</summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger);

/// <summary>Named states, each playing one animation, and the transitions between them.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }
    public Dictionary<string, AnimationClip> States { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorController State(string name, AnimationClip clip)
    {
        States[name] = clip;
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, from <paramref name="from"/> (empty: from any state) to <paramref name="to"/>.</summary>
    public AnimatorController OnTrigger(string trigger, string? from, string to)
    {
        Transitions.Add(new AnimatorTransition(from, to, trigger));
        return this;
    }

    /// <summary>When a non-looping state's animation ends, go on to <paramref name="to"/>.</summary>
    public AnimatorController OnEnd(string from, string to)
    {
        Transitions.Add(new AnimatorTransition(from, to, null));
        return this;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects under it, after the frame's
/// tweens and routines. A disabled animator stops advancing; by default it puts back the values it had
/// changed, so that a switched-off wobble never leaves a tool tilted.
/// </summary>
public sealed class Animator : Component
{
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private Dictionary<(SceneObject, AnimatedProperty), float> restValues = new();
    private AnimationClip? clip;
    private float previousTime;

    // The objects the current clip's tracks drive, found by path once and again only when the tree changes.
    [KeptOnReuse] private SceneObject?[] targets = Array.Empty<SceneObject?>();
    [KeptOnReuse] private AnimationClip? targetsOf;
    [KeptOnReuse] private int targetsVersion;

    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Put back animated values when the animator is switched off.</summary>
    public bool RestoreOnDisable { get; set; } = true;

    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Length in seconds of the current state's animation (0 without one).</summary>
    public float CurrentStateLength => clip?.Length ?? 0;

    public bool IsInState(string state) => CurrentState == state;

    /// <summary>Plays a state from its start.</summary>
    public void Play(string state)
    {
        if (Controller is null || !Controller.States.TryGetValue(state, out var c))
        {
            World.Log.Warn($"{this} has no animation state \"{state}\"");
            return;
        }
        Enter(state, c);
    }

    public void SetTrigger(string trigger) => triggers.Add(trigger);

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);

    private void Enter(string state, AnimationClip c)
    {
        CurrentState = state;
        clip = c;
        StateTime = 0;
        previousTime = -1;
    }

    /// <summary>A copy sets its own triggers and puts back only its own values, never its original's.</summary>
    protected internal override void OnCopied(Component source)
    {
        triggers = new HashSet<string>(triggers, StringComparer.Ordinal);
        restValues = new Dictionary<(SceneObject, AnimatedProperty), float>();
        targets = Array.Empty<SceneObject?>();
        targetsOf = null;
    }

    protected internal override void OnEnable()
    {
        if (CurrentState is null && Controller is not null && Controller.States.TryGetValue(Controller.DefaultState, out var c))
            Enter(Controller.DefaultState, c);
    }

    protected internal override void OnDisable()
    {
        if (!RestoreOnDisable) return;
        foreach (var ((target, property), value) in restValues)
            if (!target.IsDestroyed) Set(target, property, value, null);
        restValues.Clear();
    }

    protected internal override void LateUpdate()
    {
        if (Controller is null) return;
        if (clip is null) OnEnable();
        if (clip is null) return;

        foreach (var t in Controller.Transitions)
        {
            if (t.Trigger is null || !triggers.Contains(t.Trigger)) continue;
            if (t.From is not null && t.From != CurrentState) continue;
            triggers.Remove(t.Trigger);
            if (Controller.States.TryGetValue(t.To, out var next)) Enter(t.To, next);
            break;
        }

        float from = previousTime;
        StateTime += World.Time.DeltaTime * Speed;
        float t1 = StateTime;
        var current = clip;
        if (current.Loop && current.Length > 0)
        {
            FireEvents(current, from, MathF.Min(t1, current.Length));
            if (t1 >= current.Length)
            {
                t1 %= current.Length;
                StateTime = t1;
                FireEvents(current, -1, t1);
            }
        }
        else
        {
            FireEvents(current, from, t1);
        }
        if (clip != current) return;
        Apply(current, current.Loop ? t1 : MathF.Min(t1, current.Length));
        previousTime = t1;

        if (!current.Loop && StateTime >= current.Length)
        {
            foreach (var t in Controller.Transitions)
            {
                if (t.Trigger is not null || t.From != CurrentState) continue;
                if (Controller.States.TryGetValue(t.To, out var next)) Enter(t.To, next);
                break;
            }
        }
    }

    private void FireEvents(AnimationClip c, float after, float upTo)
    {
        foreach (var e in c.Events)
        {
            if (e.Time <= after || e.Time > upTo) continue;
            if (IsDestroyed || IsBeingDestroyed) return;
            try
            {
                e.Call(SceneObject);
            }
            catch (Exception ex)
            {
                World.ReportException($"an animation event of {this}", ex);
            }
        }
    }

    private void Apply(AnimationClip c, float t)
    {
        var found = Targets(c);
        for (int i = 0; i < c.Tracks.Count; i++)
        {
            var track = c.Tracks[i];
            var target = found[i];
            if (target is null || target.IsDestroyed) continue;
            var key = (target, track.Property);
            if (!restValues.ContainsKey(key)) restValues[key] = Get(target, track.Property);
            Set(target, track.Property, track.Evaluate(t), track.Frames);
        }
    }

    private SceneObject?[] Targets(AnimationClip c)
    {
        int version = World.TreeVersion;
        if (c == targetsOf && version == targetsVersion && targets.Length >= c.Tracks.Count) return targets;
        if (targets.Length < c.Tracks.Count) targets = new SceneObject?[c.Tracks.Count];
        for (int i = 0; i < c.Tracks.Count; i++)
        {
            var path = c.Tracks[i].Path;
            targets[i] = path.Length == 0 ? SceneObject : SceneObject.FindChild(path);
        }
        targetsOf = c;
        targetsVersion = version;
        return targets;
    }

    private static float Get(SceneObject o, AnimatedProperty p)
    {
        var tr = o.Transform;
        var sr = o.GetComponent<SpriteRenderer>();
        return p switch
        {
            AnimatedProperty.LocalX => tr.LocalPosition.X,
            AnimatedProperty.LocalY => tr.LocalPosition.Y,
            AnimatedProperty.ScaleX or AnimatedProperty.Scale => tr.LocalScale.X,
            AnimatedProperty.ScaleY => tr.LocalScale.Y,
            AnimatedProperty.RotationZ => tr.LocalEulerAngles.Z,
            AnimatedProperty.ColorR => sr?.Color.R ?? 1,
            AnimatedProperty.ColorG => sr?.Color.G ?? 1,
            AnimatedProperty.ColorB => sr?.Color.B ?? 1,
            AnimatedProperty.Alpha => sr?.Color.A ?? 1,
            AnimatedProperty.SpriteFrame => -1,
            AnimatedProperty.Active => o.ActiveSelf ? 1 : 0,
            _ => 0,
        };
    }

    private static void Set(SceneObject o, AnimatedProperty p, float v, Sprite[]? frames)
    {
        var tr = o.Transform;
        switch (p)
        {
            case AnimatedProperty.LocalX: tr.LocalPosition = tr.LocalPosition with { X = v }; break;
            case AnimatedProperty.LocalY: tr.LocalPosition = tr.LocalPosition with { Y = v }; break;
            case AnimatedProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
            case AnimatedProperty.Scale: tr.LocalScale = new Vector3(v, v, tr.LocalScale.Z); break;
            case AnimatedProperty.RotationZ: tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.Active: o.SetActive(v >= 0.5f); break;
            default:
                var sr = o.GetComponent<SpriteRenderer>();
                if (sr is null) return;
                var c = sr.Color;
                switch (p)
                {
                    case AnimatedProperty.ColorR: sr.Color = c with { R = v }; break;
                    case AnimatedProperty.ColorG: sr.Color = c with { G = v }; break;
                    case AnimatedProperty.ColorB: sr.Color = c with { B = v }; break;
                    case AnimatedProperty.Alpha: sr.Color = c with { A = v }; break;
                    case AnimatedProperty.SpriteFrame:
                        if (frames is { Length: > 0 } && v >= 0) sr.Sprite = frames[Math.Clamp((int)v, 0, frames.Length - 1)];
                        break;
                }
                break;
        }
    }
}
