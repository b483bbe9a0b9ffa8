namespace Trivo.Game.Ui.Sound;
/// <summary>Which volume setting a sound follows.</summary>
public enum SoundType
{
    SFX = 0,
    Music = 1,
}
