using Microsoft.CodeAnalysis;

namespace Grelvo.Generators;

/// <summary>How generated code reaches a part of a member.</summary>
internal enum Reach
{
    /// <summary>By its name, as any code of the assembly may.</summary>
    Direct,

    /// <summary>Through an accessor that the runtime binds to the private member, which is no reflection.</summary>
    Accessor,
}

/// <summary>One authored field or property, as the registry reaches it.</summary>
internal sealed record MemberModel(string Name, string Type, bool IsField, Reach Get, Reach Set)
{
    /// <summary>
    /// Null for a member that no code can set, or that code cannot name: one whose type it cannot name, the backing
    /// field of a property, or an explicit implementation of an interface.
    /// </summary>
    public static MemberModel? Of(ISymbol member)
    {
        if (!member.CanBeReferencedByName)
            return null;
        switch (member)
        {
            case IFieldSymbol field when !field.IsReadOnly && !field.IsConst && AuthoredType.IsNameable(field.Type):
                {
                    Reach reach = ReachOf(field);
                    return new MemberModel(field.Name, TypeName(field.Type), IsField: true, reach, reach);
                }
            case IPropertySymbol { GetMethod: { } getter, SetMethod: { } setter } property
                when AuthoredType.IsNameable(property.Type):
                // An init accessor cannot be called after construction by name, but its accessor can be.
                return new MemberModel(property.Name, TypeName(property.Type), IsField: false, ReachOf(getter),
                    setter.IsInitOnly ? Reach.Accessor : ReachOf(setter));
            default:
                return null;
        }
    }

    private static Reach ReachOf(ISymbol symbol) =>
        AuthoredType.IsVisible(symbol.DeclaredAccessibility) ? Reach.Direct : Reach.Accessor;

    private static string TypeName(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
}
