namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Ui.Widgets;

/// <summary>The pictures of the challenges' items, drawn by the composition from their item kinds.</summary>
public static class DailyChallengeArt
{
    private sealed class PerEngine
    {
        public Func<string, TextureData?> ItemPicture = static _ => null;
        /// <summary>The pictures asked for, by kind name, each drawn once on a worker.</summary>
        public readonly Dictionary<string, Task<TextureData?>> Drawn = new();
    }

    /// <summary>Draws an item's picture by its kind's name; the composition sets it for each engine.</summary>
    public static Func<string, TextureData?> ItemPicture
    {
        get => App.State<PerEngine>().ItemPicture;
        set
        {
            var held = App.State<PerEngine>();
            held.ItemPicture = value;
            held.Drawn.Clear();
        }
    }

    /// <summary>
    /// The challenge item's picture once it is drawn, else null (the screens show their stand-in). The
    /// first call for an item starts drawing it on a worker: the first picture of a run builds every item
    /// kind's mesh, which no frame should wait for.
    /// </summary>
    public static TextureData? Preview(DailyChallengeDescriptor? challenge)
    {
        if (challenge == null) return null;
        var held = App.State<PerEngine>();
        string name = challenge.InGameObject;
        if (!held.Drawn.TryGetValue(name, out var drawing))
        {
            var picture = held.ItemPicture;
            drawing = Task.Run(() =>
            {
                try { return picture(name); }
                catch (Exception e)
                {
                    TrivoLogger.LogWarning(LogTags.Core, "the picture of challenge item {0} could not be drawn: {1}", name, e.Message);
                    return null;
                }
            });
            held.Drawn.Add(name, drawing);
        }
        return drawing.IsCompletedSuccessfully ? drawing.Result : null;
    }

    /// <summary>Whether the challenge item's picture is still being drawn.</summary>
    public static bool IsDrawing(DailyChallengeDescriptor? challenge) =>
        challenge != null && App.State<PerEngine>().Drawn.TryGetValue(challenge.InGameObject, out var drawing) && !drawing.IsCompleted;

    /// <summary>The challenge item's picture on <paramref name="image"/>: the stand-in until it is drawn, then the picture.</summary>
    public static void ShowOn(Image image, DailyChallengeDescriptor? challenge, TextureData standIn) =>
        LatePicture.Show(image, standIn, () => Preview(challenge), () => IsDrawing(challenge));

    public static string Title(DailyChallengeType type) => type == DailyChallengeType.CoinChallenge ? "Coin Challenge" : "Booster Bonanza";
}
