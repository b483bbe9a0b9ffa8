namespace Trivo.Engine.Storage;

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

/// <summary>
/// Appends lines to a log file of the data folder without ever following a symbolic link in the
/// file's place (a planted link would make the game write into some other file), keeps the log
/// under a size cap by moving it to "name.1" (the one older copy kept) when it would grow past it,
/// and starts a fresh line when the last one was torn (cut short by a crash or a full disk).
/// </summary>
public static class AppendOnlyFile
{
    public const long DefaultCap = 1024 * 1024;
    public const string OlderSuffix = ".1";

    /// <summary>Appends <paramref name="line"/> (which ends in a newline); throws IOException or UnauthorizedAccessException on failure.</summary>
    public static void AppendLine(string path, ReadOnlySpan<byte> line, long cap = DefaultCap)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = OpenNoFollow(path);
        try
        {
            if (file.Length > 0 && file.Length + line.Length > cap)
            {
                file.Dispose();
                // A rename moves a link itself, never what it points to.
                File.Move(path, path + OlderSuffix, overwrite: true);
                file = OpenNoFollow(path);
            }
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
            }
            file.Write(line);
        }
        finally
        {
            file.Dispose();
        }
    }

    private static FileStream OpenNoFollow(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd = open(path, O_RDWR | O_CREAT | O_APPEND | O_CLOEXEC | NoFollowFlag, 0b110_100_100);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ELOOP) throw new IOException($"{path} is a symbolic link; the log is not written through it");
                if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                throw new IOException($"Could not open {path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.ReadWrite, bufferSize: 0);
        }
        // Elsewhere: refuse a link found in the file's place (a race remains, where no flag closes it).
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"{path} is a symbolic link; the log is not written through it");
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
    }

    private const int O_RDWR = 0x2, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int ELOOP = 40, EACCES = 13, EPERM = 1;

    // The flag's value differs between the Linux architectures.
    private static readonly int NoFollowFlag = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string pathname, int flags, int mode);
}
