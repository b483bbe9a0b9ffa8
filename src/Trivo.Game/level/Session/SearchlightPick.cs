namespace Trivo.Game.Level.Session;

/// <summary>The searchlight's choice: which goal kind and how many, or why it takes none.</summary>
public readonly record struct SearchlightPick(SearchlightPick.Outcome Result, int Kind, int Count)
{
    public enum Outcome
    {
        Found,
        /// <summary>No goal is open.</summary>
        NoGoal,
        /// <summary>The cart cannot take what the searchlight would bring.</summary>
        NoRoom,
    }

    public bool Found => Result == Outcome.Found;
}
