using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.Tests;

/// <summary>The records that only the tests read and write, and the game's, known before any test runs.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonHelper.Wrapper<int>))]
[JsonSerializable(typeof(JsonHelper.Serialization<int>))]
[JsonSerializable(typeof(JsonHelper.Serialization<string, int>))]
[JsonSerializable(typeof(Services.ServicesTests.Record))]
internal sealed partial class TestJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Use()
    {
        Json.AddTypes(GameJson.Default);
        Json.AddTypes(Default);
    }
}
