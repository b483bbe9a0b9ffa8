namespace Trivo.Tests.Tweens;

using Trivo.Engine;

/// <summary>An empty behaviour to own routines and tweens in tests.</summary>
public sealed class Probe : Behaviour { }
