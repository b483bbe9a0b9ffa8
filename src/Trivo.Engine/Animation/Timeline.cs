namespace Trivo.Engine.Animation;

using Trivo.Engine.Tweens;

/// <summary>The keys of one property of one bone, in time order.</summary>
public sealed class Timeline
{
    private readonly Keyframe[] _keys;

    public Timeline(string bone, BoneProperty property, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(keys));
        Bone = bone;
        Property = property;
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public string Bone { get; }
    public BoneProperty Property { get; }
    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>: held before the first key and after the last.</summary>
    public float Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            return a.Value + (b.Value - a.Value) * EaseCurves.Evaluate(b.Ease, t);
        }
        return keys[^1].Value;
    }
}
