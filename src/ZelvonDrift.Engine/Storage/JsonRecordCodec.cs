using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Text.Json;

namespace ZelvonDrift.Engine;

/// <summary>
/// A class or struct saved field by field: public fields and [SerializeField] ones, base class first, in declaration order.
/// The field list is worked out once per type.
/// </summary>
internal sealed class JsonRecordCodec : JsonCodec
{
    private readonly Type type;
    private readonly Lazy<Field[]> fields;
    private readonly Lazy<Dictionary<string, Field>> byName;

    public JsonRecordCodec(Type type)
    {
        this.type = type;
        fields = new Lazy<Field[]>(() => BuildFields(type), LazyThreadSafetyMode.ExecutionAndPublication);
        byName = new Lazy<Dictionary<string, Field>>(() => fields.Value.ToDictionary(f => f.Name, StringComparer.Ordinal), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public override string Expected => "an object";

    /// <summary>A new instance through the parameterless constructor, public or not.</summary>
    /// <exception cref="ArgumentException">The type has no parameterless constructor.</exception>
    public object Create()
    {
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException e)
        {
            throw new ArgumentException($"JsonUtility: {type.FullName} has no parameterless constructor", nameof(type), e);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    public override void Write(Utf8JsonWriter writer, object? value, JsonContext context, int depth)
    {
        if (depth > JsonUtility.MaxDepth)
        {
            context.WarnDepth(type);
            writer.WriteStartObject();
            writer.WriteEndObject();
            return;
        }
        // A missing record is saved as a default one, so the file always has the full shape.
        if (value is null && !TryCreate(context, out value))
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
            return;
        }
        writer.WriteStartObject();
        foreach (var f in fields.Value)
        {
            writer.WritePropertyName(f.EncodedName);
            f.Codec.Write(writer, f.Info.GetValue(value), context, depth + 1);
        }
        writer.WriteEndObject();
    }

    public override bool TryRead(JsonElement element, object? current, JsonContext context, int depth, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Null) return TryCreate(context, out value);
        if (element.ValueKind != JsonValueKind.Object) return false;
        if (depth > JsonUtility.MaxDepth)
        {
            // What ToJson writes at the limit is {}: only a deeper file has anything to lose here.
            if (element.EnumerateObject().Any()) context.WarnDepth(type);
            value = current;
            return true;
        }
        var target = current;
        if (target is null && !TryCreate(context, out target)) return false;
        ReadFields(element, target, context, depth);
        value = target;
        return true;
    }

    /// <summary>Overwrites the fields named in <paramref name="element"/>; the rest keep their values.</summary>
    public void ReadFields(JsonElement element, object target, JsonContext context, int depth)
    {
        var map = byName.Value;
        foreach (var property in element.EnumerateObject())
        {
            if (!map.TryGetValue(property.Name, out var f)) continue;
            context.EnterField(type, f.Name);
            if (f.Codec.TryRead(property.Value, f.Info.GetValue(target), context, depth + 1, out var v))
                f.Info.SetValue(target, v);
            else
                context.WarnWrongKind(f.Codec.Expected, property.Value);
            context.Leave();
        }
    }

    private bool TryCreate(JsonContext context, [NotNullWhen(true)] out object? value)
    {
        try
        {
            value = Create();
            return true;
        }
        catch (Exception e)
        {
            context.CouldNotCreate(type, e);
            value = null;
            return false;
        }
    }

    private static Field[] BuildFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        // The engine's own object classes hold runtime state, not data: only game-side subclasses contribute fields.
        var engineAssembly = IsEngineObject(type) ? chain.First(t => t.FullName == "ZelvonDrift.Engine.Object").Assembly : null;

        var list = new List<Field>();
        foreach (var level in chain)
        {
            if (engineAssembly is not null && level.Assembly == engineAssembly && IsEngineObject(level)) continue;
            var declared = level.GetFields(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            // Metadata order is declaration order.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeField), inherit: false)) continue;
                if (f.IsDefined(typeof(FixedBufferAttribute), inherit: false)) continue;
                if (For(f.FieldType) is not { } codec) continue;
                // A field that hides a base one with the same name replaces it.
                list.RemoveAll(x => x.Name == f.Name);
                list.Add(new Field(f.Name, JsonUtility.EncodeName(f.Name), f, codec));
            }
        }
        return list.ToArray();
    }

    private sealed record Field(string Name, JsonEncodedText EncodedName, FieldInfo Info, JsonCodec Codec);
}
