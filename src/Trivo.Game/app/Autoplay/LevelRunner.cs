namespace Trivo.Game.App.Autoplay;

using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;

/// <summary>
/// Plays single levels headless for tools and benchmarks: a fresh seeded engine with the game's
/// scenes, the game scene loaded on a chosen level, optionally the bot playing one attempt.
/// </summary>
public static class LevelRunner
{
    /// <summary>Starts a fresh engine on <paramref name="level"/>; the game scene becomes active with the next frame.</summary>
    public static void Boot(int level, int seed, string dataDirectory, string? assetsDirectory = null)
    {
        App.Init(new EngineOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            AssetsDirectory = assetsDirectory ?? AppPaths.FindAssetsDirectory(),
            Headless = true,
        });
        EventManager.Init();
        LevelPlace.Reset(level);
        LevelManager.Reset();
        LevelManager.CurrentLevelSource = () => LevelPlace.CurrentLevel;
        LevelManager.Init();
        GameScenes.Register();
        App.Scenes.LoadScene((int)SceneNames.Game);
    }

    /// <summary>Frames until the level's pile has been dropped (its first frame is next).</summary>
    public static int RunUntilSpawned(int maxFrames = 600)
    {
        int frames = 0;
        while (frames < maxFrames && (GameManager.Instance == null || GameManager.Instance.IdleFruits.Count == 0))
        {
            App.Frame(HeadlessHost.FixedDelta);
            frames++;
        }
        return frames;
    }

    /// <summary>The bot plays one attempt at <paramref name="level"/>; null when it did not end within <paramref name="maxFrames"/>.</summary>
    /// <remarks>With <paramref name="singleThreaded"/> the physics keeps to one thread, for running many attempts side by side.</remarks>
    public static LevelOutcome? PlayOnce(int level, int seed, string dataDirectory, int maxFrames = 60 * 60 * 10, bool singleThreaded = false)
    {
        Boot(level, seed, dataDirectory);
        if (singleThreaded) App.Physics.Multithreaded = false;
        try
        {
            var bot = AutoplayBot.Install(null, TextWriter.Null, static _ => { });
            HeadlessHost.Run(maxFrames, () => bot.Outcomes.Count > 0);
            return bot.Outcomes.Count > 0 ? bot.Outcomes[0] : null;
        }
        finally
        {
            App.Shutdown();
        }
    }

    /// <summary>The level of the list with the most items (goals and normal fillers), 1-based.</summary>
    public static int LargestLevel()
    {
        var list = LevelManager.LevelList;
        if (list == null) return 1;
        int best = 1, most = -1;
        for (int i = 0; i < list.GetLength(); i++)
        {
            var d = list.GetLevel(i);
            if (d == null) continue;
            int n = ItemTotal(d);
            if (n > most)
            {
                most = n;
                best = i + 1;
            }
        }
        return best;
    }

    public static int ItemTotal(LevelDescriptor d)
    {
        int n = 0;
        foreach (var o in d.Objectives) n += o.Count;
        foreach (var o in d.Obstacles) n += o.CountAt(0);
        return n;
    }
}
