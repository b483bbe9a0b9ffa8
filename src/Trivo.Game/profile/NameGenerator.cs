namespace Trivo.Game.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Protocol;

/// <summary>Display names for new players: a random first name and a random last name from "RandomNames.bin".</summary>
public static class NameGenerator
{
    public const string FileName = "RandomNames.bin";
    public const string FallbackName = "DivuZediz";
    public const int MaxLength = 12;

    public static string GetRandomName()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(App.Paths.Asset(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FallbackName;
        }
        return GetRandomName(bytes, App.Random);
    }

    /// <summary>A name from the given pairs; the first pair is never drawn.</summary>
    public static string GetRandomName(byte[] bytes, Random random)
    {
        try
        {
            var bb = new ByteBuffer(bytes);
            if (!BufferCheck.IsSound(bb, DataShapes.RandomNames, maxTables: BufferCheck.FileMaxTables)) return FallbackName;
            var names = GameData.RandomNames.GetRootAsRandomNames(bb);
            int n = names.NamesLength;
            if (n < 2) return FallbackName;
            int a = random.Next(1, n);
            int b = random.Next(1, n);
            return Compose(names.Names(a)?.FirstName, names.Names(b)?.LastName);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return FallbackName;
        }
    }

    /// <summary>Each part with one leading capital and the rest in lower case, cut to twelve characters.</summary>
    public static string Compose(string? first, string? last)
    {
        if (string.IsNullOrEmpty(first) || string.IsNullOrEmpty(last)) return FallbackName;
        string name = Capitalise(first) + Capitalise(last);
        return name.Length > MaxLength ? name[..MaxLength] : name;
    }

    private static string Capitalise(string part) =>
        char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant();
}
