using System.Text.Json;

namespace Pylo.Servers.Wire;

public static class WireJson
{
    /// <summary>Field names as keys, declaration order, compact; the HTML page encodes on its own.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        WriteIndented = false,
    };
}
