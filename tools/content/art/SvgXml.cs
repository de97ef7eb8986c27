/*
 * Parses SVG text into elements that know where they stood in the source, and extends XElement
 * with ways to read attributes and ids. Parse notes a place on each element, and the errors raised
 * by the other members use it, so they need a tree that came from Parse. Finding references and
 * renaming them share IsHref and UrlId, so both recognise the same forms.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Grelvo.Content;

/// <summary>Reading SVG as XML: places, numbers and references by id.</summary>
internal static partial class SvgXml
{
    public static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>
    /// Matches the id alone, as the lookbehind leaves "url(#" and a quote out of the match.
    /// PrefixIds can therefore put its prefix straight before the match.
    /// </summary>
    [GeneratedRegex(@"(?<=url\(\s*['""]?#)[^)'""\s]+")]
    private static partial Regex UrlId { get; }

    /// <summary>Every element remembers its place, and is put in the SVG namespace if it has none.</summary>
    public static XElement Parse(string text, string path)
    {
        XElement root;
        try
        {
            // Without SetLineInfo the places noted below would have no line numbers. Whitespace is
            // kept because it can matter inside text elements.
            root = XElement.Parse(text, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
        }
        catch (XmlException error)
        {
            throw new ContentException(new Place(path, error.LineNumber, error.LinePosition), error.Message);
        }
        root.DescendantNodes().OfType<XComment>().Remove();
        foreach (XElement element in root.DescendantsAndSelf())
        {
            var line = (IXmlLineInfo)element;
            element.AddAnnotation(new Place(path, line.LineNumber, line.LinePosition));
            // Lets a lookup by SVG name also find elements of a drawing that declares no
            // namespace. Elements in another namespace keep theirs.
            if (element.Name.Namespace == XNamespace.None)
                element.Name = Svg + element.Name.LocalName;
        }
        return root;
    }

    extension(XElement element)
    {
        // An element added after parsing has no place of its own and takes that of its nearest
        // ancestor with one. It throws if there is none, as in a tree not made by Parse.
        public Place Place =>
            (Place)element.AncestorsAndSelf().Select(each => each.Annotation(typeof(Place))).First(p => p != null)!;

        public XAttribute? Href => element.Attributes().FirstOrDefault(IsHref);

        public ContentException Error(string problem) => new(element.Place, problem);

        // Commas and spaces separate alike and runs of them count once, so "0, 0 10,20" gives four
        // words. An absent attribute gives an empty array.
        public string[] Words(string attribute) => ((string?)element.Attribute(attribute) ?? "")
            .Split([' ', ',', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries);

        /// <summary>Null when the attribute is absent.</summary>
        public float[]? Numbers(string attribute, int count)
        {
            if (element.Attribute(attribute) is null)
                return null;
            // A word that is no number becomes NaN, so the one test for finite values rejects
            // "10px" as well as "Infinity". The invariant culture keeps the point as decimal sign
            // on every machine.
            float[] numbers = [.. element.Words(attribute).Select(word =>
                float.TryParse(word, CultureInfo.InvariantCulture, out float number) ? number : float.NaN)];
            return numbers.Length == count && numbers.All(float.IsFinite)
                ? numbers
                : throw element.Error($"{attribute} must be {(count == 1 ? "a number" : $"{count} numbers")}");
        }

        public float? Number(string attribute) => element.Numbers(attribute, 1)?[0];

        /// <summary>Left, top, width and height.</summary>
        public float[] ViewBox => element.Numbers("viewBox", 4) is [_, _, > 0, > 0] box
            ? box
            : throw element.Error("the drawing needs a viewBox with a width and a height");

        /// <summary>The ids that this element's own attributes refer to.</summary>
        public IEnumerable<string> References => element.Attributes().SelectMany(attribute =>
            IsHref(attribute) && attribute.Value.StartsWith('#')
                ? [attribute.Value[1..]]
                : UrlId.Matches(attribute.Value).Select(match => match.Value));

        public Dictionary<string, XElement> ElementsById()
        {
            Dictionary<string, XElement> elements = [];
            foreach (XElement each in element.DescendantsAndSelf())
            {
                // The error names the place of the second element with the id, in document order.
                // The element itself is searched too.
                if ((string?)each.Attribute("id") is { } id && !elements.TryAdd(id, each))
                    throw each.Error($"the id \"{id}\" is used twice");
            }
            return elements;
        }

        /// <summary>Renames every id below, and every reference to one, so that they clash with no others.</summary>
        public void PrefixIds(string prefix)
        {
            // Ids and references must change together, or the references would lead nowhere. With
            // the prefix "p-", the id "a" becomes "p-a", "#a" becomes "#p-a" and "url(#a)" becomes
            // "url(#p-a)". Namespace declarations are left alone, since changing one would break
            // the names that rely on it.
            foreach (XAttribute attribute in element.DescendantsAndSelf().Attributes())
            {
                if (attribute.Name == "id")
                    attribute.Value = prefix + attribute.Value;
                else if (IsHref(attribute) && attribute.Value.StartsWith('#'))
                    attribute.Value = attribute.Value.Insert(1, prefix);
                else if (!attribute.IsNamespaceDeclaration)
                    attribute.Value = UrlId.Replace(attribute.Value, match => prefix + match.Value);
            }
        }
    }

    /// <summary>
    /// Goes by the local name, so both a plain href and xlink:href count.
    /// </summary>
    private static bool IsHref(XAttribute attribute) => attribute.Name.LocalName == "href";
}
