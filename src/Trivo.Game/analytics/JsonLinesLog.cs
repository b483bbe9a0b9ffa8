namespace Trivo.Game.Analytics;

using System.Globalization;
using System.Text;
using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;

/// <summary>
/// Appends one JSON object per line to a log in the data folder: the desktop stand-in for an outside
/// service, readable with any JSON-lines tool. Parameters are written as [key, value] pairs, because
/// an event may carry the same key twice ("level" as its own parameter and as a dynamic one). A log
/// never grows past its cap (the older part kept as "name.1"), is never written through a link in
/// its place, and a line torn by a crash is followed by a fresh one.
/// </summary>
public sealed class JsonLinesLog
{
    private readonly string _fileName;

    public JsonLinesLog(string fileName) => _fileName = fileName;

    /// <summary>The size past which the log moves to "name.1" and starts again.</summary>
    public long Cap { get; init; } = AppendOnlyFile.DefaultCap;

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
            AppendOnlyFile.AppendLine(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Cap);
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
