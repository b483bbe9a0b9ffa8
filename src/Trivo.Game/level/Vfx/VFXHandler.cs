namespace Trivo.Game.Level.Vfx;

using Trivo.Engine.Core;

/// <summary>The level's pool of particle effects, one list of idle effects per <see cref="VFXType"/>.</summary>
public sealed class VFXHandler : Behaviour
{
    public static VFXHandler? Instance { get => App.Slot<VFXHandler>(); private set => App.Slot<VFXHandler>() = value; }

    private readonly List<ParticleEffect>[] _pool = new List<ParticleEffect>[(int)VFXType.VFXTypeMax];
    private readonly Func<ParticleSettings>[] _templates = new Func<ParticleSettings>[(int)VFXType.VFXTypeMax];

    public Func<ParticleSettings> ItemMergeVFX { get; set; } = EffectTemplates.ItemMerge;
    public Func<ParticleSettings> SpecialItemMergeVFX { get; set; } = EffectTemplates.SpecialItemMerge;
    public Func<ParticleSettings> ItemExplodeVFX { get; set; } = EffectTemplates.ItemExplode;
    public Func<ParticleSettings> ItemTrail { get; set; } = EffectTemplates.ItemTrail;

    /// <summary>Effects made for the pool so far (new copies, not reuses).</summary>
    public int CreatedCount { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        for (int i = 0; i < _pool.Length; i++) _pool[i] = new List<ParticleEffect>(4);
        _templates[(int)VFXType.ItemTrail] = () => ItemTrail();
        _templates[(int)VFXType.ItemMerge] = () => ItemMergeVFX();
        _templates[(int)VFXType.ItemExplode] = () => ItemExplodeVFX();
        _templates[(int)VFXType.SpecialItemMerge] = () => SpecialItemMergeVFX();
    }

    /// <summary>An idle effect of that type from the pool, active, or a new copy at the origin.</summary>
    public ParticleEffect GetVFX(VFXType type)
    {
        var list = _pool[(int)type];
        while (list.Count > 0)
        {
            var pooled = list[0];
            list.RemoveAt(0);
            if (pooled.IsDestroyed || pooled.Node.IsDestroyed) continue;
            pooled.Node.SetActive(true);
            return pooled;
        }
        CreatedCount++;
        var effect = EffectTemplates.Create(type.ToString(), _templates[(int)type](), Node);
        effect.Node.AddBehaviour<VFXRecycler>().Type = type;
        return effect;
    }

    /// <summary>Puts an effect back: inactive, stopped, parked under the handler.</summary>
    public void RecycleItem(ParticleEffect effect, VFXType type)
    {
        if (effect.IsDestroyed || effect.Node.IsDestroyed) return;
        var list = _pool[(int)type];
        if (list.Contains(effect)) return;
        // Listed first: stopping raises the effect's stopped event, which comes back here.
        list.Add(effect);
        effect.Node.SetActive(false);
        effect.Stop(clear: true);
        if (effect.Node.Parent != Node) effect.Node.SetParent(Node);
    }

    public int PooledCount(VFXType type) => _pool[(int)type].Count;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
