namespace Trivo.Tests.Levels;

using System.Text;
using Trivo.Engine.Storage;
using Trivo.Game.Level.Content;

/// <summary>Small level sources and lists for the level tests.</summary>
internal static class LevelFixtures
{
    /// <summary>A sound source of <paramref name="count"/> plain levels, with <paramref name="replace"/> standing in for one level's line.</summary>
    public static string Source(int count = 30, int replaceLevel = 0, string? replace = null)
    {
        var sb = new StringBuilder("version 1\n");
        for (int i = 1; i <= count; i++)
            sb.Append(i == replaceLevel && replace != null ? replace : $"{i} Easy 120s ease@2 | apple 9, duck 6 | pear 9/6, nut 6/3")
              .Append('\n');
        return sb.ToString();
    }

    /// <summary>A list of <paramref name="count"/> sound levels, level n lasting 100 + n seconds so each is recognisable.</summary>
    public static LevelList List(int count)
    {
        var (list, errors) = LevelListBuilder.ParseAndCheck(Source(Math.Max(count, 30)));
        Assert.Empty(errors);
        list.List = list.List.Take(count).ToArray();
        for (int i = 0; i < count; i++) list.List[i]!.Duration = 101 + i;
        return list;
    }

    public static int LevelNumberOf(LevelDescriptor? d) => d is null ? 0 : d.Duration - 100;

    public static string RepoRoot => Path.GetDirectoryName(AppPaths.FindAssetsDirectory())!;

    public static string ShippedSource => File.ReadAllText(Path.Combine(RepoRoot, "content", LevelContent.SourceFile));

    public static LevelList ShippedList
    {
        get
        {
            var (list, errors) = LevelListBuilder.ParseAndCheck(ShippedSource);
            Assert.Empty(errors);
            return list;
        }
    }
}
