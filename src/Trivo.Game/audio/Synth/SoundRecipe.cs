namespace Trivo.Game.Audio.Synth;
/// <summary>How one clip is made: the synthesis, its loudness against the others, and whether it loops.</summary>
public readonly record struct SoundRecipe(Func<SoundBuffer> Build, float Level, bool Loop = false);
