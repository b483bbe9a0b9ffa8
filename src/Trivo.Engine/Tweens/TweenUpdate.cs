namespace Trivo.Engine.Tweens;
/// <summary>When a tween advances: every frame (scaled or unscaled time) or on the physics step.</summary>
public enum TweenUpdate { Frame, Physics, Unscaled }
