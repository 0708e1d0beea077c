using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pylo.Platform.Audio;

public static partial class Synth
{
    /// <summary>
    /// Options for recipe and configuration JSON: camelCase names (case ignored), comments and
    /// trailing commas allowed, unknown fields rejected (a typo is an error, not a silent default),
    /// numbers accepted where text is expected (MIDI note numbers).
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new NumberAsTextConverter() },
        // Generated code, not reflection: the sounds are read on a worker while the window opens, where
        // reflection's serializers would first be compiled, competing with the window for the processor.
        TypeInfoResolver = SynthJsonContext.Default,
    };

    /// <summary>A recipe from JSON; throws <see cref="SynthRecipeException"/> naming the field at fault.</summary>
    public static SynthRecipe Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<SynthRecipe>(json, JsonOptions) ?? throw new SynthRecipeException("(root)", "null recipe");
        }
        catch (JsonException e)
        {
            string problem = e.Message.Contains("could not be mapped") ? "unknown field" : e.Message.Split(" Path:")[0];
            throw new SynthRecipeException((e.Path ?? "$").TrimStart('$', '.'), problem);
        }
    }

    sealed class NumberAsTextConverter : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Number => reader.TryGetInt64(out long l) ? l.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : reader.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture),
                JsonTokenType.Null => null,
                _ => reader.GetString(),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        // The recipes' names (dictionary keys) are plain texts.
        public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetString()!;

        public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WritePropertyName(value);
    }
}

/// <summary>
/// The recipe and configuration types' JSON code, generated at build (with <see cref="Synth.JsonOptions"/>).
/// Their properties have setters, not init: generated code passes an init property missing from the JSON
/// as its type's default, losing the declared default (a volume of 1 would read as 0).
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SynthRecipe))]
[JsonSerializable(typeof(AudioConfigFile))]
partial class SynthJsonContext : JsonSerializerContext;
