namespace Trivo.Game.Level.Items;

using Trivo.Game.Level.Vfx;

/// <summary>A booster pick-up in the pile (magic wand or hourglass) with its glow.</summary>
public sealed class BoosterObject : SpecialFruitObject
{
    public BoosterType boosterType = BoosterType.MagicWand;
    public ParticleEffect? VFX;

    public override void Hide()
    {
        base.Hide();
        if (VFX != null) VFX.Node.SetActive(false);
    }

    public override void Show(bool animate)
    {
        base.Show(animate);
        if (VFX == null) VFX = EffectTemplates.Create("Glow", EffectTemplates.BoosterGlow(), Node);
        VFX.Node.SetActive(true);
        VFX.Play();
    }
}
