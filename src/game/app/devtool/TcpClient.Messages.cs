using System.Globalization;
using System.Text.Json.Nodes;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

// What the game tells the tool. Each message is a JSON object whose first member, "event", names it.
public sealed partial class TcpClient
{
    /// <summary>The log channel, for any thread. A line that nobody is connected for is dropped.</summary>
    public static void fprintf(LOG_TYPE t, string msg, params ReadOnlySpan<object?> args)
    {
        if (instance is { TcpConnected: true } client)
            client.SendText(WriteLogMessage(t, args.IsEmpty ? msg : FWStringBuilder.FormatStringThread(msg, args)));
    }

    public static void SendSystemInfo()
    {
        (string Key, object Value)[] facts =
        [
            ("deviceModel", Computer.Model),
            ("deviceName", Computer.Name),
            ("deviceType", Computer.Kind),
            ("deviceUniqueIdentifier", Computer.UniqueId),
            ("graphicsDeviceName", Computer.Graphics.Name),
            ("graphicsDeviceVendor", Computer.Graphics.Vendor),
            ("graphicsDeviceVersion", Computer.Graphics.Version),
            ("graphicsMemorySize", Computer.Graphics.MemoryMegabytes),
            ("graphicsShaderLevel", Computer.Graphics.ShaderLevel),
            ("operatingSystem", Computer.OperatingSystem),
            ("processorCount", Computer.ProcessorCount),
            ("processorType", Computer.Processor),
            ("systemMemorySize", Computer.MemoryMegabytes),
        ];

        var message = new JsonObject { ["event"] = "SystemInfo" };
        foreach ((string key, object value) in facts)
            message["Engine.SystemInfo." + key] = Convert.ToString(value, CultureInfo.InvariantCulture);
        instance?.SendText(Json.Write(message));
    }

    /// <summary>A line too long for a frame is cut: logging must never fail the code that logs.</summary>
    private static string WriteLogMessage(LOG_TYPE type, string line)
    {
        while (true)
        {
            string json = Json.Write(new JsonObject { ["event"] = "log", ["type"] = type.ToString(), ["text"] = line });
            if (json.Length <= CSharpTcpStream.LongestText)
                return json;

            // Escapes make the message longer than the line, so this may take a few rounds.
            int kept = (int)((long)line.Length * CSharpTcpStream.LongestText / json.Length);
            line = line[..(char.IsLowSurrogate(line[kept]) ? kept - 1 : kept)];
        }
    }
}
