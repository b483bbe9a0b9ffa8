/*
 * Declares an empty type through which typeof(AssemblyMarker).Assembly reaches this assembly.
 */
namespace Trivo.Game;
internal static class AssemblyMarker { }
