/*
 * Joins two name lists into pairs and writes them as one FlatBuffer vector in source order.
 * ReadNames filters and validates each list; Build then requires equal lengths and a minimum size
 * before it serialises anything.
 */
namespace Trivo.ContentBuilder;

using Google.FlatBuffers;

/// <summary>"RandomNames.bin" from content/names: line n of the first names pairs with line n of the last names.</summary>
public sealed class RandomNamesBuilder : IDataFileBuilder
{
    public const string FirstNames = "names/first_names.txt";
    public const string LastNames = "names/last_names.txt";
    /// <summary>
    /// Counts drawable names only. Build asks for one pair more, so 201 pairs pass and 200 fail.
    /// </summary>
    public const int MinimumNames = 200;

    public string OutputFile => "RandomNames.bin";

    public byte[] Build(string contentDirectory)
    {
        var first = ReadNames(contentDirectory, FirstNames);
        var last = ReadNames(contentDirectory, LastNames);
        // The counts cover names that were kept, so pairing goes by position among them; comments
        // and blank lines may differ between the two lists.
        if (first.Count != last.Count)
            throw new ContentException($"{FirstNames} has {first.Count} names, {LastNames} {last.Count}; they pair line by line");
        if (first.Count < MinimumNames + 1)
            throw new ContentException($"names: {first.Count} pairs, at least {MinimumNames} drawable ones (+1 never drawn) are needed");

        var fbb = new FlatBufferBuilder(8192);
        var pairs = new Offset<GameData.NamePair>[first.Count];
        // Both strings are created as arguments, before the pair's table opens. Index i in the
        // vector is the i-th kept name of each list.
        for (int i = 0; i < pairs.Length; i++)
            pairs[i] = GameData.NamePair.CreateNamePair(fbb, fbb.CreateString(first[i]), fbb.CreateString(last[i]));
        var vector = GameData.RandomNames.CreateNamesVector(fbb, pairs);
        fbb.Finish(GameData.RandomNames.CreateRandomNames(fbb, vector).Value);
        return fbb.SizedByteArray();
    }

    /// <summary>The names of a list, skipping blank lines and "#" comments; names are letters only.</summary>
    private static List<string> ReadNames(string contentDirectory, string source)
    {
        var names = new List<string>();
        int lineNumber = 0;
        foreach (var raw in File.ReadAllLines(Path.Combine(contentDirectory, source)))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Spaces, hyphens, apostrophes and accented letters are all refused, so a line holds
            // exactly one plain word.
            if (!line.All(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z'))
                throw new ContentException($"{source}:{lineNumber}: \"{line}\" is not a name of ASCII letters");
            // Case is kept as written and repeated names are accepted, since only the pairing by
            // position matters here.
            names.Add(line);
        }
        return names;
    }
}
