namespace Trivo.Engine.Storage;

using System.Buffers;
using System.Globalization;
using System.Text.Json;

/// <summary>
/// Integer, float and text preferences, persisted as one JSON file in the data folder. Changes are
/// written at the end of the frame they happen in; a missing or damaged file starts empty.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonElement> _values = new();
    private readonly string _path;
    private bool _dirty;

    public Preferences(string path)
    {
        _path = path;
        Load();
    }

    public string FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement((double)value));
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, JsonElement value)
    {
        _values[key] = value;
        _dirty = true;
    }

    public void FlushIfDirty()
    {
        if (_dirty) Flush();
    }

    /// <summary>Writes the file now. Failures keep the values in memory and retry at the next change.</summary>
    public bool Flush()
    {
        _dirty = false;
        if (KeepFileInPlace) return false;
        try
        {
            AtomicFile.WriteAllBytes(_path, ToJson(_values));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file's text: an indented JSON object of the values, written straight from the stored elements.</summary>
    public static ReadOnlySpan<byte> ToJson(IReadOnlyDictionary<string, JsonElement> values)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// True when the file could not be read (no permission): it stays as it is and this run writes
    /// nothing over it, the values living in memory only.
    /// </summary>
    public bool KeepFileInPlace { get; private set; }

    /// <summary>Where a damaged file was kept aside at load, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>
    /// Reads the file. One that is not a JSON object of valid UTF-8, or whose read fails midway, is
    /// kept aside ("prefs.json.corrupt") and the preferences start empty; never throws.
    /// </summary>
    private void Load()
    {
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (UnauthorizedAccessException)
        {
            KeepFileInPlace = true;
            return;
        }
        catch (IOException)
        {
            KeepAside();
            return;
        }
        if (!TryParse(bytes)) KeepAside();
    }

    private bool TryParse(byte[] bytes)
    {
        // The parser leaves strings unchecked until they are read, so a bad byte would throw later, in any caller.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            return true;
        }
        catch (JsonException)
        {
            _values.Clear();
            return false;
        }
    }

    private void KeepAside()
    {
        _values.Clear();
        KeptAsidePath = AtomicFile.KeepAside(_path, out _);
        // A damaged file that cannot be moved is still the only copy: nothing is written over it.
        if (KeptAsidePath == null && File.Exists(_path)) KeepFileInPlace = true;
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={kv.Value}")));
}
