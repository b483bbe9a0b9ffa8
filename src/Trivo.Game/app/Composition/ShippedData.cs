namespace Trivo.Game.App.Composition;

using Google.FlatBuffers;
using Trivo.Engine.UI;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// Checks the data files that ship with the game (items catalogue, level list, player names, fonts,
/// the shop's products, the reminders' texts and rules) and the features' required files before
/// anything starts. A missing or damaged one stops the game with a message naming it: playing on with
/// an empty catalogue would drop the player's boosters at the next save, a shop without products
/// would take a purchase and grant nothing, and without levels or fonts there is nothing to show. A
/// feature's optional file is checked when the engine starts, and a bad one turns only that feature off.
/// </summary>
public static class ShippedData
{
    public static readonly string[] FontFiles = ["fonts/Quicksand-Bold.ttf", "fonts/Quicksand-Medium.ttf"];

    /// <summary>Null when every shipped file is there and sound, else what is wrong with the first one that is not.</summary>
    public static string? FindProblem(string assetsDirectory)
    {
        return Check(assetsDirectory, ItemsDB.FileName, bytes =>
                   new ItemsDB(bytes).Count > 0 ? null : "not an items catalogue")
            ?? Check(assetsDirectory, LevelManager.LevelListFileName, bytes =>
                   LevelListReader.Read(bytes, out var error) != null ? null : "not a level list (" + error + ")")
            ?? Check(assetsDirectory, NameGenerator.FileName, NamesProblem)
            ?? Check(assetsDirectory, ProductCatalogue.FileName, bytes =>
                   FlatBufferProblem(bytes, DataShapes.InAppPurchaseItems, "not a product list"))
            ?? Check(assetsDirectory, NotificationsHelper.ContentFileName, NotificationsHelper.ContentProblem)
            ?? Check(assetsDirectory, NotificationsManager.ConfigFileName, NotificationsManager.ConfigProblem)
            ?? FontFiles.Select(f => Check(assetsDirectory, f, bytes => FontProblem(bytes, f))).FirstOrDefault(p => p != null)
            ?? GameFeatures.Registry.ShippedFiles.Where(f => !f.Optional)
                .Select(f => Check(assetsDirectory, f.RelativePath, f.Problem)).FirstOrDefault(p => p != null);
    }

    private static string? Check(string assetsDirectory, string relativePath, Func<byte[], string?> problemOf)
    {
        string path = Path.Combine(assetsDirectory, relativePath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"the game data file {path} is missing";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the game data file {path} cannot be read: {e.Message}";
        }
        string? problem = problemOf(bytes);
        return problem == null ? null : $"the game data file {path} is damaged: {problem}";
    }

    private static string? FlatBufferProblem(byte[] bytes, TableShape shape, string what) =>
        BufferCheck.IsSound(new ByteBuffer(bytes), shape, maxTables: BufferCheck.FileMaxTables) ? null : what;

    private static string? NamesProblem(byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.RandomNames, maxTables: BufferCheck.FileMaxTables)) return "not a names list";
        return GameData.RandomNames.GetRootAsRandomNames(bb).NamesLength >= 2 ? null : "too few names";
    }

    private static string? FontProblem(byte[] bytes, string relativePath)
    {
        // The window's font loader takes only a TrueType outline font, known by its first word.
        if (bytes.Length < 4 || !(bytes.AsSpan(0, 4).SequenceEqual((byte[])[0, 1, 0, 0]) || bytes.AsSpan(0, 4).SequenceEqual("true"u8)))
            return "not a TrueType font";
        try
        {
            var font = FontData.FromBytes(bytes, Path.GetFileNameWithoutExtension(relativePath));
            return font.Codepoints.Contains('A') && font.Codepoints.Contains('0') ? null : "the font has no letters or digits";
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return "not a TrueType font (" + e.Message + ")";
        }
    }
}
