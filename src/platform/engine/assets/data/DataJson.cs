/*
 * Turns JSON bytes into a tree of data nodes that know their line and column, and such a tree back
 * into JSON. Parse hands the bytes to a Parser, which walks one forward-only reader through the
 * text, calling itself for nested lists and objects, and works out each node's place from byte
 * offsets as it goes. The reader's own exceptions are turned into ContentException, so that a
 * mistake in the text is reported with its file. Write follows the tree by kind and leaves the
 * places out.
 */
using System.Buffers;
using System.Text.Json;

namespace Grelvo.Platform.Engine;

/// <summary>Reads and writes <see cref="DataNode"/> trees as JSON; comments and trailing commas are allowed.</summary>
public static class DataJson
{
    /// <exception cref="ContentException">The text is not JSON, or an object has a member twice.</exception>
    public static DataNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        try
        {
            // Utf8JsonReader refuses a byte order mark, so its three bytes are cut off first.
            // Offsets and columns then count from the byte after it.
            return new Parser(utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8, file).ReadDocument();
        }
        catch (JsonException error)
        {
            // The exception counts lines and bytes from 0 and Place from 1, hence the added ones;
            // a missing position becomes 1.
            var place = new Place(file, (int)(error.LineNumber ?? 0) + 1, (int)(error.BytePositionInLine ?? 0) + 1);
            // The exception's message ends with its own line and byte position, which the place
            // already gives, so that tail is cut.
            throw new ContentException(place, error.Message.Split(" LineNumber:")[0]);
        }
        catch (InvalidOperationException)
        {
            // GetString throws this for bytes that do not decode. It carries no position, so the
            // place names the file alone.
            throw new ContentException(new Place(file), "the text is not valid UTF-8");
        }
    }

    public static byte[] Write(DataNode node)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it into the buffer, so the block must end before the buffer
        // is read.
        using (var writer = new Utf8JsonWriter(buffer))
            Write(writer, node);
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(Utf8JsonWriter writer, DataNode node)
    {
        switch (node.Kind)
        {
            case DataKind.Null:
                writer.WriteNullValue();
                break;
            case DataKind.Boolean:
                writer.WriteBooleanValue(node.Boolean);
                break;
            case DataKind.Number:
                writer.WriteNumberValue(node.Number);
                break;
            case DataKind.Text:
                writer.WriteStringValue(node.Text);
                break;
            case DataKind.List:
                writer.WriteStartArray();
                foreach (DataNode item in node.Items)
                    Write(writer, item);
                writer.WriteEndArray();
                break;
            case DataKind.Object:
                writer.WriteStartObject();
                foreach ((string name, DataNode value) in node.Members)
                {
                    writer.WritePropertyName(name);
                    Write(writer, value);
                }
                writer.WriteEndObject();
                break;
        }
    }

    /// <summary>
    /// A ref struct, because it holds a span and a Utf8JsonReader, neither of which may live on the
    /// heap.
    /// </summary>
    private ref struct Parser(ReadOnlySpan<byte> text, string file)
    {
        private readonly ReadOnlySpan<byte> mText = text;

        /// <summary>
        /// Not readonly: reading changes the struct, and calls on a readonly field would advance a
        /// copy.
        /// </summary>
        private Utf8JsonReader mReader = new(text, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });

        /// <summary>
        /// The offset up to which line breaks have been counted. mLine is the line at that offset
        /// and mLineStart the offset of that line's first byte.
        /// </summary>
        private int mCounted;
        private int mLine = 1;
        private int mLineStart;

        public DataNode ReadDocument()
        {
            // The reader starts before the first token. An empty text throws here.
            mReader.Read();
            DataNode root = ReadValue();
            mReader.Read(); // Throws when anything but comments follows.
            return root;
        }

        /// <summary>
        /// Expects the reader on the first token of a value and leaves it on the last, so each
        /// caller's next Read moves past the whole value.
        /// </summary>
        private DataNode ReadValue()
        {
            // Taken before the children are read, since they move the reader on to the closing
            // bracket.
            Place place = TokenPlace();
            return mReader.TokenType switch
            {
                JsonTokenType.StartObject => DataNode.Of(ReadMembers(), place),
                JsonTokenType.StartArray => DataNode.Of(ReadItems(), place),
                JsonTokenType.String => DataNode.Of(mReader.GetString()!, place),
                JsonTokenType.Number => mReader.TryGetDouble(out double number) && double.IsFinite(number)
                    ? DataNode.Of(number, place)
                    : throw new ContentException(place, "the number is too large"),
                JsonTokenType.True or JsonTokenType.False => DataNode.Of(mReader.GetBoolean(), place),
                _ => DataNode.Null(place),
            };
        }

        private List<DataNode> ReadItems()
        {
            List<DataNode> items = [];
            // Inner lists consume their own closing brackets, so the one seen here ends this list.
            // A text that breaks off makes Read throw.
            while (mReader.Read() && mReader.TokenType != JsonTokenType.EndArray)
                items.Add(ReadValue());
            return items;
        }

        private List<(string, DataNode)> ReadMembers()
        {
            List<(string, DataNode)> members = [];
            while (mReader.Read() && mReader.TokenType != JsonTokenType.EndObject)
            {
                string name = mReader.GetString()!;
                // The reader itself lets repeated names through. Names are compared after
                // unescaping, and the place reported is that of the later one.
                foreach ((string earlier, _) in members)
                {
                    if (earlier == name)
                        throw new ContentException(TokenPlace(), $"\"{name}\" is given twice");
                }
                mReader.Read();
                members.Add((name, ReadValue()));
            }
            return members;
        }

        private Place TokenPlace()
        {
            int start = (int)mReader.TokenStartIndex;
            ReadOnlySpan<byte> passed = mText[mCounted..start];
            if (passed.LastIndexOf((byte)'\n') is >= 0 and int lastBreak)
            {
                mLine += passed.Count((byte)'\n');
                // lastBreak is relative to the old mCounted, which may therefore move on only
                // after this.
                mLineStart = mCounted + lastBreak + 1;
            }
            mCounted = start;
            return new Place(file, mLine, start - mLineStart + 1);
        }
    }
}
