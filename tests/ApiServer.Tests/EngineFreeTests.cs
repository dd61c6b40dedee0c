/*
 * Checks in two independent ways that the API server does not depend on the game engine. One test
 * reads the dependency list and the folder of the server's build output, the other follows
 * assembly references from the server's own assembly at run time. Both also demand Nimbo.Wire, so
 * a search that found nothing cannot pass.
 */
using System.Reflection;
using System.Text.Json;

namespace ApiServer.Tests;

/// <summary>The server ships the wire format alone: nothing of the game engine, its physics, its reactive streams or its window.</summary>
public class EngineFreeTests
{
    private static readonly string[] EngineAssemblies = ["Engine", "Jitter2", "R3", "Raylib-cs"];

    [Fact]
    public void TheServersBuildOutputListsNoEngineAssembly()
    {
        // the test runs from tests/ApiServer.Tests/bin/CONFIGURATION/TARGET/, the server builds into tools/ApiServer/bin/CONFIGURATION/TARGET/
        var testOutput = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The server must have been built with the same configuration and target as this test, or
        // reading its deps file throws.
        var (target, configuration) = (testOutput.Name, testOutput.Parent!.Name);
        // Five steps up from TARGET: CONFIGURATION, bin, ApiServer.Tests, tests, then the root.
        var root = testOutput.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var deps = Path.Combine(root, "tools", "ApiServer", "bin", configuration, target, "ApiServer.deps.json");

        using var document = JsonDocument.Parse(File.ReadAllText(deps));
        // Library keys have the form name/version, so the part before the slash is the assembly's
        // package or project name.
        var libraries = document.RootElement.GetProperty("libraries").EnumerateObject().Select(library => library.Name.Split('/')[0]).ToList();

        Assert.Contains("Nimbo.Wire", libraries);
        Assert.Empty(libraries.Intersect(EngineAssemblies, StringComparer.OrdinalIgnoreCase));
        Assert.DoesNotContain(EngineAssemblies, name => File.Exists(Path.Combine(Path.GetDirectoryName(deps)!, name + ".dll")));
    }

    [Fact]
    public void TheServersReferenceClosureHoldsNoEngineAssembly()
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        // The stack holds assemblies whose references are still to be read. A name enters seen
        // before its assembly is loaded, and a name seen before is skipped, so cycles end.
        var pending = new Stack<Assembly>([typeof(ApiApplication).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                // the framework's own assemblies never reach back into ours
                if (reference.Name is null || reference.Name.StartsWith("System", StringComparison.Ordinal) || reference.Name.StartsWith("Microsoft", StringComparison.Ordinal)
                    || reference.Name is "netstandard" or "mscorlib" || !seen.Add(reference.Name))
                    continue;
                pending.Push(Assembly.Load(reference));
            }
        }

        Assert.Contains("Nimbo.Wire", seen);
        Assert.Empty(seen.Intersect(EngineAssemblies, StringComparer.OrdinalIgnoreCase));
    }
}
