using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wakehouse.Services;

/// <summary>How the backend's requests and answers are written as JSON: camelCase names, error codes by name.</summary>
public static class BackendJson
{
    public const string MediaType = "application/json";

    /// <summary>
    /// For what arrives from outside: a field the backend does not know, a null where a value belongs or a
    /// number out of range is refused, never silently dropped, so a request cannot mean more than it says.
    /// </summary>
    public static JsonSerializerOptions Requests { get; } = Make(JsonUnmappedMemberHandling.Disallow);

    /// <summary>For the client reading the server: a newer server may add fields.</summary>
    public static JsonSerializerOptions Answers { get; } = Make(JsonUnmappedMemberHandling.Skip);

    private static JsonSerializerOptions Make(JsonUnmappedMemberHandling unmapped)
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            MaxDepth = 8,
            UnmappedMemberHandling = unmapped,
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
