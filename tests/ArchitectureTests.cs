/*
 * Checks the structure of the built assemblies by reflection, without running the game. One test
 * walks the layer table and fails when a namespace depends on one from a higher layer. The other
 * two look at the platform imports declared in code and at the assembly references, so they catch
 * native calls and libraries that a namespace rule would not show.
 */
using System.Reflection;
using System.Runtime.InteropServices;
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
        // The top layer has nothing above it, so the loop stops one short.
        for (int layer = 0; layer < Layers.Length - 1; layer++)
        {
            // For layer 4, "Grelvo.Lobby", this gives "Grelvo.App", "Grelvo.LuaApi" and
            // "Grelvo.GameSetup". A new namespace is checked only once it stands in the table.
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

    /// <summary>
    /// The build bans the file system's classes outside the gate to the data folder; a call of the system's own file
    /// functions would pass by both. The lock opens its file itself, and the desktop opens the null device.
    /// </summary>
    [Fact]
    public void OnlyTheGateCallsTheSystemsFileFunctions()
    {
        string[] touchingFiles =
        [
            "open", "openat", "creat", "fopen", "truncate", "unlink", "unlinkat", "remove", "rename", "renameat",
            "renameat2", "mkdir", "mkdirat", "rmdir", "symlink", "link",
        ];
        string[] allowed = ["DataFile", "FolderLock", "ErrorOutputCapture"];
        Assembly[] assemblies = [Game, typeof(EngineObject).Assembly, Assembly.Load("grelvo")];
        // An import counts by its native entry point, so renaming the C# method does not hide it.
        // Owners are compared by simple name, without the namespace.
        string[] callers =
        [
            .. from assembly in assemblies
               from type in assembly.GetTypes()
               from method in type.GetMethods(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public |
                   BindingFlags.DeclaredOnly)
               let import = method.GetCustomAttribute<DllImportAttribute>()
               where import != null && touchingFiles.Contains(import.EntryPoint ?? method.Name)
               let owner = OutermostOf(type).Name
               where !allowed.Contains(owner)
               select $"{owner}: {import.EntryPoint}",
        ];
        Assert.Empty(callers);
        // Proves that the scan can see such imports at all; otherwise an empty list of callers
        // would mean nothing.
        Assert.NotEmpty(
            from method in typeof(Platform.Services.DataFile).GetMethods(BindingFlags.Static | BindingFlags.NonPublic)
            where method.GetCustomAttribute<DllImportAttribute>()?.EntryPoint == "open"
            select method);
    }

    /// <summary>
    /// Climbs out of nested types, so an import in a class nested in DataFile counts as DataFile's
    /// own.
    /// </summary>
    private static Type OutermostOf(Type type) => type.DeclaringType is { } outer ? OutermostOf(outer) : type;

    [Fact]
    public void OnlyTheDesktopNamesSdl()
    {
        // The "grelvo" assembly is left out here, though the file function test includes it.
        Assembly[] assemblies = [Game, typeof(EngineObject).Assembly];
        Assert.DoesNotContain(assemblies.SelectMany(assembly => assembly.GetReferencedAssemblies()),
            reference => reference.Name!.Contains("SDL", StringComparison.Ordinal));
    }
}
