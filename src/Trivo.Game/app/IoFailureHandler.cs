namespace Trivo.Game.App;
/// <summary>A failed file read or write: <paramref name="pathKey"/> is "read_path" or "write_path".</summary>
public delegate void IoFailureHandler(string pathKey, string path, string error);
