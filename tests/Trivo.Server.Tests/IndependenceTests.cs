namespace Trivo.Server.Tests;

/// <summary>The server is its own program: it shares the wire library with the game and nothing else.</summary>
public sealed class IndependenceTests
{
    [Fact]
    public void The_server_references_no_engine_and_no_game()
    {
        var trivo = typeof(TrivoServerHost).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("Trivo", StringComparison.Ordinal));
        Assert.Equal(["Trivo.Protocol"], trivo);
    }
}
