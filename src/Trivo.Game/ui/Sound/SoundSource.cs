namespace Trivo.Game.Ui.Sound;
/// <summary>A tracked source: <see cref="Volume"/> is the caller's scale, before the setting's factor.</summary>
public readonly record struct SoundSource(AudioSource AudioSource, float Volume, SoundType Type);
