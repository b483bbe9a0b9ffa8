namespace Trivo.Engine.Animation;
/// <summary>A named moment inside an animation ("flash" when the egg cracks).</summary>
public readonly record struct AnimationEvent(float Time, string Name);
