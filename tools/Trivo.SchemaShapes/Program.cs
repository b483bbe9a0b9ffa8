using Trivo.SchemaShapes;

// Writes the table shapes of a folder's schemas for the bounds check, one C# class of them:
//   Trivo.SchemaShapes --namespace NS --class NAME --out FILE a.fbs b.fbs ...
// Run by tools/gen-schema, which also compares the result with the committed file.
string? ns = null, className = null, output = null;
var files = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--namespace" when i + 1 < args.Length: ns = args[++i]; break;
        case "--class" when i + 1 < args.Length: className = args[++i]; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        default: files.Add(args[i]); break;
    }
}
if (ns == null || className == null || output == null || files.Count == 0)
{
    Console.Error.WriteLine("usage: Trivo.SchemaShapes --namespace NS --class NAME --out FILE SCHEMA.fbs...");
    return 2;
}
try
{
    var parser = new SchemaParser();
    foreach (var f in files) parser.ReadFile(f);
    // Tables of included files outside the list are reached through the list's own tables only.
    var listed = files.Select(Path.GetFullPath).ToHashSet();
    var builder = new ShapeBuilder(parser.Declarations);
    var tables = builder.Build(parser.Declarations.Where(d => listed.Contains(Path.GetFullPath(d.At.File))));
    File.WriteAllText(output, ShapeWriter.Write(ns, className, tables));
    return 0;
}
catch (Exception e) when (e is SchemaException or IOException)
{
    Console.Error.WriteLine("gen-schema: " + e.Message);
    return 1;
}
