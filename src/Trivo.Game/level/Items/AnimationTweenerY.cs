namespace Trivo.Game.Level.Items;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Places <see cref="Target"/> between two markers along y by one factor clamped to [0, 1]; x and z stay.</summary>
public sealed class AnimationTweenerY : Behaviour
{
    public Transform? Target;
    public Transform? StartPoint;
    public Transform? EndPoint;
    private float _value;

    public float Value { get => _value; set { _value = value; Apply(); } }

    public void Apply()
    {
        if (Target == null || StartPoint == null || EndPoint == null) return;
        float t = MathUtil.Clamp01(_value);
        var p = Target.Position;
        Target.Position = new Vector3(p.X, MathUtil.Lerp(StartPoint.Position.Y, EndPoint.Position.Y, t), p.Z);
    }
}
