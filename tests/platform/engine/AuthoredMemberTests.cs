/*
 * Compares the generated lists of authored members with what reflection finds, and checks that
 * values read through them arrive in objects and their copies. Reflect builds the expected list,
 * while AuthoredMember.Reflected tells which types were left to reflection. Gauge holds members
 * that generated code must manage and Crate those it must leave. Both are read from JSON into a
 * template, instantiated and compared.
 */
using System.Reflection;
using System.Text;

namespace Grelvo.Tests.Engine;

public sealed class AuthoredMemberTests : EngineTest
{
    /// <summary>
    /// DeclaredOnly matters because Reflect visits the base types itself; without it, inherited
    /// members would be listed more than once.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly[] sShipped = [typeof(AuthoredMember).Assembly, typeof(GameSetup).Assembly];

    /// <summary>Templates and copies depend on the order: bases first, fields before properties, as declared.</summary>
    [Fact]
    public void GeneratedMembersAreThoseThatReflectionFindsInItsOrder()
    {
        // Types without authored members are compared too, and must give an empty list. The text
        // holds name and type, so a difference in either, or in the order, fails.
        foreach (Type type in sShipped.Append(typeof(AuthoredMemberTests).Assembly).SelectMany(each => each.GetTypes())
            .Where(type => !type.IsGenericTypeDefinition))
        {
            Assert.Equal(Reflect(type), AuthoredMember.Of(type).Select(member => $"{member.Name}: {member.Type}"));
        }
    }

    [Fact]
    public void ShippedTypesAreReadAndMadeWithoutReflection()
    {
        // A generic definition is never made itself, only the instantiations that members hold.
        Type[] named = [.. sShipped.SelectMany(each => each.GetTypes())
            .Where(type => !type.IsGenericTypeDefinition && Reflect(type).Any())];
        // GetTypes lists generic definitions but not their instantiations, so these are gathered
        // from the members that hold them. An array counts as its element type: a
        // Keyframe<Color>[] member adds Keyframe<Color>.
        Type[] authored = [.. named.Concat(named.SelectMany(AuthoredMember.Of)
            .Select(member => member.Type.IsArray ? member.Type.GetElementType()! : member.Type)
            .Where(type => type.IsConstructedGenericType && Reflect(type).Any())).Distinct()];

        // Building the array above has already asked for the members of each named type, so one
        // that fell back to reflection is recorded by now.
        Assert.DoesNotContain(AuthoredMember.Reflected, type => sShipped.Contains(type.Assembly));
        // Abstract types, and classes without a parameterless constructor, are exempt. A private
        // constructor still counts, because Declared includes non-public members.
        Assert.DoesNotContain(authored, type => !AuthoredFactory.IsGenerated(type) && !type.IsAbstract
            && (type.IsValueType || type.GetConstructor(Declared & ~BindingFlags.DeclaredOnly, []) is not null));
    }

    [Fact]
    public void PrivateFieldsInitPropertiesAndStructsAreReadAndCopied()
    {
        var template = (Template)new AssetReader(_ => null).Read("gauge", DataJson.Parse(Encoding.UTF8.GetBytes("""
            { "Gauge": {
              "mLimit": 7, "Unit": "cm", "First": { "At": 1, "Label": "low" },
              "Notches": [{ "At": 2, "Label": "mid" }, [3, "high"]],
            } }
            """), "gauge.json"));

        Gauge copy = template.Instantiate().Get<Gauge>()!;
        Assert.Equal((7, "cm", new Notch { At = 1, Label = "low" }), (copy.Limit, copy.Unit, copy.First));
        Assert.Equal([new Notch { At = 2, Label = "mid" }, new Notch { At = 3, Label = "high" }], copy.Notches);
        // The copy must own its list, or a change to one instance would show in the template.
        Assert.NotSame(template.Root.Get<Gauge>()!.Notches, copy.Notches);
        // Comes last, after Gauge has been both read and copied, so that a fallback in either step
        // would be on record.
        Assert.DoesNotContain(typeof(Gauge), AuthoredMember.Reflected);
    }

    /// <summary>Generated code leaves these to reflection: it cannot bind to members of a generic type, nor name them.</summary>
    [Fact]
    public void MembersBeyondGeneratedCodeAreReadAndCopied()
    {
        var template = (Template)new AssetReader(_ => null).Read("crate", DataJson.Parse(Encoding.UTF8.GetBytes("""
            { "Crate": {
              "<Backed>k__BackingField": 1, "Grelvo.Tests.Engine.ISized.Size": 2,
              "Held": { "mItem": 3, "Count": 4 }, "Needed": { "Name": "n" },
            } }
            """), "crate.json"));

        // The template's own object shows that reading works, and the instance that copying does.
        Crate source = template.Root.Get<Crate>()!, copy = template.Instantiate().Get<Crate>()!;
        foreach (Crate crate in new[] { source, copy })
        {
            Assert.Equal((1, 2, 3, 4, "n"),
                (crate.Backed, ((ISized)crate).Size, crate.Held!.Item, crate.Held.Count, crate.Needed!.Name));
        }
        Assert.NotSame(source.Held, copy.Held);
        Assert.NotSame(source.Needed, copy.Needed);
    }

    /// <summary>
    /// Bases come first through the recursion, which ends when a type has no base. Fields precede
    /// properties within each type.
    /// </summary>
    private static IEnumerable<string> Reflect(Type? type) => type is null ? [] :
    [
        .. Reflect(type.BaseType),
        .. type.GetFields(Declared).Where(IsAuthored).Select(field => $"{field.Name}: {field.FieldType}"),
        .. type.GetProperties(Declared).Where(IsAuthored).Select(each => $"{each.Name}: {each.PropertyType}"),
    ];

    private static bool IsAuthored(MemberInfo member) => member.IsDefined(typeof(AuthoredAttribute), inherit: false);
}

/// <summary>Has the kinds of member that generated code reaches only through accessors, or inside a box.</summary>
internal sealed class Gauge : Component
{
    [Authored] private int mLimit = 1;

    [Authored] public string Unit { get; init; } = "";

    /// <summary>
    /// The getter returns a copy of the struct, so a change to At or Label lasts only when the
    /// whole value is set again.
    /// </summary>
    [Authored] public Notch First { get; set; }

    [Authored] public List<Notch> Notches { get; set; } = [];

    public int Limit => mLimit;
}

/// <summary>
/// Its array form follows the order of the fields: [3, "high"] gives At 3 and Label "high".
/// </summary>
internal struct Notch
{
    [Authored] public float At;
    [Authored] public string Label;
}

internal interface ISized
{
    int Size { get; set; }
}

/// <summary>Has the kinds of member that generated code cannot reach, and that reflection reads instead.</summary>
internal sealed class Crate : Component, ISized
{
    /// <summary>
    /// The attribute sits on the backing field, so the authored name is
    /// "&lt;Backed&gt;k__BackingField" and not "Backed".
    /// </summary>
    [field: Authored] public int Backed { get; set; }

    /// <summary>
    /// An explicit implementation is private and is named with the full name of its interface,
    /// which the JSON has to spell out.
    /// </summary>
    [Authored] int ISized.Size { get; set; }

    [Authored] public Sealed<int>? Held { get; set; }

    [Authored] public Needy? Needed { get; set; }
}

/// <summary>Generic, so that accessors cannot reach its private members or its constructor.</summary>
internal sealed class Sealed<T>
{
    [Authored] private T? mItem = default;

    /// <summary>
    /// The only constructor is private, so from outside the class an instance can be made only
    /// through reflection.
    /// </summary>
    private Sealed()
    {
    }

    [Authored] public int Count { get; private set; }

    public T? Item => mItem;
}

internal sealed class Needy
{
    /// <summary>
    /// Being required, it rules out a plain "new Needy()" in code, which would not compile without
    /// a value for Name.
    /// </summary>
    [Authored] public required string Name { get; set; }
}
