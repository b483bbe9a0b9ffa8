using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Game.Level;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Kinds.Preview;
using Trivo.KindSheet;

// Writes a contact sheet of every item kind: straight from above at pile size on the tray colour,
// the goal picture on the interface's panel colour, and a row of three as they lie in a cart slot.
string output = args.Length > 0 ? args[0] : "kinds.png";
const int cell = 128, label = 14, pad = 6, columns = 6;
int cellW = cell * 2 + pad * 3, cellH = cell + label + pad * 2;
var timer = Stopwatch.StartNew();
// Optional: a first index and a count, to look at part of the catalogue closely.
IReadOnlyList<ItemKind> kinds = ItemKinds.All;
if (args.Length >= 3) kinds = kinds.Skip(int.Parse(args[1])).Take(int.Parse(args[2])).ToList();
Console.WriteLine($"built {ItemKinds.All.Count} kinds in {timer.ElapsedMilliseconds} ms");
int rows = (kinds.Count + columns - 1) / columns;
var page = new SheetCanvas(columns * cellW, rows * cellH, Color.Hex("#3A8DDE"));
for (int i = 0; i < kinds.Count; i++)
{
    var kind = kinds[i];
    int x = i % columns * cellW, y = i / columns * cellH;
    page.Fill(x + pad, y + pad, cell, cell, GameSceneBuilder.FloorColor);
    page.Blit(ItemKinds.TopView(kind, cell), x + pad, y + pad);
    page.Fill(x + pad * 2 + cell, y + pad, cell, cell, Color.Hex("#FFFFFF"));
    page.Blit(ItemKinds.Preview(kind), x + pad * 2 + cell, y + pad);
    page.Text($"{kind.MeshId} {kind.Name} {kind.Mesh.TriangleCount}", x + pad, y + pad + cell + 3, 2, Color.White);
}
PngWriter.Write(output, page.Width, page.Height, page.Pixels);
Console.WriteLine($"wrote {output} ({page.Width}x{page.Height}) in {timer.ElapsedMilliseconds} ms");
