namespace Trivo.ContentBuilder;
/// <summary>Builds one data file of assets/ from its readable sources in content/.</summary>
public interface IDataFileBuilder
{
    /// <summary>The file's path inside assets/.</summary>
    string OutputFile { get; }

    /// <summary>The file's bytes; throws <see cref="ContentException"/> when the sources are wrong.</summary>
    byte[] Build(string contentDirectory);
}
