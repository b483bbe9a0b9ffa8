/*
 * Cuts schema text into tokens and collects the declarations in one flat list for ShapeBuilder.
 * ReadFile looks at each top-level keyword and hands the file's token cursor to a method that
 * consumes exactly one declaration, while an include is read in place by recursion. Type names are
 * stored as written and resolved later, so a field may name a type that is declared further down
 * or in another file. One parser gathers the results of several ReadFile calls. Malformed text
 * ends in a SchemaException that carries the file and line.
 */
namespace Trivo.SchemaShapes;

using System.Text;

/// <summary>
/// Reads the declarations of FlatBuffers schema files: tables, structs, enums, unions, namespaces and
/// includes, with their fields, types and attributes. Default values, services and the other
/// top-level statements are read past, as they do not change where or how wide a field is.
/// </summary>
public sealed class SchemaParser
{
    /// <summary>
    /// An included file's declarations stand before those that follow the include. Each keeps its
    /// own file in At, which is how the caller tells listed files from included ones.
    /// </summary>
    private readonly List<Decl> _decls = [];
    /// <summary>
    /// Full paths, compared with case, so that different relative spellings of a path count as one
    /// file.
    /// </summary>
    private readonly HashSet<string> _read = [];

    public IReadOnlyList<Decl> Declarations => _decls;

    /// <summary>Files read so far, their includes among them.</summary>
    public IReadOnlyCollection<string> Files => _read;

    /// <summary>
    /// May be called for a file that an earlier one already included; the second call does nothing.
    /// </summary>
    public void ReadFile(string path)
    {
        path = Path.GetFullPath(path);
        // The path is marked before parsing, which ends include cycles: when a includes b and b
        // includes a, the inner call for a returns here. It also keeps a shared include from being
        // declared twice, which ShapeBuilder rejects.
        if (!_read.Add(path)) return;
        var tokens = new Tokens(path, File.ReadAllText(path));
        // Local to the call, so a namespace set in an included file does not carry over to the
        // including one.
        string ns = "";
        while (!tokens.AtEnd)
        {
            var at = tokens.At;
            string word = tokens.Identifier();
            // Keywords count only at this level. Inside a body, "table" or "union" is read as an
            // ordinary name.
            switch (word)
            {
                case "include":
                case "native_include":
                    string file = tokens.Text();
                    tokens.Expect(";");
                    // The path is relative to the including file's folder, not to the working
                    // directory. A native_include is only read past.
                    if (word == "include") ReadFile(Path.Combine(Path.GetDirectoryName(path)!, file));
                    break;
                case "namespace":
                    ns = tokens.Identifier();
                    tokens.Expect(";");
                    break;
                case "attribute":
                    if (tokens.PeekText()) tokens.Text(); else tokens.Identifier();
                    tokens.Expect(";");
                    break;
                case "root_type":
                    tokens.Identifier();
                    tokens.Expect(";");
                    break;
                case "file_identifier":
                case "file_extension":
                    tokens.Text();
                    tokens.Expect(";");
                    break;
                case "table":
                case "struct":
                    _decls.Add(Composite(tokens, word == "table" ? DeclKind.Table : DeclKind.Struct, ns, at));
                    break;
                case "enum":
                    _decls.Add(Enum(tokens, ns, at));
                    break;
                case "union":
                    _decls.Add(Union(tokens, ns, at));
                    break;
                case "rpc_service":
                    tokens.Identifier();
                    tokens.SkipBlock();
                    break;
                default:
                    throw new SchemaException(at, $"unexpected '{word}'");
            }
        }
    }

    /// <summary>
    /// Tables and structs share one grammar here. Whether a field's type suits the kind is checked
    /// in ShapeBuilder, once the names can be resolved.
    /// </summary>
    private static Decl Composite(Tokens tokens, DeclKind kind, string ns, Where at)
    {
        var decl = new Decl(kind, ns, tokens.Identifier(), at);
        Attributes(tokens, decl.Attributes);
        tokens.Expect("{");
        while (!tokens.Accept("}"))
        {
            var fieldAt = tokens.At;
            string name = tokens.Identifier();
            tokens.Expect(":");
            var field = new FieldDecl(name, Type(tokens), fieldAt);
            // The default stands before the attributes, as in "hp:int = 5 (id: 2);", so it must be
            // skipped first.
            if (tokens.Accept("=")) tokens.SkipValue();
            Attributes(tokens, field.Attributes);
            tokens.Expect(";");
            decl.Fields.Add(field);
        }
        return decl;
    }

    /// <summary>
    /// "[int]" gives a vector with length 0 and "[int:4]" gives a non-vector with length 4. Integer
    /// refuses 0, so a written length cannot be taken for a vector.
    /// </summary>
    private static TypeRef Type(Tokens tokens)
    {
        if (!tokens.Accept("[")) return new TypeRef(tokens.Identifier(), false, 0);
        string element = tokens.Identifier();
        int length = 0;
        if (tokens.Accept(":")) length = tokens.Integer();
        tokens.Expect("]");
        return new TypeRef(element, length == 0, length);
    }

    private static Decl Enum(Tokens tokens, string ns, Where at)
    {
        var decl = new Decl(DeclKind.Enum, ns, tokens.Identifier(), at);
        // The width of every field of this enum comes from the underlying type, so there is no
        // default for it. That it names a scalar is checked in EnumWidth.
        if (!tokens.Accept(":")) throw new SchemaException(at, $"enum {decl.Name} needs an underlying type");
        decl.Underlying = tokens.Identifier();
        Attributes(tokens, decl.Attributes);
        tokens.Expect("{");
        while (!tokens.Accept("}"))
        {
            tokens.Identifier();
            if (tokens.Accept("=")) tokens.SkipValue();
            // Attributes of enum values are parsed into a throwaway dictionary, just to move the
            // cursor past them.
            Attributes(tokens, []);
            // Without a comma the closing brace must follow. After a trailing comma, as in "A, B,
            // }", the loop condition takes the brace instead.
            if (!tokens.Accept(",")) { tokens.Expect("}"); break; }
        }
        return decl;
    }

    private static Decl Union(Tokens tokens, string ns, Where at)
    {
        var decl = new Decl(DeclKind.Union, ns, tokens.Identifier(), at);
        Attributes(tokens, decl.Attributes);
        tokens.Expect("{");
        while (!tokens.Accept("}"))
        {
            var memberAt = tokens.At;
            string member = tokens.Identifier();
            if (tokens.Accept(":")) member = tokens.Identifier(); // an alias names the member's type after the colon
            // A member's type value is derived from its position in Members, so a chosen value
            // would break that numbering.
            if (tokens.Accept("=")) throw new SchemaException(memberAt, $"union {decl.Name}: members with chosen type values are not supported");
            Attributes(tokens, []);
            decl.Members.Add(member);
            if (!tokens.Accept(",")) { tokens.Expect("}"); break; }
        }
        return decl;
    }

    /// <summary>
    /// The list is optional, and nothing is consumed when there is no opening parenthesis. "(id: 3,
    /// deprecated)" stores id as the text "3" and deprecated as null, so flags must be tested by
    /// key and not by value. A repeated key keeps its last value.
    /// </summary>
    private static void Attributes(Tokens tokens, Dictionary<string, string?> into)
    {
        if (!tokens.Accept("(")) return;
        while (!tokens.Accept(")"))
        {
            string key = tokens.Identifier();
            string? value = null;
            if (tokens.Accept(":")) value = tokens.PeekText() ? tokens.Text() : tokens.Word();
            into[key] = value;
            if (!tokens.Accept(",")) { tokens.Expect(")"); break; }
        }
    }

    /// <summary>The tokens of one file: words (names, numbers), quoted texts and single punctuation marks.</summary>
    private sealed class Tokens
    {
        private readonly string _file;
        private readonly List<(string Text, bool Quoted, int Line)> _list = [];
        /// <summary>
        /// Index of the next unread token. Only Take and Accept move it, and it never goes back.
        /// </summary>
        private int _next;

        /// <summary>
        /// Splits the whole source up front, so an unclosed comment or text is reported before any
        /// declaration of this file is added, its includes' among them.
        /// </summary>
        public Tokens(string file, string source)
        {
            _file = file;
            int line = 1;
            for (int i = 0; i < source.Length;)
            {
                char c = source[i];
                if (c == '\n') { line++; i++; }
                else if (char.IsWhiteSpace(c)) i++;
                else if (c == '/' && i + 1 < source.Length && source[i + 1] == '/')
                {
                    while (i < source.Length && source[i] != '\n') i++;
                }
                else if (c == '/' && i + 1 < source.Length && source[i + 1] == '*')
                {
                    int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    if (end < 0) throw new SchemaException(new Where(file, line), "comment not closed");
                    // Line breaks inside the comment are counted here because the jump below
                    // passes over them; without this, later messages would give too low a line.
                    line += source.AsSpan(i, end - i).Count('\n');
                    i = end + 2;
                }
                else if (c == '"')
                {
                    var text = new StringBuilder();
                    int start = line;
                    for (i++; ; i++)
                    {
                        if (i >= source.Length || source[i] == '\n') throw new SchemaException(new Where(file, start), "text not closed");
                        if (source[i] == '"') break;
                        // A backslash makes the next character literal: \" adds a quote without
                        // closing the text, and \n adds the letter n.
                        if (source[i] == '\\' && i + 1 < source.Length) i++;
                        text.Append(source[i]);
                    }
                    i++;
                    _list.Add((text.ToString(), true, start));
                }
                else if (char.IsLetterOrDigit(c) || c is '_' or '.' or '-' or '+')
                {
                    // Dots and signs belong to the word, so "a.b.C", "-1.5" and "1e+5" are one
                    // token each.
                    int start = i;
                    while (i < source.Length && (char.IsLetterOrDigit(source[i]) || source[i] is '_' or '.' or '-' or '+')) i++;
                    _list.Add((source[start..i], false, line));
                }
                else
                {
                    _list.Add((c.ToString(), false, line));
                    i++;
                }
            }
        }

        public bool AtEnd => _next >= _list.Count;

        /// <summary>
        /// At the end of the file this falls back to the last token's line, or 1 for a file without
        /// tokens, so an error there still has a place.
        /// </summary>
        public Where At => new(_file, AtEnd ? (_list.Count > 0 ? _list[^1].Line : 1) : _list[_next].Line);

        private (string Text, bool Quoted, int Line) Take()
        {
            if (AtEnd) throw new SchemaException(At, "unexpected end of file");
            return _list[_next++];
        }

        /// <summary>
        /// Punctuation is stored as single characters, so anything longer is a word, and a single
        /// character must be a letter, digit or underscore. Quoted texts pass as well.
        /// </summary>
        public string Word()
        {
            var at = At;
            var t = Take();
            if (t.Quoted || t.Text.Length != 1 || char.IsLetterOrDigit(t.Text[0]) || t.Text[0] == '_') return t.Text;
            throw new SchemaException(at, $"expected a name or value, found '{t.Text}'");
        }

        public string Identifier()
        {
            // Taken before the cursor moves, so the message points at the offending token and not
            // at the one after it.
            var at = At;
            string w = Word();
            if (char.IsLetter(w[0]) || w[0] == '_') return w;
            throw new SchemaException(at, $"expected a name, found '{w}'");
        }

        public int Integer()
        {
            var at = At;
            return int.TryParse(Word(), out int n) && n > 0 ? n : throw new SchemaException(at, "expected a positive whole number");
        }

        public bool PeekText() => !AtEnd && _list[_next].Quoted;

        public string Text()
        {
            var at = At;
            var t = Take();
            return t.Quoted ? t.Text : throw new SchemaException(at, $"expected a quoted text, found '{t.Text}'");
        }

        /// <summary>
        /// Moves on only when the mark matches. A quoted token never does, so a "}" in quotes
        /// cannot close a body.
        /// </summary>
        public bool Accept(string mark)
        {
            if (AtEnd || _list[_next].Quoted || _list[_next].Text != mark) return false;
            _next++;
            return true;
        }

        public void Expect(string mark)
        {
            var at = At;
            if (!Accept(mark)) throw new SchemaException(at, $"expected '{mark}', found '{(AtEnd ? "end of file" : _list[_next].Text)}'");
        }

        /// <summary>A default value: a word, a text, or a bracketed list.</summary>
        public void SkipValue()
        {
            // Take throws at the end of the file, so an unclosed list ends in an error and not in
            // an endless loop.
            if (Accept("["))
            {
                while (!Accept("]")) Take();
                return;
            }
            Take();
        }

        /// <summary>
        /// Counts nested braces so that the block ends at its own closing one; quoted braces are
        /// left out of the count.
        /// </summary>
        public void SkipBlock()
        {
            Expect("{");
            for (int depth = 1; depth > 0;)
            {
                var t = Take();
                if (t.Quoted) continue;
                if (t.Text == "{") depth++;
                else if (t.Text == "}") depth--;
            }
        }
    }
}
