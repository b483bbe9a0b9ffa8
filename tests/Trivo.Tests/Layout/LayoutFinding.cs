namespace Trivo.Tests.Layout;

using Trivo.Engine.UI;

/// <summary>One layout fault: what, where (the element's path of names from the audited root) and by how much.</summary>
public sealed record LayoutFinding(LayoutFindingKind Kind, UiElement Element, string Path, string Detail, UiElement? Other = null)
{
    public override string ToString() => $"{Kind} {Path}: {Detail}";
}
