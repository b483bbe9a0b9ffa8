namespace Trivo.Server.RankedEvents;

using System.Reflection;

/// <summary>
/// The practice rivals that top up a group when too few players are online. Everything about one
/// comes from its seed: its name, drawn from the game's names catalogue, and how its total grows
/// over the rally, level by level, in play sessions of its own pace. The same seed at the same
/// moment always gives the same total, on every server instance.
/// </summary>
public static class SimulatedCompetitors
{
    private static readonly Lazy<(string[] First, string[] Last)> Names = new(LoadNames);

    /// <summary>The seed of a group's competitors: the rally's seed, the band and the group's place in it.</summary>
    public static long GroupSeed(long settingsSeed, long rallyStart, int band, int ordinal) =>
        (long)Mix((ulong)settingsSeed ^ Mix((ulong)rallyStart) ^ Mix((ulong)band << 32 | (uint)ordinal));

    public static long CompetitorSeed(long groupSeed, int index) => (long)Mix((ulong)groupSeed + (ulong)index * 0x9E3779B97F4A7C15UL);

    /// <summary>A name as the game makes them: a first and a last name from different pairs, each capitalised, at most 12 characters.</summary>
    public static string Name(long seed)
    {
        var (first, last) = Names.Value;
        var rng = new SplitMix((ulong)seed ^ 0x6E616D65UL);
        // The first pair of the catalogue is the placeholder and is never drawn.
        string a = first[1 + (int)rng.Below((ulong)first.Length - 1)];
        string b = last[1 + (int)rng.Below((ulong)last.Length - 1)];
        string name = Capitalise(a) + Capitalise(b);
        return name.Length > 12 ? name[..12] : name;
    }

    /// <summary>Distinct names for a group's competitors, none equal to a name already there.</summary>
    public static string DistinctName(long seed, ISet<string> taken)
    {
        for (int attempt = 0; ; attempt++)
        {
            string n = Name(seed + attempt);
            if (taken.Add(n) || attempt >= 20) return n;
        }
    }

    // A rally shorter than this (a try-out of a few minutes) is played by the rivals as if it
    // lasted this long, so that they are seen to move in it.
    private const long ShortestPlayedRally = 4 * 3600;

    /// <summary>
    /// The competitor's total after <paramref name="elapsed"/> seconds of a rally of
    /// <paramref name="rallyDuration"/> seconds. Each competitor has a pace (levels an hour, from a
    /// casual 0.4 to a keen 5), a share of steps (a quarter of an hour in a long rally) in which it
    /// plays at all, and a win rate; wins earn one to three stars times the rally's streak
    /// multiplier. Only finished steps count, so a total moves in steps as a player's does.
    /// </summary>
    public static int TotalAfter(long seed, long elapsed, long rallyDuration)
    {
        long speedUp = Math.Max(1, ShortestPlayedRally / Math.Max(1, rallyDuration));
        elapsed *= speedUp;
        long stepSeconds = Math.Clamp(rallyDuration * speedUp / 288, 5, 900);
        if (elapsed <= 0) return 0;
        var traits = new SplitMix((ulong)seed);
        double levelsPerHour = 0.4 * Math.Pow(12.5, traits.NextDouble());
        double activeShare = 0.15 + 0.35 * traits.NextDouble();
        double winRate = 0.55 + 0.35 * traits.NextDouble();
        double levelsPerActiveStep = levelsPerHour * stepSeconds / 3600.0 / activeShare;
        long steps = elapsed / stepSeconds;
        int total = 0, streak = 0;
        for (long k = 0; k < steps; k++)
        {
            var rng = new SplitMix((ulong)seed ^ Mix((ulong)k + 1));
            if (rng.NextDouble() >= activeShare) continue;
            int levels = (int)levelsPerActiveStep + (rng.NextDouble() < levelsPerActiveStep % 1 ? 1 : 0);
            for (int l = 0; l < levels; l++)
            {
                if (rng.NextDouble() < winRate)
                {
                    int stars = rng.NextDouble() switch { < 0.2 => 1, < 0.55 => 2, _ => 3 };
                    total += stars * Multiplier(streak++);
                }
                else
                {
                    streak = 0;
                }
            }
            if (total >= ushort.MaxValue) return ushort.MaxValue;
        }
        return total;
    }

    /// <summary>The rally's streak multiplier: 1, then 2, 4, 6, then 10 from the fifth win in a row.</summary>
    public static int Multiplier(int streak) => streak <= 0 ? 1 : streak <= 3 ? 2 * streak : 10;

    private static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..].ToLowerInvariant();

    private static (string[], string[]) LoadNames()
    {
        static string[] Read(string resource)
        {
            using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
                ?? throw new InvalidOperationException($"names catalogue {resource} missing from the server");
            using var reader = new StreamReader(stream);
            var list = new List<string>();
            while (reader.ReadLine() is { } line)
            {
                line = line.Trim();
                if (line.Length > 0 && !line.StartsWith('#')) list.Add(line);
            }
            return list.Count >= 2 ? list.ToArray() : throw new InvalidOperationException($"names catalogue {resource} holds fewer than two names");
        }
        return (Read("Trivo.Server.RankedEvents.first_names.txt"), Read("Trivo.Server.RankedEvents.last_names.txt"));
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A small, fast generator whose sequence is fixed by its seed on every platform.</summary>
    private struct SplitMix(ulong state)
    {
        private ulong _state = state;

        public ulong Next()
        {
            _state += 0x9E3779B97F4A7C15UL;
            return Mix(_state);
        }

        public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

        public ulong Below(ulong n) => Next() % n;
    }
}
