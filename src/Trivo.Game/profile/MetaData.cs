namespace Trivo.Game.Profile;
/// <summary>Per-level flags shared by the menu, the level and the result flow.</summary>
public struct MetaData
{
    public bool MagicWandSelected;
    public bool HourGlassSelected;
    public bool CanAddScoreToStarRallyEvent;
}
