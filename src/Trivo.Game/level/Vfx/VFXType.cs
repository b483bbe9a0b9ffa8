namespace Trivo.Game.Level.Vfx;
/// <summary>The pooled effects of a level.</summary>
public enum VFXType
{
    ItemTrail = 0,
    ItemMerge = 1,
    SpecialItemMerge = 2,
    ItemExplode = 3,
    /// <summary>Number of pooled kinds.</summary>
    VFXTypeMax = 4,
}
