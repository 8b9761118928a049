/*
 * Turns field values into JSON and back with one codec object per .NET type. For looks a type up
 * in a shared cache and Create picks its codec by a fixed order of tests; array and list codecs
 * wrap the codec of their element type, found through For again. ForRoot takes some types as
 * top-level objects that are refused as fields. Writing replaces null with an empty or zero value,
 * while reading answers false on a value of the wrong kind. The context passed along tracks the
 * place for warnings and decides whether a bad element is skipped or spoils its whole array.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace ZelvonDrift.Engine;

/// <summary>
/// Writes and reads one field type for <see cref="JsonUtility"/>. One codec per type, made once and cached.
/// </summary>
internal abstract class JsonCodec
{
    /// <summary>
    /// Compared with Type.FullName, so renaming or moving that class means changing this text too;
    /// otherwise its subclasses could be taken for nested records.
    /// </summary>
    private const string EngineObjectTypeName = "ZelvonDrift.Engine.Object";

    // null marks an unsupported type, so the check is not repeated.
    [AppLifetime("type metadata cache: a type's shape never changes")]
    private static readonly ConcurrentDictionary<Type, JsonCodec?> cache = new();
    /// <summary>
    /// Kept apart from the field cache: a type refused as a field may still have a codec here, and
    /// sharing one cache would let that codec reach nested fields.
    /// </summary>
    [AppLifetime("type metadata cache: a type's shape never changes")]
    private static readonly ConcurrentDictionary<Type, JsonRecordCodec> rootCache = new();

    /// <summary>What the field wants, for warnings ("a number", "an object", ...).</summary>
    public abstract string Expected { get; }

    /// <param name="depth">Nesting depth of the record holding this value (the root record is 0).</param>
    public abstract void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth);

    /// <summary>Reads <paramref name="element"/>; false when it is the wrong kind, so the caller keeps the old value.</summary>
    /// <param name="current">The field's present value; records are filled in place so absent keys keep theirs.</param>
    public abstract bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value);

    /// <summary>The codec for a field type, or null when such fields are skipped.</summary>
    public static JsonCodec? For(Type type) => cache.TryGetValue(type, out var codec) ? codec : cache.GetOrAdd(type, Create(type));

    /// <summary>The codec for a top-level object: any record, engine objects and classes without a parameterless constructor included.</summary>
    public static JsonCodec? ForRoot(Type type)
    {
        var codec = For(type);
        // A string or a List of int also has a codec, but not one that makes a root object. Such
        // types fall through to IsRecordShape, which refuses them, so the result is null.
        if (codec is JsonRecordCodec or FloatMembersCodec) return codec;
        if (!IsRecordShape(type)) return null;
        // What gets this far is a record shape that For refused: an engine object, or a class
        // without a parameterless constructor. Neither matters at the root, where this codec does
        // not have to stand for a nested value.
        return rootCache.GetOrAdd(type, t => new JsonRecordCodec(t));
    }

    /// <summary>
    /// Walks from the type itself up its base classes, so the engine's base class and its direct
    /// and indirect subclasses count.
    /// </summary>
    public static bool IsEngineObject(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.FullName == EngineObjectTypeName) return true;
        }
        return false;
    }

    /// <summary>
    /// The first matching test wins, so the order matters. Null means the type is unsupported, and
    /// For caches that answer as well.
    /// </summary>
    private static JsonCodec? Create(Type type)
    {
        if (type == typeof(string)) return StringCodec.Instance;
        if (type == typeof(bool)) return BoolCodec.Instance;
        if (type == typeof(float)) return SingleCodec.Instance;
        if (type == typeof(double)) return DoubleCodec.Instance;
        if (type == typeof(char)) return CharCodec.Instance;
        // Must come before the integer test or be excluded there, because Type.GetTypeCode reports
        // an enum as its underlying integer type.
        if (type.IsEnum) return new EnumCodec(type);
        if (IntegerCodec.Supports(type)) return new IntegerCodec(type);
        // True for one-dimensional, zero-based arrays. An int[][] works by recursion, its element
        // codec being another ArrayCodec, while an int[,] goes on to IsRecordShape and is refused
        // there.
        if (type.IsSZArray)
        {
            var element = For(type.GetElementType()!);
            // An element type without a codec makes the whole array unsupported: DateTime[] gives
            // null because DateTime does.
            return element is null ? null : new ArrayCodec(type.GetElementType()!, element);
        }
        // Matches List itself. Other runtime collections, such as Dictionary, end at IsRecordShape
        // and give null.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var element = For(elementType);
            return element is null ? null : new ListCodec(type, element);
        }
        // The numeric types need their own codecs here, since IsRecordShape refuses the
        // System.Numerics namespace. Each pair holds the lower-case JSON key and the upper-case
        // field name.
        if (type == typeof(Vector2)) return FloatMembersCodec.ForFields(type, ("x", "X"), ("y", "Y"));
        if (type == typeof(Vector3)) return FloatMembersCodec.ForFields(type, ("x", "X"), ("y", "Y"), ("z", "Z"));
        if (type == typeof(Vector4) || type == typeof(Quaternion)) return FloatMembersCodec.ForFields(type, ("x", "X"), ("y", "Y"), ("z", "Z"), ("w", "W"));
        // Matched by name and then by its members. If one of the four is missing or is not a
        // usable float, the type goes on to the record tests below.
        if (type.FullName == "ZelvonDrift.Engine.Rect" && FloatMembersCodec.ForNamed(type, "x", "y", "width", "height") is { } rect) return rect;
        // Engine objects are refused as nested values here, although ForRoot accepts them.
        if (!IsRecordShape(type) || IsEngineObject(type)) return null;
        // A nested class is made by the reader, so it needs a parameterless constructor.
        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return null;
        return new JsonRecordCodec(type);
    }

    // Classes and structs of our own; runtime types (collections, DateTime, Nullable, decimal...) are not records.
    private static bool IsRecordShape(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsArray || type.IsPointer || type.IsByRef || type.IsByRefLike) return false;
        // No instance can be made of an interface, an abstract or static class, or an open generic
        // type.
        if (type.IsInterface || type.IsAbstract || type.ContainsGenericParameters) return false;
        // A delegate type declared in game code would pass the assembly and namespace tests below,
        // so it is caught here.
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        // A constructed generic reports the assembly of its definition, so a Nullable or List of a
        // game type is refused here too.
        if (type.Assembly == typeof(object).Assembly) return false;
        var ns = type.Namespace;
        // Covers runtime libraries outside the core assembly. The dot belongs to the prefix, so a
        // namespace such as Systems.Game still passes, as does a type without a namespace.
        if (ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal))) return false;
        // Fixed buffers and closures are compiler plumbing.
        if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        return true;
    }

    /// <summary>
    /// Reads a whole number of any integer type into a decimal, which holds the long and ulong
    /// ranges exactly. Callers check the range for their own type. After false, value may still
    /// hold a fraction such as 3.5 and must not be used.
    /// </summary>
    protected static bool TryGetIntegral(JsonElement element, out decimal value)
    {
        value = 0;
        // The TryGet calls below throw on an element that is not a number, so the kind is tested
        // first.
        if (element.ValueKind != JsonValueKind.Number) return false;
        // The common case. A ulong above long.MaxValue fails here and is picked up by the decimal
        // path below.
        if (element.TryGetInt64(out var l))
        {
            value = l;
            return true;
        }
        // Accepts 3.0 and 1e3 for an integer field; rejects 3.5.
        return element.TryGetDecimal(out value) && value == decimal.Truncate(value);
    }

    /// <summary>
    /// Null and the empty string are one value in the JSON: null is written as "" and a JSON null
    /// is read as "", so a null string comes back empty.
    /// </summary>
    private sealed class StringCodec : JsonCodec
    {
        public static readonly StringCodec Instance = new();

        public override string Expected => "a string";

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => writer.WriteStringValue((string?)value ?? "");

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (element.ValueKind == JsonValueKind.Null)
            {
                value = "";
                return true;
            }
            if (element.ValueKind != JsonValueKind.String) return false;
            try
            {
                value = element.GetString() ?? "";
                return true;
            }
            catch (InvalidOperationException)
            {
                // An escaped lone surrogate cannot become a .NET string here.
                return false;
            }
        }
    }

    private sealed class BoolCodec : JsonCodec
    {
        public static readonly BoolCodec Instance = new();
        /// <summary>
        /// Boxed once and shared, so reading a bool does not allocate a new box each time.
        /// </summary>
        private static readonly object True = true;
        private static readonly object False = false;

        public override string Expected => "true or false";

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => writer.WriteBooleanValue(value is true);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            // Numbers, strings such as "true" and JSON null map to null here, which becomes the
            // false result below.
            value = element.ValueKind switch
            {
                JsonValueKind.True => True,
                JsonValueKind.False => False,
                _ => null,
            };
            return value is not null;
        }
    }

    private sealed class SingleCodec : JsonCodec
    {
        public static readonly SingleCodec Instance = new();

        public override string Expected => "a number";

        /// <summary>
        /// A null or a value of another type is written as 0. FloatMembersCodec uses the same
        /// JsonUtility helpers, so a float has one format whether it stands alone or in a vector.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => JsonUtility.WriteSingle(writer, value is float f ? f : 0f);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (!JsonUtility.TryReadSingle(element, out var f)) return false;
            value = f;
            return true;
        }
    }

    private sealed class DoubleCodec : JsonCodec
    {
        public static readonly DoubleCodec Instance = new();

        public override string Expected => "a number";

        /// <summary>
        /// The test is for a boxed double exactly; a boxed float would not match and would be
        /// written as 0.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => JsonUtility.WriteDouble(writer, value is double d ? d : 0d);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (!JsonUtility.TryReadDouble(element, out var d)) return false;
            value = d;
            return true;
        }
    }

    private sealed class CharCodec : JsonCodec
    {
        public static readonly CharCodec Instance = new();

        public override string Expected => "a character code";

        /// <summary>
        /// Written as its UTF-16 code, so 'A' becomes 65.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => writer.WriteNumberValue(value is char c ? c : 0);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            // A one-character string is accepted beside the code. A string of another length goes
            // on to TryGetIntegral, which refuses it.
            if (element.ValueKind == JsonValueKind.String && element.GetString() is { Length: 1 } s)
            {
                value = s[0];
                return true;
            }
            if (!TryGetIntegral(element, out var d) || d < char.MinValue || d > char.MaxValue) return false;
            // The range test above keeps this cast from throwing an OverflowException.
            value = (char)(ushort)d;
            return true;
        }
    }

    /// <summary>
    /// Serves the eight integer types with one class; the type code selects the range and the
    /// conversion.
    /// </summary>
    private sealed class IntegerCodec : JsonCodec
    {
        private readonly Type type;
        private readonly TypeCode code;
        private readonly decimal min;
        private readonly decimal max;

        public IntegerCodec(Type type)
        {
            this.type = type;
            code = Type.GetTypeCode(type);
            (min, max) = Range(code);
        }

        /// <summary>
        /// The type codes form a single pattern, so the enum exclusion applies to all of them.
        /// </summary>
        public static bool Supports(Type type) =>
            !type.IsEnum && Type.GetTypeCode(type) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16
                or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64;

        public override string Expected => $"an integer ({type.Name})";

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => WriteInteger(writer, value, code);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            // A number out of range is refused, not wrapped or clamped: 300 for a byte field gives
            // false.
            if (!TryGetIntegral(element, out var d) || d < min || d > max) return false;
            // Boxes the number as the field's own type. A boxed decimal could not be stored in an
            // int array by ArrayCodec, for instance.
            value = Convert.ChangeType(d, code, CultureInfo.InvariantCulture);
            return true;
        }

        /// <summary>
        /// Shared with EnumCodec: Convert accepts a boxed enum through its underlying value. Null
        /// is written as 0.
        /// </summary>
        internal static void WriteInteger(Utf8JsonWriter writer, object? value, TypeCode code)
        {
            if (value is null)
            {
                writer.WriteNumberValue(0);
                return;
            }
            // Two paths are needed because ToInt64 throws for a ulong above long.MaxValue and
            // ToUInt64 throws for negative numbers.
            if (code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64)
                writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
            else
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The last arm stands for UInt64, but would also catch a code missing from the list. Keep
        /// this list in step with Supports.
        /// </summary>
        internal static (decimal Min, decimal Max) Range(TypeCode code) => code switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.Int64 => (long.MinValue, long.MaxValue),
            _ => (ulong.MinValue, ulong.MaxValue),
        };
    }

    /// <summary>
    /// Writes the number and reads a number or a name. Renaming a member therefore leaves written
    /// data readable, while renumbering changes its meaning.
    /// </summary>
    private sealed class EnumCodec : JsonCodec
    {
        private readonly Type type;
        private readonly TypeCode code;
        private readonly decimal min;
        private readonly decimal max;

        public EnumCodec(Type type)
        {
            this.type = type;
            code = Type.GetTypeCode(Enum.GetUnderlyingType(type));
            (min, max) = IntegerCodec.Range(code);
        }

        public override string Expected => $"a {type.Name} value";

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth) => IntegerCodec.WriteInteger(writer, value, code);

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (element.ValueKind == JsonValueKind.String)
            {
                // Hand-written data may name the value.
                var name = element.GetString();
                // Case is ignored. TryParse also takes digits in a string and comma-separated
                // names, so "Red, Blue" gives the combined value if both names exist.
                if (string.IsNullOrWhiteSpace(name) || !Enum.TryParse(type, name, ignoreCase: true, out var parsed)) return false;
                value = parsed;
                return true;
            }
            // Enum.ToObject drops high bits without an error, so 300 would become 44 in a byte
            // enum if the range were not tested first.
            if (!TryGetIntegral(element, out var d) || d < min || d > max) return false;
            // Negative numbers go through long because casting them to ulong throws; the rest go
            // through ulong to reach values above long.MaxValue. A number without a named member
            // is accepted, which combined flags need.
            value = d < 0 ? Enum.ToObject(type, (long)d) : Enum.ToObject(type, (ulong)d);
            return true;
        }
    }

    private sealed class ArrayCodec(Type elementType, JsonCodec element) : JsonCodec
    {
        public override string Expected => $"an array of {element.Expected}";

        /// <summary>
        /// A null array is written as []. Elements get the same depth as the array, so arrays and
        /// lists add nothing to the nesting depth.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth)
        {
            writer.WriteStartArray();
            if (value is Array array)
            {
                foreach (var item in array) element.Write(writer, item, context, depth);
            }
            writer.WriteEndArray();
        }

        public override bool TryRead(JsonElement json, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Null)
            {
                // JSON null gives an empty array, not a null one.
                value = Array.CreateInstance(elementType, 0);
                return true;
            }
            if (json.ValueKind != JsonValueKind.Array) return false;
            var result = Array.CreateInstance(elementType, json.GetArrayLength());
            // i is the next free slot in the result and index the position in the JSON. With
            // skipping on, [1,"x",3] read as int[] ends with index 3 and i 2, giving [1,3].
            var i = 0;
            var index = 0;
            foreach (var item in json.EnumerateArray())
            {
                context.EnterElement(index++);
                // Elements get null as their current value, so they are built fresh and not merged
                // with the old array's elements.
                var read = element.TryRead(item, null, context, depth, out var v);
                if (read) result.SetValue(v, i++);
                else if (context.SkipBadElements) context.WarnSkippedElement(element.Expected, item);
                // Closes EnterElement before the early return below, so the context is balanced on
                // failure too.
                context.Leave();
                // Where positions carry meaning one bad element spoils the whole array: half an array is worse than the old one.
                if (!read && !context.SkipBadElements) return false;
            }
            // Skipped elements leave unused slots at the end; the copy cuts them off so that they
            // do not show up as default values.
            if (i < result.Length)
            {
                var kept = Array.CreateInstance(elementType, i);
                Array.Copy(result, kept, i);
                result = kept;
            }
            value = result;
            return true;
        }
    }

    private sealed class ListCodec(Type listType, JsonCodec element) : JsonCodec
    {
        public override string Expected => $"an array of {element.Expected}";

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth)
        {
            writer.WriteStartArray();
            if (value is IList list)
            {
                foreach (var item in list) element.Write(writer, item, context, depth);
            }
            writer.WriteEndArray();
        }

        /// <summary>
        /// Follows the rules of ArrayCodec, but needs no trimming because the list grows with each
        /// good element. JSON null gives an empty list.
        /// </summary>
        public override bool TryRead(JsonElement json, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (json.ValueKind is not (JsonValueKind.Array or JsonValueKind.Null)) return false;
            // A new list is filled and current is left alone, so a failed read does not leave the
            // old list half changed.
            var result = (IList)Activator.CreateInstance(listType)!;
            if (json.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var item in json.EnumerateArray())
                {
                    // Counts skipped elements as well, so a warning names the position in the JSON
                    // and not in the resulting list.
                    context.EnterElement(index++);
                    var read = element.TryRead(item, null, context, depth, out var v);
                    if (read) result.Add(v);
                    else if (context.SkipBadElements) context.WarnSkippedElement(element.Expected, item);
                    context.Leave();
                    if (!read && !context.SkipBadElements) return false;
                }
            }
            value = result;
            return true;
        }
    }

    /// <summary>Vectors, quaternions and rectangles: float members under fixed lower-case keys.</summary>
    private sealed class FloatMembersCodec : JsonCodec
    {
        private readonly Type type;
        /// <summary>
        /// Their order is the order of the keys in the written object.
        /// </summary>
        private readonly Member[] members;

        private FloatMembersCodec(Type type, Member[] members)
        {
            this.type = type;
            this.members = members;
        }

        public override string Expected => "an object";

        /// <summary>
        /// Each pair is a JSON key and the name of an existing public float field, whose names may
        /// differ in case.
        /// </summary>
        public static FloatMembersCodec ForFields(Type type, params (string Key, string Field)[] map) =>
            new(type, map.Select(m => Member.Of(m.Key, type.GetField(m.Field)!)).ToArray());

        /// <summary>Members by name as public fields or read-write properties; null when one is missing.</summary>
        public static FloatMembersCodec? ForNamed(Type type, params string[] names)
        {
            var members = new Member[names.Length];
            for (var i = 0; i < names.Length; i++)
            {
                // A writable float field is preferred, then a float property with getter and
                // setter. Anything else gives null, and Create then tries the type as a plain
                // record.
                if (type.GetField(names[i], BindingFlags.Instance | BindingFlags.Public) is { } f && f.FieldType == typeof(float) && !f.IsInitOnly)
                    members[i] = Member.Of(names[i], f);
                else if (type.GetProperty(names[i], BindingFlags.Instance | BindingFlags.Public) is { CanRead: true, CanWrite: true } p && p.PropertyType == typeof(float))
                    members[i] = new Member(names[i], JsonUtility.EncodeName(names[i]), o => (float)p.GetValue(o)!, (o, v) => p.SetValue(o, v));
                else
                    return null;
            }
            return new FloatMembersCodec(type, members);
        }

        public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth)
        {
            // Null is written as the type's default, so a missing Quaternion becomes four zeros
            // and not the identity rotation.
            value ??= Activator.CreateInstance(type)!;
            writer.WriteStartObject();
            foreach (var m in members)
            {
                writer.WritePropertyName(m.EncodedKey);
                JsonUtility.WriteSingle(writer, m.Get(value));
            }
            writer.WriteEndObject();
        }

        public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
        {
            value = null;
            if (element.ValueKind == JsonValueKind.Null)
            {
                // JSON null resets the value to its default, unlike an empty object, which leaves
                // the members as they are.
                value = Activator.CreateInstance(type);
                return true;
            }
            if (element.ValueKind != JsonValueKind.Object) return false;
            // The given box is changed in place, so {"x":5} over (1,2,3) gives (5,2,3). Array and
            // list elements arrive without a current value and start from the default, giving
            // (5,0,0).
            var box = current ?? Activator.CreateInstance(type)!;
            ReadInto(element, box, context);
            value = box;
            return true;
        }

        /// <summary>Fills a boxed value in place; absent members keep theirs.</summary>
        private void ReadInto(JsonElement element, object box, JsonContext context)
        {
            foreach (var m in members)
            {
                // The loop runs over the members and not the JSON keys, so unknown keys are
                // ignored without a warning.
                if (!element.TryGetProperty(m.Key, out var v)) continue;
                if (JsonUtility.TryReadSingle(v, out var f))
                {
                    m.Set(box, f);
                    continue;
                }
                // One bad member is reported with its key and keeps its old value. The other
                // members are still read, and TryRead still answers true.
                context.EnterField(type, m.Key);
                context.WarnWrongKind("a number", v);
                context.Leave();
            }
        }

        /// <summary>
        /// Get and Set work on the boxed object. Set must receive the box itself, since a change to
        /// an unboxed copy of a struct would be lost.
        /// </summary>
        private sealed record Member(string Key, JsonEncodedText EncodedKey, Func<object, float> Get, Action<object, float> Set)
        {
            public static Member Of(string key, FieldInfo field) =>
                new(key, JsonUtility.EncodeName(key), o => (float)field.GetValue(o)!, (o, v) => field.SetValue(o, v));
        }
    }
}
