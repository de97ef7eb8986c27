using System.Drawing;
using System.Globalization;

namespace Grelvo.Core;

/// <summary>Reads the description of a sprite sheet from a property list.</summary>
public static partial class TextureUnpacker
{
    /// <summary>A sheet and its sprites, in the file's order.</summary>
    public sealed record Plist(Metadata mMetadata, List<PlistFrame> mPlistFrames);

    /// <summary>The format of a description, and the size and file name of its texture.</summary>
    public sealed record Metadata(int mMetaFormat, Point mSourceSize, string mFileName);

    /// <summary>A sprite: where it lies in the sheet, and its size and offset before it was trimmed.</summary>
    public sealed record PlistFrame(
        string mPngName, Point mStartPos, Point mSpriteSize, Point mSourceSize, bool mIsRotated, Point mOffset);

    /// <summary>Reads the geometry that a description writes as text.</summary>
    public static class PlistUtil
    {
        /// <summary>From "{a,b}", rounding halves to the even neighbour.</summary>
        public static Point StringToVector2Int(string value)
        {
            string[] parts = WithoutBraces(value).Split(',');
            return new Point(Round(parts[0]), Round(parts[1]));
        }

        /// <summary>From "{{x,y},{w,h}}".</summary>
        public static (Point Position, Point Size) StringToRectInt(string value)
        {
            string[] parts = WithoutBraces(value).Split("},{");
            return (StringToVector2Int(parts[0] + "}"), StringToVector2Int("{" + parts[1]));
        }

        private static string WithoutBraces(string value) => value.Replace(" ", "")[1..^1];

        private static int Round(string number) => Convert.ToInt32(double.Parse(number, CultureInfo.InvariantCulture));
    }
}
