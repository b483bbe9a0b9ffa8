namespace Trivo.Game.App;

using Trivo.Engine.Core;
using Trivo.Engine.Storage;

public static partial class Utils
{
    public static partial class Common
    {
        /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
        private sealed class PerEngine
        {
            public IoFailureHandler? IoFailure;
        }

        private static PerEngine Held => App.State<PerEngine>();

        /// <summary>
        /// Raised on every failed read or write, with "read_path" or "write_path", the path and the
        /// failure message; the analytics facade reports it as "io_exception".
        /// </summary>
        public static event IoFailureHandler? IoFailure { add => Held.IoFailure += value; remove => Held.IoFailure -= value; }

        /// <summary>Writes the whole file, creating its folder; false (and an IO failure report) when it cannot.</summary>
        public static bool WriteToFile(byte[] data, string filePath)
        {
            if (data == null)
            {
                // An empty file in place of a save would read back as a corrupt profile.
                ReportIoFailure("write_path", filePath, "no data to write");
                return false;
            }
            return WriteToFile(new ReadOnlySpan<byte>(data), filePath);
        }

        /// <summary>Writes a slice (a finished builder's bytes, say) without copying it out first.</summary>
        public static bool WriteToFile(ReadOnlySpan<byte> data, string filePath) => WriteToFile(data, filePath, out _);

        /// <summary>Writes a slice, with the failure when it cannot be written.</summary>
        public static bool WriteToFile(ReadOnlySpan<byte> data, string filePath, out Exception? error)
        {
            error = null;
            try
            {
                // A crash or power cut mid-write must not leave a torn save file behind.
                AtomicFile.WriteAllBytes(filePath, data);
                return true;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                error = e;
                ReportIoFailure("write_path", filePath, e.Message);
                return false;
            }
        }

        /// <summary>The whole file, or null (and an IO failure report) when it cannot be read.</summary>
        public static byte[]? ReadFromFile(string filePath) => ReadFromFile(filePath, out _);

        /// <summary>The whole file, or null with the failure (also reported) when it cannot be read.</summary>
        public static byte[]? ReadFromFile(string filePath, out Exception? error)
        {
            error = null;
            try
            {
                return File.ReadAllBytes(filePath);
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                error = e;
                ReportIoFailure("read_path", filePath, e.Message);
                return null;
            }
        }

        public static bool FileExists(string filePath) => File.Exists(filePath);

        /// <summary>Deletes a file of the persistent data folder; false when there is no such file.</summary>
        public static bool DeletePersistentFile(string fileName)
        {
            if (!TryResolveInside(App.Paths.DataDirectory, fileName, out var path) || !File.Exists(path)) return false;
            try
            {
                File.Delete(path);
                return true;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                TrivoLogger.LogWarningUtils("Could not delete {0}: {1}", path, e.Message);
                return false;
            }
        }

        /// <summary>Reads a file that ships with the app, waiting for it; false when it cannot be read.</summary>
        public static bool LoadFileFromStreamingAssetsPath(string filename, out byte[]? buffer)
        {
            buffer = null;
            if (!TryResolveInside(App.Paths.AssetsDirectory, filename, out var path))
            {
                TrivoLogger.LogWarningUtils("Refused asset name {0}", filename);
                return false;
            }
            try
            {
                buffer = File.ReadAllBytes(path);
                return true;
            }
            catch (Exception e) when (IsIoFailure(e))
            {
                TrivoLogger.LogWarningUtils("Could not load asset {0}: {1}", path, e.Message);
                return false;
            }
        }

        public static FileReadRequest LoadFileFromStreamingAssetsPathAsync(string fileName) =>
            StartRead(App.Paths.AssetsDirectory, fileName);

        public static FileReadRequest LoadFileFromPersistentDataPathAsync(string fileName) =>
            StartRead(App.Paths.DataDirectory, fileName);

        private static FileReadRequest StartRead(string folder, string fileName) =>
            TryResolveInside(folder, fileName, out var path)
                ? FileReadRequest.Start(path)
                : FileReadRequest.Failed($"'{fileName}' is not a file of {folder}");

        /// <summary>
        /// The full path of a name relative to <paramref name="folder"/>, refusing names that lead out
        /// of it ("../x", absolute paths), so a name taken from data cannot reach other files.
        /// </summary>
        internal static bool TryResolveInside(string folder, string relativeName, out string path)
        {
            path = "";
            if (string.IsNullOrEmpty(relativeName) || Path.IsPathRooted(relativeName)) return false;
            string root = Path.GetFullPath(folder);
            string full;
            try
            {
                full = Path.GetFullPath(Path.Combine(root, relativeName));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return false;
            }
            string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            if (!full.StartsWith(prefix, StringComparison.Ordinal)) return false;
            path = full;
            return true;
        }

        private static bool IsIoFailure(Exception e) =>
            e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                or System.Security.SecurityException;

        private static void ReportIoFailure(string pathKey, string path, string error)
        {
            TrivoLogger.LogWarningUtils("IO failure {0}={1}: {2}", pathKey, path, error);
            Held.IoFailure?.Invoke(pathKey, path, error);
        }
    }
}
