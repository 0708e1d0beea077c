using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pylo.Platform.Web;

/// <summary>
/// Plain records as JSON objects: the keys are exactly the public fields' and properties' names,
/// in declaration order (base type's members first), compact, UTF-8 text unescaped where JSON allows.
/// Numbers are JSON numbers, bools true/false, a null text null. Reading ignores keys the record
/// does not have and is case-sensitive, as writing is.
/// </summary>
/// <remarks>
/// Declaration order is exact for fields and auto-properties (a positional record's too); a
/// computed property follows the fields of its type. NaN and infinities cannot be written (JSON has none).
/// </remarks>
public static class JsonRecords
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // sent as JSON over HTTP, never embedded in HTML
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>The JSON text as UTF-8 bytes (a request body).</summary>
    public static byte[] ToUtf8Bytes<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <summary>Reads <paramref name="json"/> as a <typeparamref name="T"/>.</summary>
    /// <exception cref="FormatException">Empty or malformed text, a value of the wrong type, or JSON null.</exception>
    public static T FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw Malformed<T>("the text is empty", null);
        try { return JsonSerializer.Deserialize<T>(json, Options) ?? throw Malformed<T>("it is null", null); }
        catch (JsonException e) { throw Malformed<T>(e.Message, e); }
        catch (NotSupportedException e) { throw Malformed<T>(e.Message, e); }
    }

    /// <summary>Reads <paramref name="json"/>; false (and default) where <see cref="FromJson{T}"/> would throw.</summary>
    public static bool TryFromJson<T>(string? json, [MaybeNullWhen(false)] out T value)
    {
        try { value = FromJson<T>(json); return true; }
        catch (FormatException) { value = default; return false; }
    }

    static FormatException Malformed<T>(string why, Exception? inner) =>
        new($"Not a JSON {typeof(T).Name}: {why}", inner);

    static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties
            .Select((p, i) => (p, key: DeclarationKey(p.AttributeProvider as System.Reflection.MemberInfo, i)))
            .OrderBy(x => x.p.Order).ThenBy(x => x.key.depth).ThenBy(x => x.key.position)
            .Select(x => x.p).ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
    }

    /// <summary>
    /// Where a member was declared: the depth of its type below object, then its place among the
    /// type's fields. Metadata keeps fields in source order, and an auto-property's backing field
    /// sits among them, so fields and auto-properties interleave as written.
    /// </summary>
    static (int depth, long position) DeclarationKey(System.Reflection.MemberInfo? member, int fallback)
    {
        if (member?.DeclaringType is not { } type) return (int.MaxValue, fallback);
        int depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var field = member as System.Reflection.FieldInfo ?? type.GetField($"<{member.Name}>k__BackingField", Declared);
        return field != null ? (depth, field.MetadataToken) : (depth, (1L << 32) + member.MetadataToken);
    }
}
