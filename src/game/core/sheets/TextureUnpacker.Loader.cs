using System.Drawing;
using Grelvo.Platform.Services;
using Entries = System.Collections.Generic.OrderedDictionary<string, object>;

namespace Grelvo.Core;

public static partial class TextureUnpacker
{
    /// <summary>Reads one format. A file that cannot be read, or lacks an entry, throws.</summary>
    public abstract class Loader
    {
        /// <summary>The loader for a file's format; null when it names none, or one that is not known.</summary>
        public static Loader? LoadingForLoader(string filepath)
        {
            var metadata = (PropertyList.Load(filepath) as Entries)?.GetValueOrDefault("metadata") as Entries;
            switch (metadata?.GetValueOrDefault("format"))
            {
                case 2L:
                    return new Loader_Format2();
                case 3L:
                    return new Loader_Format3();
                case long:
                    EngineLog.Warning("format, 尚未处理");
                    return null;
                default:
                    return null;
            }
        }

        public Plist LoadPlist(string filepath)
        {
            var root = (Entries)PropertyList.Load(filepath);
            return new Plist(
                CreateMetadata((Entries)root["metadata"]),
                [.. ((Entries)root["frames"]).Select(frame => CreateFrame(frame.Key, (Entries)frame.Value))]);
        }

        protected static Point Pair(Entries pd, string key) => PlistUtil.StringToVector2Int((string)pd[key]);

        protected abstract PlistFrame CreateFrame(string textureName, Entries pd);

        private static Metadata CreateMetadata(Entries pd) =>
            new((int)(long)pd["format"], Pair(pd, "size"), (string)pd["textureFileName"]);
    }

    /// <summary>The format in which a sprite's size is that of its rectangle.</summary>
    public sealed class Loader_Format2 : Loader
    {
        protected override PlistFrame CreateFrame(string textureName, Entries pd)
        {
            (Point position, Point size) = PlistUtil.StringToRectInt((string)pd["frame"]);
            return new PlistFrame(
                textureName, position, size, Pair(pd, "sourceSize"), (bool)pd["rotated"], Pair(pd, "offset"));
        }
    }

    /// <summary>The format in which a sprite's size is an entry of its own.</summary>
    public sealed class Loader_Format3 : Loader
    {
        protected override PlistFrame CreateFrame(string textureName, Entries pd) => new(
            textureName,
            PlistUtil.StringToRectInt((string)pd["textureRect"]).Position,
            Pair(pd, "spriteSize"),
            Pair(pd, "spriteSourceSize"),
            (bool)pd["textureRotated"],
            Pair(pd, "spriteOffset"));
    }
}
