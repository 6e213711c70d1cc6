/*
 * Finds which types of an assembly use which others by reading its metadata and its IL. Of takes
 * each type in turn, UsedBy yields the raw types its declarations and method bodies name, and Add
 * reduces those to plain type definitions. Of then maps both ends to their units and keeps the
 * pairs the caller counts. Method bodies go through Tokens, which steps over the instructions with
 * the operand table and hands back metadata tokens for UsedBy to resolve.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Racer.Game.Tests.Architecture;

/// <summary>
/// The types a compiled assembly's types use: base types, interfaces, attributes, the signatures of fields,
/// properties, events and methods, locals, and every type, method and field a method body names. Nested and
/// compiler-made types (lambdas, iterators, async state machines) count as their outermost type.
/// </summary>
internal static class CompiledUses
{
    /// <summary>
    /// DeclaredOnly keeps inherited members out, so a use is charged to the type that declares it
    /// and not to its subclasses.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// The operand kind of each op code, read from the static fields of OpCodes; Tokens needs it to
    /// know how many bytes to skip.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Every (user, used) pair of the assembly's types where both count and used is not user; a type stands
    /// for its unit (by default its outermost type).
    /// </summary>
    public static HashSet<(Type User, Type Used)> Of(Assembly assembly, Func<Type, bool> counts, Func<Type, Type>? unitOf = null)
    {
        unitOf ??= Outermost;
        var uses = new HashSet<(Type, Type)>();
        foreach (var type in assembly.GetTypes())
        {
            // The filter sees the unit and not the type itself, so a closure class is included
            // whenever the type it stands for is.
            var user = unitOf(type);
            if (!counts(user)) continue;
            var seen = new HashSet<Type>();
            foreach (var used in UsedBy(type))
                Add(used, seen);
            foreach (var used in seen)
            {
                // Types of other assemblies drop out only here, after Add has unpacked them:
                // List<Box<Used>> loses List<> but keeps Box<> and Used.
                if (used.Assembly != assembly) continue;
                var unit = unitOf(used);
                if (unit != user && counts(unit)) uses.Add((user, unit));
            }
        }
        return uses;
    }

    public static Type Outermost(Type type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }

    /// <summary>Adds a type and what it is built of (elements, generic arguments).</summary>
    private static void Add(Type? type, HashSet<Type> seen)
    {
        if (type == null) return;
        // Arrays, by-ref types and pointers count as their element: a ref parameter of type Used[]
        // goes from Used[]& to Used[] to Used.
        if (type.HasElementType)
        {
            Add(type.GetElementType(), seen);
            return;
        }
        // A type parameter names no type by itself; its constraints are yielded separately by
        // UsedBy.
        if (type.IsGenericParameter) return;
        if (type.IsConstructedGenericType)
        {
            foreach (var argument in type.GetGenericArguments()) Add(argument, seen);
            // Storing the open definition makes Box<int> and Box<string> one entry, Box<>.
            type = type.GetGenericTypeDefinition();
        }
        seen.Add(type);
    }

    /// <summary>
    /// Yields duplicates, constructed types and nulls (an interface has no base type); Add and its
    /// set sort these out.
    /// </summary>
    private static IEnumerable<Type?> UsedBy(Type type)
    {
        yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var t in Attributes(type.CustomAttributes)) yield return t;
        if (type.IsGenericTypeDefinition)
            foreach (var p in type.GetGenericArguments())
                foreach (var c in p.GetGenericParameterConstraints()) yield return c;

        foreach (var f in type.GetFields(Declared))
        {
            yield return f.FieldType;
            foreach (var t in Attributes(f.CustomAttributes)) yield return t;
        }
        foreach (var p in type.GetProperties(Declared))
        {
            yield return p.PropertyType;
            foreach (var t in Attributes(p.CustomAttributes)) yield return t;
        }
        foreach (var e in type.GetEvents(Declared)) yield return e.EventHandlerType;
        // Property and event accessors are among the methods, so their bodies are read here;
        // constructors, static ones included, have to be added separately.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            foreach (var t in UsedBy(m, type)) yield return t;
    }

    private static IEnumerable<Type?> UsedBy(MethodBase method, Type owner)
    {
        foreach (var t in Attributes(method.CustomAttributes)) yield return t;
        if (method is MethodInfo info)
        {
            yield return info.ReturnType;
            foreach (var t in Attributes(info.ReturnParameter.CustomAttributes)) yield return t;
        }
        foreach (var p in method.GetParameters())
        {
            yield return p.ParameterType;
            foreach (var t in Attributes(p.CustomAttributes)) yield return t;
        }
        if (method.IsGenericMethodDefinition)
            foreach (var p in method.GetGenericArguments())
                foreach (var c in p.GetGenericParameterConstraints()) yield return c;

        var body = method.GetMethodBody();
        // Abstract and extern methods have no body, so their signature is all there is to read.
        if (body == null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        // Only a typed catch has a CatchType; asking a filter or finally clause for it throws.
        foreach (var clause in body.ExceptionHandlingClauses)
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause) yield return clause.CatchType;
        // Tokens in generic code can refer to type parameters by position, and ResolveMember needs
        // these arguments to bind them.
        var typeArguments = owner.IsGenericType ? owner.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
        {
            // Declared outside the try because C# forbids yield return inside a try block that has
            // a catch.
            MemberInfo? member;
            try
            {
                member = method.Module.ResolveMember(token, typeArguments, methodArguments);
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException)
            {
                // An unresolved token stops the run with the method's name, since skipping it
                // would silently lose a use.
                throw new InvalidOperationException($"{owner.FullName}.{method.Name}: token 0x{token:x8} does not resolve ({e.Message})", e);
            }
            // Order matters: Type and MethodInfo are both MemberInfo, so the general case comes
            // last and takes fields and constructors. A member counts as a use of its declaring
            // type, and a generic call also of its type arguments.
            switch (member)
            {
                case Type t:
                    yield return t;
                    break;
                case MethodInfo m:
                    yield return m.DeclaringType;
                    if (m.IsGenericMethod)
                        foreach (var a in m.GetGenericArguments()) yield return a;
                    break;
                case MemberInfo m:
                    yield return m.DeclaringType;
                    break;
            }
        }
    }

    /// <summary>The attribute types and the <c>typeof</c> arguments they carry.</summary>
    private static IEnumerable<Type> Attributes(IEnumerable<CustomAttributeData> attributes)
    {
        foreach (var a in attributes)
        {
            yield return a.AttributeType;
            foreach (var argument in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                if (argument.Value is Type t) yield return t;
        }
    }

    /// <summary>The metadata tokens (types, methods, fields) a method body names.</summary>
    internal static IEnumerable<int> Tokens(byte[] il)
    {
        // Always stands at the start of an instruction; one wrong operand size would make every
        // later byte be misread.
        var i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            // 0xFE opens a two-byte op code: FE 01 becomes (short)0xFE01, the same negative short
            // that OpCode.Value holds.
            if (code == 0xFE) code = (short)(0xFE00 | il[i++]);
            if (!Operands.TryGetValue(code, out var operand))
                throw new InvalidOperationException($"unknown IL op code 0x{code:x4} at {i}");
            switch (operand)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                    yield return BitConverter.ToInt32(il, i);
                    i += 4;
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets: three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                // The remaining kinds take four bytes, among them string and signature tokens,
                // which name no member and so are not yielded.
                default:
                    i += 4;
                    break;
            }
        }
    }
}
