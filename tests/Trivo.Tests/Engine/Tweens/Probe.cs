namespace Trivo.Tests.Engine.Tweens;

using Trivo.Engine.Core;

/// <summary>An empty behaviour to own routines and tweens in tests.</summary>
public sealed class Probe : Behaviour { }
