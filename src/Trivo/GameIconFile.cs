namespace Trivo;

using Trivo.Game.App;
using Trivo.Game.Level.Kinds.Preview;
using Trivo.Game.Notifications;

/// <summary>The game's icon as a PNG in the data folder, where the desktop's notifications find it.</summary>
public static class GameIconFile
{
    /// <summary>Writes the icon when it is not there yet; its path, or null when it could not be written.</summary>
    public static string? Ensure(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, GameIcon.FileName);
        if (File.Exists(path)) return path;
        var picture = GameIcon.Paint();
        using var png = new MemoryStream();
        PngWriter.Write(png, picture.Width, picture.Height, picture.Pixels);
        return Utils.Common.WriteToFile(png.ToArray(), path) ? path : null;
    }
}
