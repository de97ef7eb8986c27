using System.Reflection;
using NetArchTest.Rules;

namespace Grelvo.Tests;

public class ArchitectureTests
{
    /// <summary>From the bottom up. The namespaces of one layer name each other freely.</summary>
    private static readonly string[][] Layers =
    [
        ["Grelvo.Core"],
        ["Grelvo.Assets"],
        ["Grelvo.LuaHost"],
        ["Grelvo.Boards", "Grelvo.Items", "Grelvo.Scene"],
        ["Grelvo.Lobby"],
        ["Grelvo.App"],
        ["Grelvo.LuaApi"],
        ["Grelvo.GameSetup"],
    ];

    private static readonly Assembly Game = Assembly.Load("Grelvo.Game");

    [Fact]
    public void DependenciesPointDown()
    {
        for (int layer = 0; layer < Layers.Length - 1; layer++)
        {
            string[] above = [.. Layers.Skip(layer + 1).SelectMany(names => names)];
            foreach (string name in Layers[layer])
            {
                TestResult result = Types.InAssembly(Game).That().ResideInNamespace(name)
                    .ShouldNot().HaveDependencyOnAny(above).GetResult();
                Assert.True(result.IsSuccessful,
                    string.Join('\n', result.FailingTypes.Select(type => $"{type.FullName}: {type.Explanation}")));
            }
        }
    }

    [Fact]
    public void OnlyTheDesktopNamesSdl()
    {
        Assembly[] assemblies = [Game, typeof(EngineObject).Assembly];
        Assert.DoesNotContain(assemblies.SelectMany(assembly => assembly.GetReferencedAssemblies()),
            reference => reference.Name!.Contains("SDL", StringComparison.Ordinal));
    }
}
