/*
 * Pins the order in which the engine calls the hooks of a Behaviour, and how node transforms
 * combine with those of their parents. The hook tests attach Probe, which writes each call to a
 * shared log, then step frames and compare the log. The last test uses plain nodes and checks
 * world positions.
 */
namespace Trivo.Tests.Engine.Core;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Tests.Support;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so that probes on different nodes write into one list in call order. Entries
        /// outlast a test, so each hook test clears it first.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected internal override void Start() => Log.Add($"{Id}.Start");
        protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// The id is set before the probe is attached, because Awake can run inside AddBehaviour and
    /// already logs it.
    /// </summary>
    private static Probe Add(Node n, string id) => n.AddBehaviour(new Probe { Id = id });

    [Fact]
    public void Hooks_run_in_order_and_start_waits_for_the_frame()
    {
        using var host = new TestEngine();
        Probe.Log.Clear();
        var node = new Node("a");
        Add(node, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Log);
        // The first frame brings Start. Switching the node off and on afterwards repeats OnEnable
        // but not Start.
        host.Step();
        node.SetActive(false);
        node.SetActive(true);
        node.Destroy();
        Assert.False(node.IsDestroyed); // deferred to the end of the frame
        host.Step();
        Assert.True(node.IsDestroyed);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.OnDisable", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, Probe.Log);
    }

    [Fact]
    public void Inactive_parent_defers_awake_until_activation()
    {
        using var host = new TestEngine();
        Probe.Log.Clear();
        var parent = new Node("p");
        // With the parent inactive, the child's hooks are held back, Awake included, until the
        // whole chain is active.
        parent.SetActive(false);
        var child = new Node("c", parent);
        Add(child, "c");
        Assert.Empty(Probe.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.Log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_disabled_behaviour_never_starts()
    {
        using var host = new TestEngine();
        Probe.Log.Clear();
        var parent = new Node("p");
        var child = new Node("c", parent);
        var p = Add(parent, "p");
        // Switched off only after attaching, so Awake has already run. Start is still skipped, but
        // OnDestroy is called all the same.
        Add(child, "c").Enabled = false;
        host.Step();
        parent.Destroy();
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.DoesNotContain("c.Start", Probe.Log);
        Assert.Contains("c.OnDestroy", Probe.Log);
        Assert.DoesNotContain(parent, App.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void World_positions_follow_parents()
    {
        using var host = new TestEngine();
        var parent = new Node("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = new Vector3(2);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = new Node("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale makes (1,0,0) into (2,0,0), the quarter turn about Y takes that to (0,0,-2), and
        // adding the parent's (1,2,3) gives (1,2,1).
        AssertNear(new Vector3(1, 2, 1), child.Transform.Position);

        // Setting a world position has to undo the parent's scale, turn and offset to find the
        // local one; reading it back checks that inverse.
        child.Transform.Position = new Vector3(5, 5, 5);
        AssertNear(new Vector3(5, 5, 5), child.Transform.Position);

        var other = new Node("o");
        child.SetParent(other, keepWorldPosition: true);
        AssertNear(new Vector3(5, 5, 5), child.Transform.Position);
        Assert.Same(other, child.Parent);
    }

    /// <summary>
    /// Allows for rounding, since a quarter turn built from a float angle is not exact.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
