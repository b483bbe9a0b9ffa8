namespace Trivo.Game.Analytics;

using System.Globalization;
using System.Text;
using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Appends one JSON object per line to a log in the data folder: the desktop stand-in for an outside
/// service, readable with any JSON-lines tool. Parameters are written as [key, value] pairs, because
/// an event may carry the same key twice ("level" as its own parameter and as a dynamic one).
/// </summary>
public sealed class JsonLinesLog
{
    private readonly string _fileName;

    public JsonLinesLog(string fileName) => _fileName = fileName;

    public string FilePath => App.Paths.Data(_fileName);

    /// <summary>Writes {"time", then the given fields}; a failed write is only logged, the game goes on.</summary>
    public void Append(Action<Utf8JsonWriter> writeFields)
    {
        using var buffer = new MemoryStream(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", App.Time.Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writeFields(json);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            string path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not an "io_exception" event: reporting it would write to this same log again.
            TrivoLogger.LogWarning(LogTags.General, "Could not append to {0}: {1}", _fileName, e.Message);
        }
    }

    public static void WriteParameters(Utf8JsonWriter json, IReadOnlyList<GameEventParameter> parameters)
    {
        json.WriteStartArray("params");
        for (int i = 0; i < parameters.Count; i++)
        {
            json.WriteStartArray();
            json.WriteStringValue(parameters[i].Key);
            json.WriteStringValue(parameters[i].Value);
            json.WriteEndArray();
        }
        json.WriteEndArray();
    }

    /// <summary>The lines written so far (empty when there is no log yet).</summary>
    public string[] ReadLines()
    {
        try
        {
            return File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : [];
        }
        catch (IOException)
        {
            return [];
        }
    }
}
