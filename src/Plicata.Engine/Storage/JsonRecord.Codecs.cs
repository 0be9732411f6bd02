/*
 * Picks a codec for a .NET type, which writes values of that type to a JSON writer and reads them
 * back from a parsed element. CodecFor looks the type up in a shared cache and CreateCodec builds
 * what is missing, asking CodecFor again for element types. ToJson starts a record's codec at
 * depth 1, and records and sequences hand their parts to other codecs one level deeper, throwing
 * past MaxDepth. Reading reports failure by returning false, which passes up through the enclosing
 * codecs, so one bad value refuses the whole text. Field values are collected before a record is
 * touched.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

[UnconditionalSuppressMessage(Reflected.Category, "IL2067", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2070", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2072", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2075", Justification = Reflected.GameTypesRooted)]
[UnconditionalSuppressMessage(Reflected.Category, "IL2077", Justification = Reflected.GameTypesRooted)]
public static partial class JsonRecord
{
    /// <summary>
    /// Shared by all threads. A null result is cached too, so an unsupported type is examined once
    /// and not at every use. Two threads may build a codec for the same type at once; GetOrAdd
    /// keeps one of them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Codec?> _codecs = new();

    // Null when the type cannot be stored; fields of such types are simply not part of the record.
    private static Codec? CodecFor(Type type) => _codecs.TryGetValue(type, out var codec) ? codec : _codecs.GetOrAdd(type, CreateCodec);

    /// <summary>
    /// The tests run from specific to general, and the record test must stay last: an enum or a
    /// Nullable is a value type that IsPlainRecord would accept. Array, list and nullable codecs
    /// ask for their element's codec at once, while a record codec puts off looking at its fields,
    /// which ends the recursion for types that contain themselves.
    /// </summary>
    private static Codec? CreateCodec(Type type)
    {
        if (type == typeof(bool))
        {
            return new BoolCodec();
        }
        if (type == typeof(string))
        {
            return new StringCodec();
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return new FloatCodec(type == typeof(float));
        }
        if (type.IsEnum)
        {
            return IntegerCodec.For(Enum.GetUnderlyingType(type)) is { } underlying ? new EnumCodec(type, underlying) : null;
        }
        if (IntegerCodec.For(type) is { } integer)
        {
            return integer;
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return CodecFor(inner) is { } innerCodec ? new NullableCodec(innerCodec) : null;
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // An int[][] works, being a one-dimensional array whose elements are int[]; an int[,]
            // has rank 2 and gets no codec.
            return type.GetArrayRank() == 1 && CodecFor(element) is { } elementCodec ? new ArrayCodec(type, element, elementCodec) : null;
        }
        // Matches List<T> itself only. A class derived from it falls through to IsPlainRecord,
        // which refuses it as an IEnumerable.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return CodecFor(element) is { } elementCodec ? new ListCodec(type, elementCodec) : null;
        }
        return RecordCodec.IsPlainRecord(type) ? new RecordCodec(type) : null;
    }

    private abstract class Codec
    {
        /// <summary>
        /// The depth is the level the value takes if it opens an object or array; scalar codecs
        /// ignore it. Null reaches only codecs whose type can hold it.
        /// </summary>
        public abstract void Write(Utf8JsonWriter writer, object? value, int depth);

        /// <summary>
        /// The return value, not the value read, tells success: true with a null value means that a
        /// JSON null was accepted. Values come boxed as the exact type, since they are later stored
        /// through reflection.
        /// </summary>
        public abstract bool TryRead(JsonElement element, out object? value);
    }

    private sealed class BoolCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth) => writer.WriteBooleanValue((bool)value!);

        public override bool TryRead(JsonElement element, out object? value)
        {
            // Only the two JSON literals count; 1, "true" and null are refused.
            value = element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => null,
            };
            return value is not null;
        }
    }

    private sealed class StringCodec : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is string text)
            {
                writer.WriteStringValue(text);
            }
            else
            {
                writer.WriteNullValue();
            }
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            value = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
            // Tests the kind and not the value, because null is a valid result for a string.
            return element.ValueKind is JsonValueKind.String or JsonValueKind.Null;
        }
    }

    // JSON has no literal for NaN or the infinities; they are written as these strings and read back from them.
    private sealed class FloatCodec(bool single) : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            // A boxed float can only be unboxed as float, so the cast must match the type before
            // the number is widened to double for the tests below.
            var number = single ? (float)value! : (double)value!;
            if (double.IsFinite(number))
            {
                // Widening first would show the float's rounding: 0.1f is written as 0.1, but as a
                // double it would become 0.10000000149011612.
                if (single)
                {
                    // The shortest text that reads back as the same float, not the double's longer digits.
                    writer.WriteRawValue(((float)value!).ToString("R", CultureInfo.InvariantCulture));
                }
                else
                {
                    // The invariant culture keeps the decimal point a dot, whatever the user's
                    // locale; a comma would not be a JSON number.
                    writer.WriteRawValue(number.ToString("R", CultureInfo.InvariantCulture));
                }
            }
            else
            {
                // NaN has to be tested first: NaN > 0 is false, so it would otherwise come out as
                // "-Infinity".
                writer.WriteStringValue(double.IsNaN(number) ? "NaN" : number > 0 ? "Infinity" : "-Infinity");
            }
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind == JsonValueKind.String)
            {
                // The match is exact and case-sensitive. Other strings, "1.5" among them, leave
                // null here and are refused.
                double? named = element.GetString() switch
                {
                    "NaN" => double.NaN,
                    "Infinity" => double.PositiveInfinity,
                    "-Infinity" => double.NegativeInfinity,
                    _ => null,
                };
                if (named is { } n)
                {
                    // The cast to object keeps each branch's own type in the box. Without it both
                    // branches would become double, which cannot be stored in a float field.
                    value = single ? (object)(float)n : n;
                }
                return value is not null;
            }
            if (element.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
            if (single)
            {
                // The finite test refuses numbers too large for the type: 1e39 fails for a float
                // field but is read for a double.
                if (element.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    value = f;
                }
            }
            else if (element.TryGetDouble(out var d) && double.IsFinite(d))
            {
                value = d;
            }
            return value is not null;
        }
    }

    private sealed class IntegerCodec(Type type) : Codec
    {
        /// <summary>
        /// Compares exact types, so an enum does not match here; CreateCodec passes its underlying
        /// type instead.
        /// </summary>
        public static IntegerCodec? For(Type type) =>
            type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte)
                ? new IntegerCodec(type)
                : null;

        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            // Values of ulong above long.MaxValue would overflow in Convert.ToInt64; the other
            // seven types fit in a long.
            if (type == typeof(ulong))
            {
                writer.WriteNumberValue((ulong)value!);
            }
            else
            {
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            }
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            value = null;
            // The TryGet methods throw on an element that is not a number instead of returning
            // false, so the kind is checked first.
            if (element.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
            // Each TryGet fails on fractions, exponents and values outside the type's range.
            value = Type.GetTypeCode(type) switch
            {
                TypeCode.Int32 => element.TryGetInt32(out var v) ? v : null,
                TypeCode.Int64 => element.TryGetInt64(out var v) ? v : null,
                TypeCode.Int16 => element.TryGetInt16(out var v) ? v : null,
                TypeCode.SByte => element.TryGetSByte(out var v) ? v : null,
                TypeCode.UInt32 => element.TryGetUInt32(out var v) ? v : null,
                TypeCode.UInt64 => element.TryGetUInt64(out var v) ? v : null,
                TypeCode.UInt16 => element.TryGetUInt16(out var v) ? v : null,
                TypeCode.Byte => element.TryGetByte(out var v) ? v : null,
                _ => null,
            };
            return value is not null;
        }
    }

    private sealed class EnumCodec(Type enumType, IntegerCodec underlying) : Codec
    {
        private readonly TypeCode _underlying = Type.GetTypeCode(Enum.GetUnderlyingType(enumType));

        // A boxed enumeration unboxes as its underlying integer, so its number is written with no box of its own.
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            switch (_underlying)
            {
                case TypeCode.Int32:
                    writer.WriteNumberValue((int)value!);
                    break;
                case TypeCode.Byte:
                    writer.WriteNumberValue((byte)value!);
                    break;
                default:
                    // ChangeType turns the enum into a boxed number of its underlying type, the
                    // form the integer codec works with.
                    underlying.Write(writer, Convert.ChangeType(value, Enum.GetUnderlyingType(enumType), CultureInfo.InvariantCulture), depth);
                    break;
            }
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            // ToObject boxes the number as the enum type. It does not check for a named member, so
            // 99 is kept for an enum that defines only 0 to 2, while 300 for a byte enum already
            // fails in the integer codec.
            value = underlying.TryRead(element, out var raw) ? Enum.ToObject(enumType, raw!) : null;
            return value is not null;
        }
    }

    /// <summary>
    /// A nullable value is boxed either as null or as the plain inner value, so the inner codec can
    /// take it unchanged. The wrapper adds no nesting, hence the same depth.
    /// </summary>
    private sealed class NullableCodec(Codec inner) : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                inner.Write(writer, value, depth);
            }
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            // Must come before the inner codec, which refuses null for value types.
            if (element.ValueKind == JsonValueKind.Null)
            {
                value = null;
                return true;
            }
            return inner.TryRead(element, out value);
        }
    }

    private abstract class SequenceCodec(Codec element) : Codec
    {
        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is not IList items)
            {
                writer.WriteNullValue();
                return;
            }
            // Checked before the bracket is written. A record at depth 1 has its list at 2 and the
            // records in that list at 3.
            EnsureDepth(depth);
            writer.WriteStartArray();
            switch (value)
            {
                // Lists of numbers, as the profile's level lists, are written without a box per number.
                case List<int> numbers:
                    foreach (var number in numbers)
                    {
                        writer.WriteNumberValue(number);
                    }
                    break;
                case int[] numbers:
                    foreach (var number in numbers)
                    {
                        writer.WriteNumberValue(number);
                    }
                    break;
                default:
                    for (var i = 0; i < items.Count; i++)
                    {
                        element.Write(writer, items[i], depth + 1);
                    }
                    break;
            }
            writer.WriteEndArray();
        }

        public override bool TryRead(JsonElement json, out object? value)
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Null)
            {
                return true;
            }
            if (json.ValueKind != JsonValueKind.Array)
            {
                return false;
            }
            // Items are gathered first, so a bad one ends the read before an array or list is
            // built, and Build knows the final count.
            var items = new List<object?>(json.GetArrayLength());
            foreach (var item in json.EnumerateArray())
            {
                // One bad item refuses the whole sequence: [1,null] fails for List<int> but reads
                // as 1 and null for List<int?>.
                if (!element.TryRead(item, out var read) || (read is null && !AcceptsNull))
                {
                    return false;
                }
                items.Add(read);
            }
            value = Build(items);
            return true;
        }

        protected abstract bool AcceptsNull { get; }

        /// <summary>
        /// Receives items already checked against the element type, in the order of the text.
        /// </summary>
        protected abstract object Build(List<object?> items);
    }

    private sealed class ArrayCodec(Type arrayType, Type elementType, Codec element) : SequenceCodec(element)
    {
        protected override bool AcceptsNull => !elementType.IsValueType || Nullable.GetUnderlyingType(elementType) is not null;

        protected override object Build(List<object?> items)
        {
            var array = Array.CreateInstanceFromArrayType(arrayType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
    }

    private sealed class ListCodec(Type listType, Codec element) : SequenceCodec(element)
    {
        private readonly Type _elementType = listType.GetGenericArguments()[0];

        protected override bool AcceptsNull => !_elementType.IsValueType || Nullable.GetUnderlyingType(_elementType) is not null;

        // The list is made by its runtime type: its constructors must stay in a trimmed build.
        [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
        protected override object Build(List<object?> items)
        {
            // The count goes to the capacity constructor, so the list starts empty and is filled
            // by Add.
            var list = (IList)Activator.CreateInstance(listType, items.Count)!;
            foreach (var item in items)
            {
                list.Add(item);
            }
            return list;
        }
    }

    private sealed class RecordCodec(Type type) : Codec
    {
        /// <summary>
        /// Worked out at first use. If the constructor did it, a class with a field of its own type
        /// would ask for its own codec without end.
        /// </summary>
        private readonly Lazy<(FieldInfo Field, Codec Codec)[]> _fields = new(() => StoredFields(type));

        public static bool IsPlainRecord(Type type)
        {
            if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRef || type.IsPrimitive
                || type.ContainsGenericParameters || type == typeof(object) || type == typeof(decimal)
                || typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type)
                || typeof(MemberInfo).IsAssignableFrom(type))
            {
                return false;
            }
            // A struct can be created without a constructor of its own; a class needs a
            // parameterless one, public or not, because TryRead creates it that way.
            return type.IsValueType || type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not null;
        }

        public override void Write(Utf8JsonWriter writer, object? value, int depth)
        {
            if (value is null)
            {
                writer.WriteNullValue();
                return;
            }
            EnsureDepth(depth);
            writer.WriteStartObject();
            foreach (var (field, codec) in _fields.Value)
            {
                writer.WritePropertyName(field.Name);
                // The codec follows the field's declared type, not the value's runtime type:
                // fields added by a derived class are left out.
                codec.Write(writer, field.GetValue(value), depth + 1);
            }
            writer.WriteEndObject();
        }

        public override bool TryRead(JsonElement element, out object? value)
        {
            value = null;
            if (element.ValueKind == JsonValueKind.Null)
            {
                // Null is a value for a class but not for a struct.
                return !type.IsValueType;
            }
            if (element.ValueKind != JsonValueKind.Object || !TryReadFields(element, out var assignments))
            {
                return false;
            }
            // Created only after the fields have been read, so refused text never runs the
            // constructor. A struct stays boxed in value, and SetValue changes that box rather
            // than a copy.
            value = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var (field, fieldValue) in assignments)
            {
                field.SetValue(value, fieldValue);
            }
            return true;
        }

        /// <summary>
        /// Reads the fields but sets none, which lets FromJsonOverwrite leave its record alone on
        /// failure. The element must be an object, and after false the partial list must not be
        /// applied. A nested record is read as a new instance, so keys missing from it take its
        /// constructor's values, even when overwriting.
        /// </summary>
        public bool TryReadFields(JsonElement element, out List<(FieldInfo Field, object? Value)> assignments)
        {
            assignments = [];
            foreach (var property in element.EnumerateObject())
            {
                // Names match exactly, including case. A repeated key is listed twice and the
                // callers assign in order, so {"a":1,"a":2} ends with 2.
                var match = Array.FindIndex(_fields.Value, f => f.Field.Name == property.Name);
                if (match < 0)
                {
                    continue;
                }
                var (field, codec) = _fields.Value[match];
                if (!codec.TryRead(property.Value, out var fieldValue))
                {
                    return false;
                }
                if (fieldValue is null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null)
                {
                    return false;
                }
                assignments.Add((field, fieldValue));
            }
            return true;
        }

        /// <summary>
        /// The fields in the order the source declares them, which is the order of a record's keys: by metadata token
        /// where there are tokens; an ahead-of-time compiled build has none, and lists its fields in declaration order.
        /// </summary>
        private static IEnumerable<FieldInfo> InDeclarationOrder(FieldInfo[] fields) =>
            fields.All(f => f.HasMetadataToken()) ? fields.OrderBy(f => f.MetadataToken) : fields;

        /// <summary>
        /// Walks up from the type and inserts each base at the front, so C : B : A is visited as A,
        /// B, C.
        /// </summary>
        private static (FieldInfo, Codec)[] StoredFields(Type type)
        {
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                chain.Insert(0, t);
            }
            var fields = new List<(FieldInfo, Codec)>();
            foreach (var t in chain)
            {
                var declared = InDeclarationOrder(t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
                foreach (var field in declared)
                {
                    // Skipped before the removal below, so a hiding field that is not stored
                    // leaves the base field in place.
                    if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsInitOnly || CodecFor(field.FieldType) is not { } codec)
                    {
                        continue;
                    }
                    // A derived field hiding a base one by name takes the key.
                    fields.RemoveAll(f => f.Item1.Name == field.Name);
                    // The hiding field takes its own place, not the base one's: a base with x and
                    // y and a derived class with new x and z give y, x, z.
                    fields.Add((field, codec));
                }
            }
            return [.. fields];
        }
    }

    /// <summary>
    /// Depth 32 passes and 33 throws, which also stops a record that contains itself. ToJson
    /// catches the exception, drops the partial output and resets the writer before its next use.
    /// </summary>
    private static void EnsureDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new TooDeepException();
        }
    }
}
