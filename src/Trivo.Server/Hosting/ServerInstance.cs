namespace Trivo.Server.Hosting;

/// <summary>This process among the instances sharing a database.</summary>
public sealed record ServerInstance(string Id)
{
    public static ServerInstance New() => new(Guid.NewGuid().ToString("N")[..12]);
}
