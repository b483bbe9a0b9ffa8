namespace Trivo.Game.App;
/// <summary>
/// A file read running in the background. Poll <see cref="IsDone"/> (or wait on it in a routine),
/// then take <see cref="Data"/>, which is null when the read failed and <see cref="Error"/> says why.
/// </summary>
public sealed class FileReadRequest
{
    private readonly Task<byte[]> _task;

    private FileReadRequest(Task<byte[]> task) => _task = task;

    internal static FileReadRequest Start(string path)
    {
        try
        {
            return new FileReadRequest(File.ReadAllBytesAsync(path));
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new FileReadRequest(System.Threading.Tasks.Task.FromException<byte[]>(e));
        }
    }

    internal static FileReadRequest Failed(string error) =>
        new(System.Threading.Tasks.Task.FromException<byte[]>(new IOException(error)));

    public bool IsDone => _task.IsCompleted;
    public bool Succeeded => _task.IsCompletedSuccessfully;
    public byte[]? Data => _task.IsCompletedSuccessfully ? _task.Result : null;
    public string? Error => _task.IsFaulted ? _task.Exception!.GetBaseException().Message : _task.IsCanceled ? "cancelled" : null;

    /// <summary>The read as a task, for code that awaits instead of polling.</summary>
    public Task<byte[]> Task => _task;
}
