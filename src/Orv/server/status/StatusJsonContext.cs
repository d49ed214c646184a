using System.Text.Json.Serialization;

namespace HexKnockout.Framework.Server;

/// <summary>The status page's data as JSON, with names as the page's script reads them.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(MasterStatus))]
internal sealed partial class StatusJsonContext : JsonSerializerContext
{
}
