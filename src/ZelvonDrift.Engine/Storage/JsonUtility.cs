using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZelvonDrift.Engine;

/// <summary>
/// Saves records (plain classes and structs) as JSON and reads them back, the common engine's way.
/// <para>
/// Written: public instance fields and non-public ones marked <see cref="SerializeField"/>, base class first, in
/// declaration order. Left out: properties, static, readonly and <see cref="NonSerializedAttribute"/> fields,
/// delegates and events, engine object references, and fields of any type not listed here.
/// Field types: bool, the integer kinds, char (as its code), float, double, string, enums (as their number),
/// <see cref="Vector2"/>/<see cref="Vector3"/>/<see cref="Vector4"/>/<see cref="Quaternion"/> as {"x","y","z","w"},
/// <see cref="Color"/> as {"r","g","b","a"}, Rect as {"x","y","width","height"}, nested records, and
/// <c>T[]</c> / <c>List&lt;T&gt;</c> of any of these (lists of lists too).
/// A null string is written as "", a null record as a default one, a null array or list as [].
/// Floats are written in their shortest exact form, NaN and infinities as "NaN", "Infinity", "-Infinity".
/// Records nest at most <see cref="MaxDepth"/> levels below the top; deeper ones (cycles) are cut with a warning.
/// </para>
/// <para>
/// Reading is forgiving: unknown keys are ignored, missing keys keep the values the constructor gave, an integer
/// is fine for a float, an enum may be given by name, and a value of the wrong kind leaves its field alone with a
/// warning; a list with one such element keeps its old value whole. A <see cref="JsonReadReport"/> collects these
/// problems instead of logging them and can have bad list elements left out instead.
/// Text that is not a JSON object makes <see cref="FromJson{T}(string)"/> and <see cref="FromJsonOverwrite"/>
/// throw <see cref="ArgumentException"/>: callers that load outside data catch it.
/// </para>
/// </summary>
public static class JsonUtility
{
    /// <summary>How many levels of records may nest below the top-level one.</summary>
    public const int MaxDepth = 10;

    // Game text (Arabic, quotes) stays readable in the files; they are never embedded in HTML.
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonWriterOptions compact = new() { Encoder = Encoder };
    private static readonly JsonWriterOptions indented = new() { Encoder = Encoder, Indented = true, IndentSize = 4 };
    private static readonly JsonDocumentOptions readOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    // One output buffer per thread keeps repeated saves from allocating a new one each time.
    // Per-thread scratch: every write clears the buffer first and drops the flag in its finally.
    [AppLifetime("per-thread scratch buffer, cleared before each use")]
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [AppLifetime("per-thread re-entry flag, cleared by every write's finally")]
    [ThreadStatic] private static bool writing;

    /// <summary>The object's fields as JSON; "" for null. <paramref name="prettyPrint"/> indents by 4 spaces.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        var codec = JsonCodec.ForRoot(obj.GetType());
        if (codec is null)
        {
            Debug.LogWarning($"JsonUtility.ToJson: {obj.GetType().Name} is not a record (a class or struct with fields); wrote {{}}");
            return "{}";
        }
        // A constructor run for a default record could itself save something: give it its own buffer.
        var nested = writing;
        var output = nested ? new ArrayBufferWriter<byte>(256) : buffer ??= new ArrayBufferWriter<byte>(1024);
        output.ResetWrittenCount();
        writing = true;
        try
        {
            using (var writer = new Utf8JsonWriter(output, prettyPrint ? indented : compact))
            {
                codec.Write(writer, obj, new JsonContext(), 0);
            }
            return Encoding.UTF8.GetString(output.WrittenSpan);
        }
        finally
        {
            writing = nested;
            if (!nested && output.Capacity > 1 << 20) buffer = null;
        }
    }

    /// <summary>A new <typeparamref name="T"/> made with its parameterless constructor, then filled from the JSON.</summary>
    /// <exception cref="ArgumentException">The text is not a JSON object, or <typeparamref name="T"/> cannot be made.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>
    /// As <see cref="FromJson{T}(string)"/>, but what had to be left out or kept at its old value goes to
    /// <paramref name="report"/> instead of the log.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not a JSON object, or <typeparamref name="T"/> cannot be made.</exception>
    public static T FromJson<T>(string json, JsonReadReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        return (T)FromJson(json, typeof(T), report);
    }

    /// <inheritdoc cref="FromJson{T}(string)"/>
    public static object FromJson(string json, Type type) => FromJson(json, type, null);

    private static object FromJson(string json, Type type, JsonReadReport? report)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (JsonCodec.IsEngineObject(type))
            throw new ArgumentException($"JsonUtility.FromJson cannot make a {type.Name}: engine objects are made by the engine; use FromJsonOverwrite on one", nameof(type));
        var codec = JsonCodec.ForRoot(type)
            ?? throw new ArgumentException($"JsonUtility.FromJson: {type.Name} is not a record (a class or struct with fields)", nameof(type));
        using var document = Parse(json);
        var target = codec is JsonRecordCodec record ? record.Create() : Activator.CreateInstance(type)!;
        codec.TryRead(document.RootElement, target, new JsonContext(report), 0, out var value);
        return value ?? target;
    }

    /// <summary>Overwrites the fields of <paramref name="objectToOverwrite"/> named in the JSON; the others keep their values.</summary>
    /// <exception cref="ArgumentException">The text is not a JSON object, or the object is not a record.</exception>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        var codec = JsonCodec.ForRoot(objectToOverwrite.GetType())
            ?? throw new ArgumentException($"JsonUtility.FromJsonOverwrite: {objectToOverwrite.GetType().Name} is not a record (a class or struct with fields)", nameof(objectToOverwrite));
        using var document = Parse(json);
        codec.TryRead(document.RootElement, objectToOverwrite, new JsonContext(), 0, out _);
    }

    private static JsonDocument Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JsonUtility: the JSON text is empty", nameof(json));
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, readOptions);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JsonUtility: invalid JSON: {e.Message}", nameof(json), e);
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = document.RootElement.ValueKind;
            document.Dispose();
            throw new ArgumentException($"JsonUtility: the JSON must be an object, not {kind}", nameof(json));
        }
        return document;
    }

    internal static JsonEncodedText EncodeName(string name) => JsonEncodedText.Encode(name, Encoder);

    /// <summary>Shortest exact form; non-finite values as the named literals System.Text.Json also reads.</summary>
    internal static void WriteSingle(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    internal static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    internal static bool TryReadSingle(JsonElement element, out float value)
    {
        value = 0;
        if (element.ValueKind == JsonValueKind.Number) return element.TryGetSingle(out value);
        if (!TryReadNamedFloat(element, out var d)) return false;
        value = (float)d;
        return true;
    }

    internal static bool TryReadDouble(JsonElement element, out double value)
    {
        value = 0;
        if (element.ValueKind == JsonValueKind.Number) return element.TryGetDouble(out value);
        return TryReadNamedFloat(element, out value);
    }

    private static bool TryReadNamedFloat(JsonElement element, out double value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.String) return false;
        if (element.ValueEquals("NaN")) value = double.NaN;
        else if (element.ValueEquals("Infinity")) value = double.PositiveInfinity;
        else if (element.ValueEquals("-Infinity")) value = double.NegativeInfinity;
        else return false;
        return true;
    }
}
