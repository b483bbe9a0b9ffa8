namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.Rendering;

/// <summary>The pictures of the challenges' items, drawn by the composition from their item kinds.</summary>
public static class DailyChallengeArt
{
    public static Func<string, TextureData?> ItemPicture { get; set; } = static _ => null;

    public static TextureData? Preview(DailyChallengeDescriptor? challenge) => challenge == null ? null : ItemPicture(challenge.InGameObject);

    public static string Title(DailyChallengeType type) => type == DailyChallengeType.CoinChallenge ? "Coin Challenge" : "Booster Bonanza";
}
