namespace Trivo.Game.App;
/// <summary>A process-wide anchor without state or per-frame work.</summary>
public sealed class Core : Singleton<Core>
{
}
