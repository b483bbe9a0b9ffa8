/*
 * Turns an assembly into namespace edges by reflection, for rules to be checked against. Edges
 * takes the types one at a time, gathers the namespaces from SignatureTypes and BodyTypes into a
 * set through Add, and yields those that differ from the type's own. BodyTypes has to step through
 * the raw IL instruction by instruction, since a token can only be found by knowing the length of
 * everything before it. References that cannot be resolved come back as null, which Add ignores.
 */
namespace Trivo.Tests.Structure;

using System.Reflection;
using System.Reflection.Emit;

/// <summary>
/// Which namespaces the code of an assembly uses, read from the compiled assembly: base types,
/// interfaces, field, property and method signatures, and every type, method and field token in the
/// method bodies. Compiler-made types (lambdas, iterators, async state machines) count for the type
/// they belong to, since reflection gives a nested type its outer type's namespace.
/// </summary>
internal static class DependencyGraph
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a reference is not
    /// also blamed on the types derived from it.
    /// </summary>
    private const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                            BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Looks up an instruction by its numeric value to learn its operand type, and with it how many
    /// bytes to skip.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every (using namespace, used namespace, using type) found in the assembly, between different namespaces.</summary>
    public static IEnumerable<(string From, string To, string Where)> Edges(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            string from = type.Namespace ?? "";
            // A set, so a type reports a namespace once however often it uses it.
            var used = new HashSet<string>();
            foreach (var t in SignatureTypes(type)) Add(used, t);
            foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
                foreach (var t in BodyTypes(type, method)) Add(used, t);
            foreach (string to in used)
                if (to != from) yield return (from, to, type.FullName ?? type.Name);
        }
    }

    private static void Add(HashSet<string> used, Type? t)
    {
        if (t == null) return;
        // Arrays, pointers and by-ref types are peeled down to their element, layer by layer,
        // before anything else is asked of them.
        if (t.HasElementType) { Add(used, t.GetElementType()); return; }
        // A List of PlayerProfile counts for both System.Collections.Generic and the profile's
        // namespace; the arguments are added here, the list itself below.
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments()) Add(used, a);
        if (t.IsGenericParameter || t.Namespace == null) return;
        used.Add(t.Namespace);
    }

    private static IEnumerable<Type?> SignatureTypes(Type type)
    {
        yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(Everything)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Everything)) yield return p.PropertyType;
        foreach (var m in type.GetMethods(Everything))
        {
            yield return m.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
        }
        foreach (var c in type.GetConstructors(Everything))
            foreach (var p in c.GetParameters()) yield return p.ParameterType;
    }

    private static IEnumerable<Type?> BodyTypes(Type type, MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { il = null; }
        // Abstract and extern methods have no IL to read.
        if (il == null) yield break;
        var body = method.GetMethodBody()!;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        // Tokens inside generic code may refer to type parameters, and resolving them needs the
        // arguments of the enclosing type and method.
        var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // 0xFE announces a two-byte opcode. The bytes FE 06 become 0xFE06, which is -506 as a
            // short, the form in which OpCode.Value holds it.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            // With an unknown opcode the operand length is unknown too, so the walk stops instead
            // of reading operand bytes as instructions.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                // The operand is a count followed by that many four-byte targets: three targets
                // take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                case OperandType.InlineType or OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineTok:
                    yield return Resolve(method.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    at += 4;
                    break;
                // The remaining operands take four bytes: long branches, int and float constants,
                // strings and signatures.
                default: at += 4; break;
            }
        }
    }

    /// <summary>The type a token names, or the type that declares the method or field it names.</summary>
    private static Type? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            // Type is itself a MemberInfo, so its arm comes first; a type then stands for itself,
            // while a method or field stands for its declaring type.
            return module.ResolveMember(token, typeArgs, methodArgs) switch
            {
                Type t => t,
                MemberInfo m => m.DeclaringType,
                _ => null,
            };
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
