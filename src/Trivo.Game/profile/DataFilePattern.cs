namespace Trivo.Game.Profile;

using Google.FlatBuffers;

/// <summary>
/// Base of the one-record save files. Construction loads the file, or writes defaults when there is
/// none. A file that cannot be read or fails its check is moved aside ("name.corrupt") and the record
/// starts from defaults, so a damaged save never stops the game and is never silently overwritten.
/// </summary>
public abstract class DataFilePattern
{
    protected readonly string _fileName;

    protected DataFilePattern(string fileName)
    {
        _fileName = fileName;
    }

    public string FilePath => SaveFiles.DataPath(_fileName);

    /// <summary>Runs the load; derived constructors call it once their own fields are set up.</summary>
    protected void LoadOrCreate()
    {
        string path = FilePath;
        if (!File.Exists(path))
        {
            InitWithDefaults();
            Save();
            return;
        }
        if (TryLoad(path)) return;
        SaveFiles.MoveAside(path);
        InitWithDefaults();
        Save();
    }

    private bool TryLoad(string path)
    {
        var bytes = SaveFiles.Read(path);
        if (bytes == null || bytes.Length == 0) return false;
        try
        {
            return LoadData(new ByteBuffer(bytes));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return false;
        }
    }

    public abstract void InitWithDefaults();

    /// <summary>Reads the record from the file's bytes; false, with the record unchanged, when they are not a sound buffer.</summary>
    public abstract bool LoadData(ByteBuffer buffer);

    /// <summary>Writes the record into the builder and finishes the buffer.</summary>
    public abstract void Serialize(FlatBufferBuilder builder);

    /// <summary>After each successful write of the file.</summary>
    protected virtual void Written(string path)
    {
    }

    public bool Save()
    {
        var b = FlatBuffersBuilderPool.RequestOrNew();
        try
        {
            Serialize(b);
            if (!SaveFiles.Write(FilePath, FlatBuffersBuilderPool.FinishedBytes(b))) return false;
            Written(FilePath);
            return true;
        }
        finally
        {
            FlatBuffersBuilderPool.Offer(b);
        }
    }
}
