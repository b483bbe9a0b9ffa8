namespace Trivo.ContentBuilder;

using Trivo.Game.Level.Content;

/// <summary>"bundle_levels" from content/levels: every level checked against the level rules, then written.</summary>
public sealed class LevelsBuilder : IDataFileBuilder
{
    public string OutputFile => LevelManager.LevelListFileName;

    public byte[] Build(string contentDirectory)
    {
        var (bytes, errors) = LevelContent.BuildBytes(contentDirectory);
        return bytes ?? throw new ContentException(string.Join("\n", errors));
    }
}
