namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>The pictures of the challenges' items, drawn by the composition from their item kinds.</summary>
public static class DailyChallengeArt
{
    private sealed class PerEngine
    {
        public Func<string, TextureData?> ItemPicture = static _ => null;
    }

    /// <summary>Draws an item's picture by its kind's name; the composition sets it for each engine.</summary>
    public static Func<string, TextureData?> ItemPicture { get => App.State<PerEngine>().ItemPicture; set => App.State<PerEngine>().ItemPicture = value; }

    public static TextureData? Preview(DailyChallengeDescriptor? challenge) => challenge == null ? null : ItemPicture(challenge.InGameObject);

    public static string Title(DailyChallengeType type) => type == DailyChallengeType.CoinChallenge ? "Coin Challenge" : "Booster Bonanza";
}
