using System.Text.Json.Serialization;
using Grelvo.Assets;

namespace Grelvo.Core;

/// <summary>
/// The game's records that are read or written as JSON. A record keeps only public fields: a public property of one
/// takes <see cref="JsonIgnoreAttribute"/>. Text maps, such as the tool's settings, are the platform's; a wrapper of
/// <see cref="JsonHelper"/> is named here over each type that the game wraps, as it is generic.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonGameConfig))]
[JsonSerializable(typeof(MBLoadAux.RawConfig))]
internal sealed partial class GameJson : JsonSerializerContext;
