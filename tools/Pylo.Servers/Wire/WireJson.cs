using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Pylo.Servers.Wire;

public static class WireJson
{
    /// <summary>Field names as keys, declaration order, compact; the HTML page encodes on its own.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
        // The wire's own answers by generated code (every report is answered with one); anything else, such as the page's summary, by reflection.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(WireJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TextAnswer))]
[JsonSerializable(typeof(ResponseCPList))]
partial class WireJsonContext : JsonSerializerContext;
