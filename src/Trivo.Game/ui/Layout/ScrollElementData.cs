namespace Trivo.Game.Ui.Layout;
/// <summary>What one row of a <see cref="DynamicScrollView"/> shows; rows cast it to their own kind.</summary>
public record ScrollElementData;
