/*
 * Reads the SVG files below the art folder and makes from each variant one drawing that needs no
 * other file. ReadAll lists the files and hands them to Read in parallel; Read asks VariantsOf for
 * the variants, has Assemble build the tree for each, and lets Describe turn that into a Drawing.
 * Assemble substitutes values in the text, splices in shared definitions, and replaces each "use"
 * of another file through Include, which calls Assemble again for that file. The fields are set
 * only in the constructor, and each call parses its own trees, so parallel reads do not edit each
 * other's elements.
 */
using System.Collections.Immutable;
using System.Xml.Linq;
using Values = System.Collections.Immutable.ImmutableDictionary<string, string>;

namespace Grelvo.Content;

/// <summary>Turns the files of the art folder into self-contained <see cref="Drawing"/>s.</summary>
internal sealed class ArtLibrary
{
    /// <summary>
    /// Pixels to one viewBox unit, for a drawing without data-scale.
    /// </summary>
    public const float DefaultScale = 1.5f;

    /// <summary>Drawings below this folder are loose textures, named by the rest of their path.</summary>
    private const string TexturesFolder = "textures";

    /// <summary>
    /// In pixels, after scaling.
    /// </summary>
    private const int MaxSide = 4096;

    /// <summary>How far an included drawing may reach out of its viewBox, as a part of its shorter side.</summary>
    private const float Overhang = 0.25f;

    /// <summary>
    /// These describe the file as a whole and are dropped when its root becomes a group inside
    /// another drawing.
    /// </summary>
    private static readonly string[] DrawingOnlyAttributes = ["viewBox", "width", "height", "id", "version"];
    /// <summary>
    /// Include works these into its transform, or uses them up; left on the group as well, a
    /// transform would be there twice.
    /// </summary>
    private static readonly string[] PlacementAttributes = ["href", "x", "y", "width", "height", "transform"];

    private readonly string mFolder;
    private readonly string mDefsPath;
    /// <summary>
    /// Kept as text, not as a tree, because each drawing puts its own values in before parsing.
    /// Without a defs.svg, the empty root makes any reference to a shared id fail with an error
    /// that names the id.
    /// </summary>
    private readonly string mDefsText;

    public ArtLibrary(string folder)
    {
        mFolder = folder;
        mDefsPath = Path.Combine(folder, "defs.svg");
        mDefsText = File.Exists(mDefsPath) ? File.ReadAllText(mDefsPath) : "<svg/>";
        Palette = new Palette(Path.Combine(folder, "palette.json"));
    }

    public Palette Palette { get; }

    /// <summary>The drawings of every file inside a sheet's folder that is not partial.</summary>
    public List<Drawing> ReadAll(Problems problems)
    {
        // Files directly in the art folder, such as defs.svg, have no "/" in their name and make
        // no drawing of their own.
        IEnumerable<SourceFile> files =
            SourceFile.List(mFolder, "*.svg").Where(file => file.Name.Contains('/') && !file.IsPartial);
        // A mistake in one variant leaves out all drawings of that file, while the other files
        // still come through in their listed order.
        return [.. problems.Map(files, Read).SelectMany(drawings => drawings)];
    }

    /// <summary>One drawing for each variant of the file.</summary>
    private List<Drawing> Read(SourceFile file)
    {
        // Only the first folder counts for a sheet: board/set/cube becomes board/cube on the sheet
        // "board". Below "textures" the rest of the path is kept, so textures/bg/sky becomes
        // bg/sky and has no sheet.
        string folder = file.Name[..file.Name.IndexOf('/')];
        string? sheet = folder == TexturesFolder ? null : folder;
        string name = sheet is null ? file.Name[(folder.Length + 1)..] : $"{sheet}/{file.Leaf}";
        // For a variant "red", cube becomes cube_red and cube_@_big becomes cube_red_big; a
        // variant with an empty name leaves the name alone. The variant's values override the
        // common ones.
        return [.. VariantsOf(file.Path).Select(variant => Describe(
            variant.Name == "" ? name : name.Contains('@') ? name.Replace("@", variant.Name) : $"{name}_{variant.Name}",
            sheet, Assemble(file.Path, Palette.Common.SetItems(variant.Values), [])))];
    }

    private static Drawing Describe(string name, string? sheet, XElement root)
    {
        float[] box = root.ViewBox;
        float scale = root.Number("data-scale") ?? DefaultScale;
        // Halves round up: 35 units at 1.5 give 52.5, thus 53 pixels, where the default rounding
        // would give 52.
        int width = (int)MathF.Round(box[2] * scale, MidpointRounding.AwayFromZero);
        int height = (int)MathF.Round(box[3] * scale, MidpointRounding.AwayFromZero);
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw root.Error($"the drawing would be {width} x {height} pixels; each side must be 1 to {MaxSide}");

        var pivot = new Vector2(root.Numbers("data-pivot", 2) ?? [0.5f, 0.5f]);
        var border = new Vector4(root.Numbers("data-border", 4) ?? [0, 0, 0, 0]);
        // The border is in viewBox units, not pixels. X and Z share the width, Y and W the height;
        // 40 and 60 in a box 100 wide just fit.
        if (Vector4.LessThanAny(border, Vector4.Zero) || border.X + border.Z > box[2] || border.Y + border.W > box[3])
            throw root.Error("data-border does not fit inside the viewBox");

        var wrap = PlainValues.ReadEnum<TextureWrap>(
            DataNode.Of((string?)root.Attribute("data-wrap") ?? nameof(TextureWrap.Clamp), root.Place));

        // The viewBox stays, so the content is stretched to the whole pixels. With its ratio
        // preserved, a 35 x 20 box drawn at 53 x 30 would leave a thin gap at the sides.
        root.SetAttributeValue("width", width);
        root.SetAttributeValue("height", height);
        root.SetAttributeValue("preserveAspectRatio", "none");
        string svg = root.ToString(SaveOptions.DisableFormatting);
        return new Drawing(name, sheet, root.Place, svg, width, height, scale, pivot, border, wrap);
    }

    /// <summary>
    /// Parses the text before any substitution, since the variants are what supplies the values.
    /// ValuesFor uses it as well, for included files.
    /// </summary>
    private List<Palette.Variant> VariantsOf(string path)
    {
        XElement root = SvgXml.Parse(File.ReadAllText(path), path);
        return Palette.Combine(root.Words("data-variants"), root.Place);
    }

    /// <summary>A file with the values put in, and the shared definitions and other drawings that it uses.</summary>
    private XElement Assemble(string path, Values values, ImmutableList<string> including)
    {
        // Values go into the raw text, before there is a tree. Definitions are spliced in next, so
        // that a "use" of another file inside one of them is found by the loop below.
        XElement root = SvgXml.Parse(Palette.Substitute(File.ReadAllText(path), values), path);
        SpliceDefinitions(root, values);
        int count = 0;
        // The list is a snapshot, because replacing elements would disturb a running walk of the
        // tree.
        foreach (XElement use in root.Descendants(SvgXml.Svg + "use").ToList())
        {
            // A "#" reference points inside the drawing and stays. The number gives each included
            // drawing its own id prefix: use1-, use2- and so on.
            if (use.Href is { } href && !href.Value.StartsWith('#'))
                use.ReplaceWith(Include(use, values, including.Add(Path.GetFullPath(path)), $"use{++count}-"));
        }
        return root;
    }

    /// <summary>Only what is referred to is spliced in, so editing one definition redraws only its users.</summary>
    private void SpliceDefinitions(XElement root, Values values)
    {
        // Parsed on the first missing id, and afresh for each call, because definitions are moved
        // out of this tree and hold this drawing's values.
        var shared = new Lazy<Dictionary<string, XElement>>(() =>
            SvgXml.Parse(Palette.Substitute(mDefsText, values), mDefsPath).ElementsById());
        var spliced = new XElement(SvgXml.Svg + "defs");
        // The drawing's own ids count as known, so they win over shared ones of the same name.
        HashSet<string> known = [.. root.ElementsById().Keys];
        // Elements of spliced definitions join the queue, so definitions that refer to further
        // ones are followed to the end.
        var pending = new Queue<XElement>(root.DescendantsAndSelf());
        while (pending.TryDequeue(out XElement? element))
        {
            IEnumerable<string> texts = element.Nodes().OfType<XText>().Select(text => text.Value);
            // Checked here and not on the whole of defs.svg, so that a definition this drawing
            // does not use cannot fail for want of a value.
            foreach (string text in element.Attributes().Select(attribute => attribute.Value).Concat(texts))
                Palette.CheckSubstituted(text, element.Place with { File = Blame(element, root) });

            // The filter runs lazily, so an id added to the known ones in this loop is skipped
            // when the same element names it again.
            foreach (string id in element.References.Where(id => !known.Contains(id)))
            {
                XElement definition = shared.Value.GetValueOrDefault(id)
                    ?? throw element.Error($"nothing here or in defs.svg has the id \"{id}\"");
                known.UnionWith(definition.ElementsById().Keys);
                foreach (XElement each in definition.DescendantsAndSelf())
                    pending.Enqueue(each);
                // Taken out first: adding an element that has a parent would copy it and lose its place.
                definition.Remove();
                spliced.Add(definition);
            }
        }
        root.AddFirst(spliced);
    }

    /// <summary>
    /// For a fault in a shared definition, names both the drawing being made and the file that
    /// holds the element.
    /// </summary>
    private static string Blame(XElement element, XElement root) =>
        element.Place.File == root.Place.File ? root.Place.File : $"{root.Place.File}, through {element.Place.File}";

    /// <summary>The group that takes the place of a "use" of another file.</summary>
    private XElement Include(XElement use, Values values, ImmutableList<string> including, string idPrefix)
    {
        string path = Locate(use);
        // The list holds only the chain of files that led here, so one drawing may include another
        // twice side by side, but a cycle stops instead of recursing without end.
        if (including.Contains(Path.GetFullPath(path)))
            throw use.Error($"{use.Href!.Value} includes itself");

        // The result already holds its own definitions and inclusions, so one prefix covers them
        // all; nested ids gather prefixes, as in use1-use1-.
        XElement inner = Assemble(path, ValuesFor(use, path, values), including);
        inner.PrefixIds(idPrefix);
        float[] box = inner.ViewBox;
        // With one side given, the other takes the same scale: a 100 x 50 box with width 20 is
        // scaled by 0.2 both ways. With neither, the scale is 1.
        float? scaleX = use.Number("width") / box[2];
        float? scaleY = use.Number("height") / box[3];
        // Applied from right to left: the viewBox corner moves to the origin, is scaled, moves to
        // x and y, and then takes the use's own transform. For a box from 10 to 110 with width 50
        // and x 5, 10 lands on 5 and 110 on 55. Subtracting from 0 avoids writing "-0".
        string transform = FormattableString.Invariant($"""
            {(string?)use.Attribute("transform")} translate({use.Number("x") ?? 0} {use.Number("y") ?? 0})
            scale({scaleX ?? scaleY ?? 1} {scaleY ?? scaleX ?? 1}) translate({0 - box[0]} {0 - box[1]})
            """).ReplaceLineEndings(" ").Trim();

        var content = new XElement(SvgXml.Svg + "g", AttributesExcept(inner, DrawingOnlyAttributes), inner.Nodes());
        return new XElement(SvgXml.Svg + "g", AttributesExcept(use, PlacementAttributes),
            new XAttribute("transform", transform), Confined(content, box, idPrefix));
    }

    /// <summary>A filter works on every pixel within reach, which without a clip is the whole backdrop.</summary>
    private static XElement[] Confined(XElement content, float[] box, string id)
    {
        // A 100 x 40 box gets a margin of 10 and so a clip of 120 x 60. The clip lies inside the
        // transformed group, so it is measured in the included drawing's units.
        float margin = Math.Min(box[2], box[3]) * Overhang;
        var area = new XElement(SvgXml.Svg + "rect",
            new XAttribute("x", box[0] - margin), new XAttribute("y", box[1] - margin),
            new XAttribute("width", box[2] + 2 * margin), new XAttribute("height", box[3] + 2 * margin));
        return
        [
            new XElement(SvgXml.Svg + "clipPath", new XAttribute("id", id), area),
            new XElement(SvgXml.Svg + "g", new XAttribute("clip-path", $"url(#{id})"), content),
        ];
    }

    /// <summary>Beside the file that names it, or else below the art folder.</summary>
    private string Locate(XElement use)
    {
        string href = use.Href!.Value;
        // The place of a spliced "use" is still defs.svg, so its path is looked up from there. The
        // first file that exists wins.
        string[] candidates = [Path.Combine(Path.GetDirectoryName(use.Place.File)!, href), Path.Combine(mFolder, href)];
        return candidates.FirstOrDefault(File.Exists) ?? throw use.Error($"there is no drawing {href}");
    }

    /// <summary>The including drawing's values, under the "use" element's data-variant and data-with.</summary>
    private Values ValuesFor(XElement use, string path, Values values)
    {
        // Order matters: the variant overrides the values handed down, and data-with, applied
        // after it, overrides both.
        if ((string?)use.Attribute("data-variant") is { } name)
        {
            values = values.SetItems(VariantsOf(path).Find(variant => variant.Name == name)?.Values
                ?? throw use.Error($"{use.Href!.Value} has no variant \"{name}\""));
        }
        const StringSplitOptions Tidy = StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries;
        foreach (string setting in ((string?)use.Attribute("data-with") ?? "").Split(';', Tidy))
        {
            // Only the first "=" splits, so a=b=c sets a to "b=c". With an empty name or value one
            // part is left, which is an error; a trailing ";" is harmless.
            values = setting.Split('=', 2, Tidy) is [string key, string value]
                ? values.SetItem(key, value)
                : throw use.Error("data-with must read \"name=value; name=value\"");
        }
        return values;
    }

    /// <summary>
    /// Compares local names, so xlink:href is dropped like href. Namespace declarations can go
    /// because LINQ to XML keeps the namespace in each name and declares it again when writing.
    /// </summary>
    private static IEnumerable<XAttribute> AttributesExcept(XElement element, string[] names) => element.Attributes()
        .Where(attribute => !attribute.IsNamespaceDeclaration && !names.Contains(attribute.Name.LocalName));
}
