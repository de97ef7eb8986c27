using System.Globalization;
using System.Text;

namespace Grelvo.Core;

/// <summary>Formats short texts in reused builders. A format that fails is logged and comes back unformatted.</summary>
public static class FWStringBuilder
{
    private const int InitialLength = 512;
    private const int MaxLength = 10240;

    private static readonly SharedBuilder mFormatStringBudier = new();
    private static readonly SharedBuilder mFormatStringBudierThread = new();

    public static string FormatString(string format, params ReadOnlySpan<object?> args) =>
        mFormatStringBudier.Format(format, args);

    /// <summary>The same on the log's own builder, so that logging threads never hold up the main thread.</summary>
    public static string FormatStringThread(string format, params ReadOnlySpan<object?> args) =>
        mFormatStringBudierThread.Format(format, args);

    /// <summary>The sign to write before a number: "-", "+", or nothing for 0.</summary>
    public static string GetSymbolString(long value) => value < 0 ? "-" : value > 0 ? "+" : "";

    private sealed class SharedBuilder
    {
        private readonly Lock mFormatLock = new();
        private readonly StringBuilder mBuilder = new(InitialLength, MaxLength);

        public string Format(string format, ReadOnlySpan<object?> args)
        {
            // An argument's own ToString may format too, and must not clear the text that it is a part of.
            StringBuilder builder = mFormatLock.IsHeldByCurrentThread ? new StringBuilder(0, MaxLength) : mBuilder;
            lock (mFormatLock)
            {
                try
                {
                    builder.Clear().AppendFormat(CultureInfo.InvariantCulture, format, args);
                    // A builder lets small appends run past its limit.
                    ArgumentOutOfRangeException.ThrowIfGreaterThan(builder.Length, MaxLength);
                    return builder.ToString();
                }
                catch (Exception failure)
                {
                    FWDebugUtil.Exception(failure);
                    return format;
                }
            }
        }
    }
}
