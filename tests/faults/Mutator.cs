/*
 * Makes spoilt copies of bytes, text and JSON for the fault tests, drawing only on the Random
 * passed in, so that equal draws give equal damage. MutateJson works on the parsed tree: it picks
 * a node, from a flat list or by walking down from the root, and changes, copies or removes it,
 * using MutateText for names and strings. The caller's original stays as it was.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Grelvo.Tests.Faults;

/// <summary>Spoils input at random, a few places at a time, so that most of it still gets past a parser.</summary>
internal static partial class Mutator
{
    /// <summary>
    /// random.Next(3) gives 0 to 2 and the loops run down to 0 inclusive, so an input gets one to
    /// three changes.
    /// </summary>
    private const int MostChanges = 3;

    private static readonly int[] sOddIntegers =
    [
        0, 1, -1, 2, 9, 10, 127, 255, 256, 8192, 32767, 65535, 100_000, 5_000_000, 200_000_000, int.MaxValue,
        int.MinValue, BitConverter.SingleToInt32Bits(float.NaN), BitConverter.SingleToInt32Bits(1e30f),
    ];

    private static readonly string[] sOddNumbers =
        [.. sOddIntegers.Select(number => $"{number}"), "0.5", "-0.5", "1e-30", "1e30", "1e308", "4294967296"];

    private static readonly string[] sOddTexts =
    [
        "", " ", "nan", "inf", "null", "yes", ".", "..", "../../escaped", "/", "%s%d", "{0}{9}", "\"", "\\", "\0", "\t",
        "\n", "#", ",", "|", "é\U0001F600", "a.writing", new('x', 300), new('9', 5000),
    ];

    private static readonly string[] sOddJson = ["null", "true", "false", "[]", "{}", "[[]]", "[null]", """{"a": 1}"""];

    /// <summary>Flips bits, plants odd integers, cuts and repeats, all at or after <paramref name="from"/>.</summary>
    public static byte[] MutateBytes(this Random random, byte[] original, int from = 0)
    {
        byte[] bytes = [.. original];
        for (int left = random.Next(MostChanges); left >= 0 && bytes.Length > from; left--)
        {
            int at = random.Next(from, bytes.Length), end = Math.Min(at + random.Next(1, 40), bytes.Length);
            switch (random.Next(12))
            {
                case 0: bytes = bytes[..at]; break;
                case 1: bytes = [.. bytes[..at], .. bytes[end..]]; break;
                // Repeats the stretch from at to end: ABCDE with at 1 and end 3 becomes ABCBCDE.
                case 2: bytes = [.. bytes[..end], .. bytes[at..]]; break;
                // Draws 3 to 6 come here; with fewer than four bytes left they fall to the bit
                // flip instead of writing past the end.
                case < 7 when at + sizeof(int) <= bytes.Length:
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), random.Pick(sOddIntegers));
                    break;
                default: bytes[at] ^= (byte)(1 << random.Next(8)); break;
            }
        }
        return bytes;
    }

    /// <summary>Drops, repeats, exchanges and replaces the words and separators of a text.</summary>
    public static string MutateText(this Random random, string original)
    {
        // The group in the pattern makes Split keep the separators, so "a,b" gives three pieces,
        // any of which may be spoilt, and Concat puts the rest back unchanged.
        string[] pieces = Separator().Split(original);
        for (int left = random.Next(MostChanges); left >= 0; left--)
        {
            ref string piece = ref pieces[random.Next(pieces.Length)];
            piece = random.Next(8) switch
            {
                0 => "",
                1 => piece + piece,
                2 or 3 => random.Pick(pieces),
                4 or 5 => random.Pick(sOddNumbers),
                _ => random.Pick(sOddTexts),
            };
        }
        return string.Concat(pieces);
    }

    /// <summary>Changes the tree, so that the result is nearly always JSON still.</summary>
    public static string MutateJson(this Random random, string original)
    {
        if (random.OneIn(20))
            return Encoding.UTF8.GetString(random.MutateBytes(Encoding.UTF8.GetBytes(original)));

        JsonNode root = JsonNode.Parse(original)!;
        bool isGentle = random.OneIn(2);
        for (int left = random.Next(MostChanges); left >= 0; left--)
        {
            // Collected again in each round, as the last change may have removed nodes. The root
            // is not among them, so a picked node has a parent to be replaced in.
            if (Descendants(root).ToArray() is not { Length: > 0 } nodes)
                break;

            // Strict readers refuse most changes but those of numbers, and a fair pick favours the longest array.
            JsonNode[] numbers = Array.FindAll(nodes, node => node.GetValueKind() == JsonValueKind.Number);
            if (isGentle && numbers is not [])
                Replace(random.Pick(numbers), JsonNode.Parse(random.Number()));
            else
                random.Change(random.OneIn(3) ? random.Pick(nodes) : random.Descend(root), nodes);
        }
        return root.ToJsonString();
    }

    private static JsonNode Descend(this Random random, JsonNode parent)
    {
        // The parent must have a child, which holds for the root once nodes is not empty. With one
        // number beside an array of 100, this picks the number half the time, where a pick from
        // all nodes would do so once in 102.
        JsonNode child = random.Pick([.. Children(parent)]);
        return Children(child).Any() && !random.OneIn(6) ? random.Descend(child) : child;
    }

    private static void Change(this Random random, JsonNode node, JsonNode[] all)
    {
        // A node can have only one parent, so whatever is planted a second time is cloned first.
        // Draws 4 to 9 take the default.
        switch (random.Next(10), node.Parent)
        {
            case (0, JsonArray list): list.Remove(node); break;
            case (0, JsonObject members): members.Remove(node.GetPropertyName()); break;
            case (1, JsonArray list): list.Add(node.DeepClone()); break;
            case (1, JsonObject members): members[random.MutateText(node.GetPropertyName())] = node.DeepClone(); break;
            case (2, _): Replace(node, random.Pick(all).DeepClone()); break;
            case (3, _): Replace(node, JsonNode.Parse(random.Pick(sOddJson))); break;
            default: Replace(node, random.OtherValue(node)); break;
        }
    }

    /// <summary>Small numbers are ids and counts that mean something else.</summary>
    private static string Number(this Random random) =>
        random.OneIn(2) ? $"{random.Next(200)}" : random.Pick(sOddNumbers);

    /// <summary>
    /// Strings stay strings, so that the change can get past a check of types; anything else, even
    /// an object, becomes a number.
    /// </summary>
    private static JsonNode OtherValue(this Random random, JsonNode node)
    {
        string number = random.Number();
        if (node is not JsonValue value || !value.TryGetValue(out string? text))
            return JsonNode.Parse(number)!;
        return JsonValue.Create(random.OneIn(2) ? number : random.MutateText(text));
    }

    /// <summary>
    /// Parsing "null" gives a C# null, which the tree stores as a JSON null.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? other)
    {
        if (node.Parent is JsonArray list)
            list[node.GetElementIndex()] = other;
        else
            node.Parent![node.GetPropertyName()] = other;
    }

    /// <summary>
    /// JSON nulls are C# nulls in the tree and are dropped here, so they are never picked for a
    /// change.
    /// </summary>
    private static IEnumerable<JsonNode> Children(JsonNode node) =>
        (node as JsonArray ?? (node as JsonObject)?.Select(member => member.Value) ?? []).OfType<JsonNode>();

    private static IEnumerable<JsonNode> Descendants(JsonNode node) =>
        Children(node).SelectMany(child => Descendants(child).Prepend(child));

    [GeneratedRegex(@"([\s,#/])")]
    private static partial Regex Separator();
}
