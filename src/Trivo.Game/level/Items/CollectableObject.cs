namespace Trivo.Game.Level.Items;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Tweens;
using Trivo.Game.App;
using Trivo.Game.Level.Vfx;

/// <summary>A weekly event item inside a level; all collectables of a week share one kind, named after the week's item.</summary>
public sealed class CollectableObject : FruitObject
{
    public const float HighlightHeight = 48f;
    public const float HighlightSeconds = 3f;

    public string Name = "";
    private Tween? _highlight;
    private ParticleEffect? _fireflies;
    private Action<EventData>? _onHighlight;
    private float _restHeight;

    /// <summary>Adds the fireflies and takes its kind from its name.</summary>
    public void SetVfx()
    {
        _fireflies ??= EffectTemplates.Create("VFX_FireFliesBlue", EffectTemplates.FireFliesBlue(), Node);
        _fireflies.Play();
        MeshId = NameHash(Name);
    }

    /// <summary>During the weekly tutorial: rise above the pile towards the camera when the tutorial asks.</summary>
    public void ListenEvent()
    {
        _onHighlight ??= FTUEHighlight;
        EventManager.Instance.Listen(Events.GameEvents.FTUEWeeklyEvent, _onHighlight);
    }

    private void FTUEHighlight(EventData _)
    {
        if (Rigidbody != null) Rigidbody.IsKinematic = true;
        var p = Transform.Position;
        _restHeight = p.Y;
        Transform.Position = new Vector3(p.X, HighlightHeight, p.Z);
        SetOutline(true);
        _highlight?.Kill();
        _highlight = Tween.DelayedCall(HighlightSeconds, EndHighlight).SetTarget(Transform);
        StopListening();
    }

    private void EndHighlight()
    {
        if (Rigidbody != null) Rigidbody.IsKinematic = false;
        SetOutline(false);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _restHeight, p.Z);
    }

    private void StopListening()
    {
        if (_onHighlight != null) EventManager.Instance.RemoveListener(Events.GameEvents.FTUEWeeklyEvent, _onHighlight);
    }

    /// <summary>32-bit FNV-1a of the name: the same on every device and every run.</summary>
    public static int NameHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    protected override void OnDestroy()
    {
        _highlight?.Kill();
        StopListening();
        base.OnDestroy();
    }
}
