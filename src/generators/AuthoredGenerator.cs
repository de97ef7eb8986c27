/*
 * Collects a description of each class, struct or record with authored members, and of the generic
 * instantiations they hold, and writes them all into a single registry source. AuthoredType does
 * the analysis, and Registry turns the result into text.
 */
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Grelvo.Generators;

/// <summary>
/// Writes, for each type of the assembly that has authored members, those members as ready-made accessors and a
/// factory for the type, so that reading a template or copying one needs no reflection.
/// </summary>
[Generator]
public sealed class AuthoredGenerator : IIncrementalGenerator
{
    private const string AttributeName = "Grelvo.Platform.Engine.AuthoredAttribute";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The step yields records compared by value instead of symbols, so an edit that leaves
        // them equal causes no new output.
        IncrementalValuesProvider<AuthoredType> types = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is TypeDeclarationSyntax and not InterfaceDeclarationSyntax,
                static (syntax, _) => new EquatableArray<AuthoredType>(
                    syntax.SemanticModel.GetDeclaredSymbol(syntax.Node) is INamedTypeSymbol type
                        ? [.. AuthoredType.WithInstantiations(type,
                            syntax.SemanticModel.Compilation.GetTypeByMetadataName(AttributeName))]
                        : []))
            .SelectMany(static (found, _) => found);

        // Only the assembly name is taken from the compilation, which itself changes with every
        // edit.
        IncrementalValueProvider<(ImmutableArray<AuthoredType> Types, string Assembly)> all =
            types.Collect().Combine(context.CompilationProvider.Select(static (compilation, _) =>
                compilation.AssemblyName ?? "Assembly"));

        context.RegisterSourceOutput(all, static (output, source) =>
        {
            // A partial type turns up once per declaration, and an instantiation once per type
            // that leads to it; sorting by name keeps the output independent of discovery order.
            AuthoredType[] distinct = [.. source.Types.GroupBy(type => type.Name).Select(group => group.First())
                .OrderBy(type => type.Name, System.StringComparer.Ordinal)];
            if (distinct.Length > 0)
                output.AddSource("AuthoredRegistry.g.cs", Registry.Write(source.Assembly, distinct));
        });
    }
}
