using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Grelvo.Generators;

/// <summary>What the registry needs to know of one type that has authored members, its own or its bases'.</summary>
/// <param name="MetadataName">As the runtime names it, "Outer+Inner" for a nested type.</param>
/// <param name="Name">As code names it, fully qualified.</param>
/// <param name="Declares">Whether the type has authored members of its own, beside those of its bases.</param>
/// <param name="IsReachable">Whether generated code can name the type and reach every one of its own members.</param>
/// <param name="Constructor">How generated code makes one, or null where it cannot.</param>
/// <param name="Collections">The concrete collection types that its members hold, which copies and readers make.</param>
internal sealed record AuthoredType(
    string MetadataName,
    string SimpleName,
    string Name,
    bool IsStruct,
    bool Declares,
    bool IsReachable,
    EquatableArray<MemberModel> Members,
    Reach? Constructor,
    EquatableArray<string> Collections)
{
    private static readonly SymbolDisplayFormat sQualified = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>Null for a type with no authored members at all.</summary>
    public static AuthoredType? Of(INamedTypeSymbol type, INamedTypeSymbol? attribute)
    {
        if (attribute is null || type.TypeKind is not (TypeKind.Class or TypeKind.Struct))
            return null;
        ISymbol[] declared = [.. DeclaredAuthored(type, attribute)];
        if (declared.Length == 0 && !InheritsAuthored(type, attribute))
            return null;

        bool nameable = IsNameable(type);
        MemberModel?[] members = nameable ? [.. declared.Select(MemberModel.Of)] : [];
        // The runtime binds an accessor to a member of a generic type only from generic code over the type's own
        // parameters, and generated code names instantiations; reflection reaches those members instead.
        bool reachable = nameable && members.All(member => member is not null
            && (!type.IsGenericType || member is { Get: Reach.Direct, Set: Reach.Direct }));
        return new AuthoredType(
            RuntimeName(type),
            type.Name,
            type.ToDisplayString(sQualified),
            type.IsValueType,
            declared.Length > 0,
            reachable,
            new EquatableArray<MemberModel>(reachable ? [.. members.Select(member => member!)] : []),
            nameable ? ConstructorOf(type) : null,
            new EquatableArray<string>(reachable ? [.. CollectionsOf(declared)] : []));
    }

    /// <summary>
    /// The type, and the instantiations of generic types with authored members that its members hold at any depth,
    /// which generated code can name though their definitions it cannot.
    /// </summary>
    public static IEnumerable<AuthoredType> WithInstantiations(INamedTypeSymbol type, INamedTypeSymbol? attribute)
    {
        if (attribute is null)
            yield break;
        var seen = new HashSet<ITypeSymbol>(SymbolEqualityComparer.Default);
        var pending = new Stack<INamedTypeSymbol>([type]);
        while (pending.Count > 0)
        {
            INamedTypeSymbol next = pending.Pop();
            if (!seen.Add(next) || Of(next, attribute) is not { } found)
                continue;
            yield return found;
            foreach (INamedTypeSymbol held in Held(DeclaredAuthored(next, attribute)))
            {
                if (held.IsGenericType && IsNameable(held))
                    pending.Push(held);
            }
        }
    }

    /// <summary>In the order in which reflection lists them: fields first, each kind in declaration order.</summary>
    private static IEnumerable<ISymbol> DeclaredAuthored(INamedTypeSymbol type, INamedTypeSymbol attribute)
    {
        ISymbol[] authored = [.. type.GetMembers().Where(member => !member.IsStatic && IsAuthored(member, attribute))];
        return authored.OfType<IFieldSymbol>().Cast<ISymbol>().Concat(authored.OfType<IPropertySymbol>());
    }

    private static bool IsAuthored(ISymbol member, INamedTypeSymbol attribute) =>
        member is IFieldSymbol or IPropertySymbol { IsIndexer: false } && member.GetAttributes().Any(
            each => SymbolEqualityComparer.Default.Equals(each.AttributeClass, attribute));

    private static bool InheritsAuthored(INamedTypeSymbol type, INamedTypeSymbol attribute)
    {
        for (INamedTypeSymbol? baseType = type.BaseType; baseType is not null; baseType = baseType.BaseType)
        {
            if (baseType.GetMembers().Any(member => !member.IsStatic && IsAuthored(member, attribute)))
                return true;
        }
        return false;
    }

    /// <summary>Generated code lives beside the type, not in it, so it names only what the assembly can see.</summary>
    internal static bool IsNameable(ITypeSymbol type) => type switch
    {
        IArrayTypeSymbol array => IsNameable(array.ElementType),
        INamedTypeSymbol named => !named.IsFileLocal && !named.IsUnboundGenericType
            && named.TypeArguments.All(IsNameable)
            && IsVisible(named.DeclaredAccessibility)
            && (named.ContainingType is null || (IsNameable(named.ContainingType) && !named.ContainingType.IsGenericType)),
        _ => false,
    };

    internal static bool IsVisible(Accessibility accessibility) =>
        accessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    private static Reach? ConstructorOf(INamedTypeSymbol type)
    {
        if (type.IsAbstract || type.IsStatic)
            return null;
        if (type.IsValueType)
            return Reach.Direct;
        IMethodSymbol? constructor = type.InstanceConstructors.FirstOrDefault(each => each.Parameters.Length == 0);
        // Code may not make a type with required members by name without setting them; the accessor may.
        return constructor is null ? null
            : IsVisible(constructor.DeclaredAccessibility) && !HasRequiredMembers(type) ? Reach.Direct
            : type.IsGenericType ? null
            : Reach.Accessor;
    }

    private static bool HasRequiredMembers(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? each = type; each is not null; each = each.BaseType)
        {
            if (each.GetMembers().Any(member => member is IFieldSymbol { IsRequired: true }
                or IPropertySymbol { IsRequired: true }))
                return true;
        }
        return false;
    }

    /// <summary>Lists and dictionaries that the members hold, at any depth, by the names that make them.</summary>
    private static IEnumerable<string> CollectionsOf(IEnumerable<ISymbol> members) => new SortedSet<string>(
        Held(members).Where(named => named is { IsGenericType: true, TypeKind: TypeKind.Class, IsAbstract: false }
                && IsNameable(named)
                && named.AllInterfaces.Any(each => each.ToDisplayString() is "System.Collections.IList"
                    or "System.Collections.IDictionary")
                && named.InstanceConstructors.Any(each => each.Parameters.Length == 0
                    && each.DeclaredAccessibility == Accessibility.Public))
            .Select(named => named.ToDisplayString(sQualified)),
        System.StringComparer.Ordinal);

    /// <summary>The named types of the members, and those that they are made of: elements and type arguments.</summary>
    private static IEnumerable<INamedTypeSymbol> Held(IEnumerable<ISymbol> members)
    {
        var found = new List<INamedTypeSymbol>();
        foreach (ISymbol member in members)
            Walk(member is IFieldSymbol field ? field.Type : ((IPropertySymbol)member).Type);
        return found;

        void Walk(ITypeSymbol type)
        {
            if (type is IArrayTypeSymbol array)
                Walk(array.ElementType);
            if (type is not INamedTypeSymbol named)
                return;
            found.Add(named);
            foreach (ITypeSymbol argument in named.TypeArguments)
                Walk(argument);
        }
    }

    private static string RuntimeName(INamedTypeSymbol type)
    {
        if (type.ContainingType is { } outer)
            return $"{RuntimeName(outer)}+{type.MetadataName}";
        string space = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
        return space.Length == 0 ? type.MetadataName : $"{space}.{type.MetadataName}";
    }
}
