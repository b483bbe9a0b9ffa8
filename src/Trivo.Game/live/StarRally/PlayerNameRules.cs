namespace Trivo.Game.Live.StarRally;

/// <summary>What the name editor takes: ASCII letters and digits, 3 to 12 of them.</summary>
public static class PlayerNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 12;
    public const string RefusedCharacterToast = "Character not allowed in name!";

    public enum Typed
    {
        Accepted,
        /// <summary>Not a letter or digit: the player is told with <see cref="RefusedCharacterToast"/>.</summary>
        RefusedWithToast,
        /// <summary>The text is already one past the longest name.</summary>
        RefusedSilently,
    }

    public static bool IsNameCharacter(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9';

    /// <summary>
    /// A character typed after <paramref name="before"/>. One past the longest name can be typed (it
    /// shows the name as too long); nothing after that.
    /// </summary>
    public static Typed Type(string before, char c)
    {
        if (!IsNameCharacter(c)) return Typed.RefusedWithToast;
        return before.Length <= MaxLength ? Typed.Accepted : Typed.RefusedSilently;
    }

    /// <summary>How the text shows while it is typed: valid by its length alone.</summary>
    public static bool LooksValid(string text) => text.Length is >= MinLength and <= MaxLength;

    /// <summary>Whether Continue takes the name.</summary>
    public static bool IsValid(string name) => LooksValid(name) && name.All(IsNameCharacter);
}
