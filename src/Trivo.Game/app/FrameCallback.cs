namespace Trivo.Game.App;
/// <summary>Per-frame work registered with <see cref="UpdateManager"/>; equal when it binds the same method of the same object.</summary>
public delegate void FrameCallback();
