using System.Xml.Linq;

namespace Grelvo.Content;

/// <summary>Rewrites a drawing so that the SVG library renders its filters as a browser would.</summary>
internal static class FilterMends
{
    public static string Apply(string svg)
    {
        XElement root = XElement.Parse(svg);
        Dictionary<string, XElement> filters = root.Descendants(root.Name.Namespace + "filter")
            .DistinctBy(ReferenceTo).ToDictionary(ReferenceTo);
        RepaintFilteredGroups(root, filters);
        GiveEachUseItsOwnFilter(root, filters);
        return root.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>
    /// The library ignores filters and clips inside a filtered group. Where the group's filter only paints behind it,
    /// as an outline or a shadow does, drawing the group once more without the filter gives the right picture.
    /// </summary>
    private static void RepaintFilteredGroups(XElement root, Dictionary<string, XElement> filters)
    {
        foreach (XElement group in root.Descendants(root.Name.Namespace + "g").Reverse().ToList())
        {
            if (group.Attribute("filter") is not { } use || !PaintsBehind(filters.GetValueOrDefault(use.Value)))
                continue;
            var backdrop = new XElement(group.Name, use, group.Elements());
            backdrop.Descendants().Where(part => part.Attribute("clip-path") is not null).Remove();
            backdrop.Descendants().Attributes("id").Remove();
            use.Remove();
            group.AddFirst(backdrop);
        }
    }

    /// <summary>The library shows the first of them twice when two shapes have the same bounds and filter.</summary>
    private static void GiveEachUseItsOwnFilter(XElement root, Dictionary<string, XElement> filters)
    {
        foreach ((int index, XAttribute use) in root.Descendants().Attributes("filter").ToList().Index())
        {
            if (!filters.TryGetValue(use.Value, out XElement? shared))
                continue;
            var own = new XElement(shared);
            own.SetAttributeValue("id", $"filter-use-{index}");
            shared.AddAfterSelf(own);
            use.Value = ReferenceTo(own);
        }
    }

    private static bool PaintsBehind(XElement? filter) =>
        filter?.Descendants().LastOrDefault() is { Name.LocalName: "feMergeNode" } top
        && (string?)top.Attribute("in") == "SourceGraphic";

    private static string ReferenceTo(XElement filter) => $"url(#{(string?)filter.Attribute("id")})";
}
