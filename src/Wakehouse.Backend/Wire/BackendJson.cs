using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wakehouse.Backend.Wire;

/// <summary>How the backend's requests and answers are written as JSON: camelCase names, error codes by name.</summary>
public static class BackendJson
{
    public const string MediaType = "application/json";

    /// <summary>
    /// For what arrives from outside: a field the backend does not know, a null where a value belongs, a
    /// number out of range or written as a string, and a field given twice are refused, never silently dropped, so a request cannot mean more than it says.
    /// </summary>
    public static JsonSerializerOptions Requests { get; } = Make(JsonUnmappedMemberHandling.Disallow);

    /// <summary>For the client reading the server: a newer server may add fields.</summary>
    public static JsonSerializerOptions Answers { get; } = Make(JsonUnmappedMemberHandling.Skip);

    private static JsonSerializerOptions Make(JsonUnmappedMemberHandling unmapped)
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        Configure(options, unmapped);
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Makes <paramref name="options"/>, web defaults to begin with, read and write as <see cref="Requests"/> does (or <see cref="Answers"/>).</summary>
    public static void Configure(JsonSerializerOptions options, JsonUnmappedMemberHandling unmapped = JsonUnmappedMemberHandling.Disallow)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.MaxDepth = 8;
        // A number is a JSON number, never a string that reads as one, and a field comes once: a body means one thing.
        options.NumberHandling = JsonNumberHandling.Strict;
        options.AllowDuplicateProperties = false;
        options.UnmappedMemberHandling = unmapped;
        options.RespectNullableAnnotations = true;
        options.RespectRequiredConstructorParameters = true;
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
    }
}
