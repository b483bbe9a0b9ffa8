namespace Trivo.Engine.Animation;
/// <summary>
/// One named animation of a skeleton: timelines of bone properties and events at times. Built in
/// code, read top-down like a dope sheet:
/// <c>new KeyframeAnimation("Appear").Key("icon", BoneProperty.Scale, (0f, 0f), (0.3f, 1.1f, Ease.OutBack), (0.4f, 1f)).Event(0.3f, "pop")</c>.
/// </summary>
public sealed class KeyframeAnimation
{
    private readonly List<Timeline> _timelines = new();
    private readonly List<AnimationEvent> _events = new();
    private float _duration;

    public KeyframeAnimation(string name, float duration = 0f)
    {
        Name = name;
        _duration = duration;
    }

    public string Name { get; }
    /// <summary>The stated length, or the last key or event when that is later.</summary>
    public float Duration => _duration;
    public IReadOnlyList<Timeline> Timelines => _timelines;
    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public KeyframeAnimation Add(Timeline timeline)
    {
        _timelines.Add(timeline);
        _duration = MathF.Max(_duration, timeline.EndTime);
        return this;
    }

    public KeyframeAnimation Key(string bone, BoneProperty property, params (float Time, float Value)[] keys) =>
        Add(new Timeline(bone, property, Array.ConvertAll(keys, k => new Keyframe(k.Time, k.Value))));

    public KeyframeAnimation Key(string bone, BoneProperty property, params Keyframe[] keys) => Add(new Timeline(bone, property, keys));

    public KeyframeAnimation Event(float time, string name)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(time, name));
        _duration = MathF.Max(_duration, time);
        return this;
    }
}
