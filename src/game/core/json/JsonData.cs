using System.Text.Json;
using System.Text.Json.Nodes;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>Forgiving readings of a JSON value, where null is a value that was never set.</summary>
public static class JsonData
{
    extension(JsonNode? value)
    {
        /// <summary>
        /// The text of a text value. Any other gives the empty text, and an error line if it was set.
        /// </summary>
        public string AsString
        {
            get
            {
                if (value?.GetValueKind() == JsonValueKind.String)
                    return value.ToString();
                if (value != null)
                    FWDebugUtil.LogError("JsonData.AsString The key not a string");
                return "";
            }
        }

        /// <summary>The compact JSON text; null, with an error line, for a value that JSON cannot hold.</summary>
        public string? ToJson()
        {
            try
            {
                return Json.Write(value);
            }
            catch (Exception failure)
            {
                FWDebugUtil.LogError("JsonData.ToJson, err: {0}", failure.Message);
                return null;
            }
        }
    }
}
