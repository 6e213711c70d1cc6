using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using Racer.Platform.Objects;

namespace Racer.Platform.Storage;

/// <summary>
/// Which fields of a record type are stored, in which order, and how each value is written.
/// Stored: instance fields that are public, or non-public and marked <see cref="StoredFieldAttribute"/>,
/// base class first, each class in declaration order. Left out: fields marked <see cref="NotStoredAttribute"/>
/// or <see cref="NonSerializedAttribute"/>, statics, properties, date-times and time spans, dictionaries
/// and sets (lookup tables), delegates, and references to engine objects. A field of any other type that
/// has no stored form (object, an interface, a nullable value, a multi-dimensional array) is a fault of the
/// record and raises <see cref="NotSupportedException"/> when the type is first used.
/// </summary>
internal sealed class RecordContract
{
    private static readonly ConcurrentDictionary<Type, RecordContract> Contracts = new();

    private readonly Dictionary<string, Field> _byName;
    private readonly ConstructorInfo? _constructor;

    private RecordContract(Type type)
    {
        Type = type;
        _constructor = type.IsValueType ? null : type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Fields = [.. CollectFields(type)];
        _byName = new Dictionary<string, Field>(StringComparer.Ordinal);
        foreach (var f in Fields) _byName.TryAdd(f.Name, f);
    }

    public Type Type { get; }

    public IReadOnlyList<Field> Fields { get; }

    public static RecordContract For(Type type)
    {
        if (Contracts.TryGetValue(type, out var found)) return found;
        if (!IsRecordType(type)) throw new NotSupportedException($"{type} is not a record type (a class or struct with fields)");
        // Built outside the cache first, so a fault in the type does not leave a half-made contract behind.
        var contract = new RecordContract(type);
        return Contracts.GetOrAdd(type, contract);
    }

    public bool TryGetField(string name, out Field field) => _byName.TryGetValue(name, out field!);

    /// <summary>A new record with its construction values (field initialisers and the parameterless constructor, when there is one).</summary>
    public object Create()
    {
        if (_constructor != null) return _constructor.Invoke(null);
        return Type.IsValueType ? Activator.CreateInstance(Type)! : RuntimeHelpers.GetUninitializedObject(Type);
    }

    private static IEnumerable<Field> CollectFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(static f => f.MetadataToken);
            foreach (var f in declared)
            {
                if (!IsStored(f)) continue;
                var shape = ValueShape.Of(f.FieldType, $"{type.Name}.{f.Name}");
                if (shape != null) yield return new Field(f, shape);
            }
        }
    }

    private static bool IsStored(FieldInfo f)
    {
        if (f.IsDefined(typeof(NotStoredAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) return false;
        return f.IsPublic || f.IsDefined(typeof(StoredFieldAttribute));
    }

    internal static bool IsRecordType(Type t) =>
        (t.IsClass || (t.IsValueType && !t.IsPrimitive && !t.IsEnum)) && !t.IsAbstract && !t.IsArray
        && t != typeof(string) && !t.IsPointer && !typeof(Delegate).IsAssignableFrom(t)
        && Nullable.GetUnderlyingType(t) == null && !t.IsGenericTypeDefinition;

    /// <summary>One stored field: its key, its encoded key and how its value is written.</summary>
    public sealed class Field(FieldInfo info, ValueShape shape)
    {
        public string Name { get; } = info.Name;

        public JsonEncodedText EncodedName { get; } = JsonEncodedText.Encode(info.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

        public ValueShape Shape { get; } = shape;

        public object? Get(object record) => info.GetValue(record);

        public void Set(object record, object? value) => info.SetValue(record, value);
    }

    public enum ShapeKind
    {
        Boolean,
        Signed,
        Unsigned,
        Single,
        Double,
        Decimal,
        Text,
        Enumeration,
        Reference,
        List,
        Array,
        Record,
    }

    /// <summary>How a value of one declared type is written and read.</summary>
    public sealed class ValueShape
    {
        private static readonly ConcurrentDictionary<Type, ValueShape?> Shapes = new();
        private RecordContract? _record;

        private ValueShape(Type type, ShapeKind kind, ValueShape? element = null)
        {
            Type = type;
            Kind = kind;
            Element = element;
        }

        public Type Type { get; }

        public ShapeKind Kind { get; }

        /// <summary>The shape of the items of a list or an array.</summary>
        public ValueShape? Element { get; }

        /// <summary>The contract of a nested record, resolved on first use so that records may nest their own type.</summary>
        public RecordContract Record => _record ??= For(Type);

        /// <summary>The shape of <paramref name="type"/>, or null when values of that type are never stored.</summary>
        public static ValueShape? Of(Type type, string where)
        {
            if (Shapes.TryGetValue(type, out var known)) return known;
            var shape = Classify(type, where);
            Shapes.TryAdd(type, shape);
            return shape;
        }

        private static ValueShape? Classify(Type t, string where)
        {
            if (t == typeof(bool)) return new(t, ShapeKind.Boolean);
            if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)) return new(t, ShapeKind.Signed);
            if (t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return new(t, ShapeKind.Unsigned);
            if (t == typeof(float)) return new(t, ShapeKind.Single);
            if (t == typeof(double)) return new(t, ShapeKind.Double);
            if (t == typeof(decimal)) return new(t, ShapeKind.Decimal);
            if (t == typeof(string)) return new(t, ShapeKind.Text);
            if (t.IsEnum) return new(t, ShapeKind.Enumeration);
            if (t == typeof(AssetReference)) return new(t, ShapeKind.Reference);
            if (IsNeverStored(t)) return null;
            if (t.IsArray)
            {
                if (t.GetArrayRank() != 1) throw Unsupported(t, where);
                return Sequence(t, t.GetElementType()!, ShapeKind.Array, where);
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                return Sequence(t, t.GetGenericArguments()[0], ShapeKind.List, where);
            if (t == typeof(char) || t == typeof(object) || t.IsInterface || Nullable.GetUnderlyingType(t) != null
                || typeof(IEnumerable).IsAssignableFrom(t) || !IsRecordType(t))
                throw Unsupported(t, where);
            return new(t, ShapeKind.Record);
        }

        private static ValueShape? Sequence(Type t, Type elementType, ShapeKind kind, string where)
        {
            var element = Of(elementType, where + "[]");
            if (element == null) throw Unsupported(t, where);
            return new(t, kind, element);
        }

        private static bool IsNeverStored(Type t)
        {
            if (t == typeof(DateTime) || t == typeof(DateTimeOffset) || t == typeof(DateOnly) || t == typeof(TimeOnly) || t == typeof(TimeSpan))
                return true;
            if (typeof(Delegate).IsAssignableFrom(t) || typeof(EngineObject).IsAssignableFrom(t) || t.IsPointer || t == typeof(Type))
                return true;
            if (typeof(IDictionary).IsAssignableFrom(t)) return true;
            foreach (var i in t.IsInterface ? [t, .. t.GetInterfaces()] : t.GetInterfaces())
            {
                if (!i.IsGenericType) continue;
                var d = i.GetGenericTypeDefinition();
                if (d == typeof(IDictionary<,>) || d == typeof(IReadOnlyDictionary<,>) || d == typeof(ISet<>) || d == typeof(IReadOnlySet<>))
                    return true;
            }
            return false;
        }

        private static NotSupportedException Unsupported(Type t, string where) =>
            new($"{where}: a field of type {t} has no stored form; mark it [NotStored] or change its type");
    }
}
