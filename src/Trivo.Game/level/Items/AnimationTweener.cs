namespace Trivo.Game.Level.Items;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Places <see cref="Target"/> between two markers by three factors driven by an animation (unclamped, so it may overshoot).</summary>
public sealed class AnimationTweener : Behaviour
{
    public Transform? Target;
    public Transform? StartPoint;
    public Transform? EndPoint;
    private float _valueX, _valueY, _valueZ;

    public float ValueX { get => _valueX; set { _valueX = value; Apply(); } }
    public float ValueY { get => _valueY; set { _valueY = value; Apply(); } }
    public float ValueZ { get => _valueZ; set { _valueZ = value; Apply(); } }

    public void Apply()
    {
        if (Target == null || StartPoint == null || EndPoint == null) return;
        var a = StartPoint.Position;
        var b = EndPoint.Position;
        Target.Position = new Vector3(a.X + _valueX * (b.X - a.X), a.Y + _valueY * (b.Y - a.Y), a.Z + _valueZ * (b.Z - a.Z));
    }
}
