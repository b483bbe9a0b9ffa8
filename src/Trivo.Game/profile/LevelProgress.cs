namespace Trivo.Game.Profile;
/// <summary>One won level: its stars (1 to 3) and the wins recorded for it (not stored in the file).</summary>
public struct LevelProgress
{
    public ushort LevelID;
    public byte Stars;
    public byte Attempts;

    public LevelProgress(ushort levelID, byte stars, byte attempts)
    {
        LevelID = levelID;
        Stars = stars;
        Attempts = attempts;
    }
}
