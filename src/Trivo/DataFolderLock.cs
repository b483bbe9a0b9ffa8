namespace Trivo;

/// <summary>
/// One game per data folder: an advisory lock on "trivo.lock" there, held for the life of the
/// process. Two games on one folder would write over each other's progress, and the later writer
/// would win without a word. The operating system lets go of the lock when the process ends, however
/// it ends, so a killed game leaves nothing to clear.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "trivo.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>Whether the lock is held by this process (false when the folder let no lock file be made).</summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it. A folder where no lock file can be
    /// made (read-only) gives a lock that holds nothing: such a game saves nothing there either.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
        try
        {
            // FileShare.None is an exclusive flock on Linux and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    // What a taken lock answers with: EWOULDBLOCK from flock, a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    public void Dispose() => _file?.Dispose();
}
