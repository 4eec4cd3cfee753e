/*
 * Guards the dependency rule from two sides by walking graphs with a stack and a set of visited
 * names. Closure follows the references recorded in built assemblies beside the tests, and
 * ProjectClosure follows ProjectReference entries in the source tree. The first theory looks for
 * drawing libraries among the reached names, the second searches the text of each reached project
 * file.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace E2E.Tests;

/// <summary>
/// The engine, the client and the protocol must stay free of the drawing library, so their tests run
/// headless without ever loading SDL, OpenGL or OpenAL.
/// </summary>
public class NativeIsolationTests
{
    /// <summary>
    /// These are matched as prefixes without regard to case, so a longer name such as
    /// MonoGame.Framework.DesktopGL is caught too.
    /// </summary>
    private static readonly string[] DrawingAssemblies = { "MonoGame.Framework", "FontStashSharp", "Engine.MonoGame" };

    /// <summary>
    /// Reads the names from the file's metadata without loading the assembly, so the check itself
    /// brings in no native library. As an iterator it keeps the file open until the caller has
    /// finished enumerating.
    /// </summary>
    private static IEnumerable<string> References(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        foreach (var h in md.AssemblyReferences)
            yield return md.GetString(md.GetAssemblyReference(h).Name);
    }

    /// <summary>Every assembly reachable from <paramref name="root"/> through references found in <paramref name="dir"/>.</summary>
    private static HashSet<string> Closure(string dir, string root)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var todo = new Stack<string>([root]);
        while (todo.Count > 0)
        {
            var name = todo.Pop();
            // Skipping names already seen ends the walk when references form a cycle.
            if (!seen.Add(name)) continue;
            var file = Path.Combine(dir, name + ".dll");
            // The name is already in the set by now, so a drawing library is reported even when
            // its own file is not in the folder.
            if (!File.Exists(file)) continue; // framework assembly
            foreach (var r in References(file)) todo.Push(r);
        }
        return seen;
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Client")]
    [InlineData("Protocol")]
    public void Assembly_reaches_no_drawing_library(string assembly)
    {
        var dir = AppContext.BaseDirectory;
        // Without this check a missing assembly would pass, since Closure would return just its
        // name.
        Assert.True(File.Exists(Path.Combine(dir, assembly + ".dll")), assembly + ".dll is not beside the tests");
        var reached = Closure(dir, assembly);
        Assert.DoesNotContain(reached, n => DrawingAssemblies.Any(d => n.StartsWith(d, StringComparison.OrdinalIgnoreCase)));
    }

    [Theory]
    [InlineData("Engine.Tests")]
    [InlineData("Client.Tests")]
    [InlineData("Client.Table.Tests")]
    [InlineData("Client.TableLife.Tests")]
    [InlineData("Client.TableAway.Tests")]
    [InlineData("Client.Tutorial.Tests")]
    [InlineData("Client.Economy.Tests")]
    public void Headless_test_project_carries_no_native_window_library(string project)
    {
        // Climbs from the test output folder to the one holding the solution file; root becomes
        // null if no parent has it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "HoldemClient.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        // what the project pulls in is decided by its project file and those it references
        var csproj = Path.Combine(root!.FullName, "tests", project, project + ".csproj");
        var files = ProjectClosure(csproj).ToList();
        // ProjectClosure skips files that do not exist, so a misspelt or moved project would
        // otherwise pass with nothing examined.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var text = File.ReadAllText(f);
            // The search covers the whole text, so even a mention in an XML comment fails the
            // test.
            Assert.DoesNotContain("MonoGame", text);
            Assert.DoesNotContain("FontStashSharp", text);
        }
    }

    private static IEnumerable<string> ProjectClosure(string csproj)
    {
        var seen = new HashSet<string>();
        var todo = new Stack<string>([Path.GetFullPath(csproj)]);
        while (todo.Count > 0)
        {
            var p = todo.Pop();
            if (!seen.Add(p) || !File.Exists(p)) continue;
            yield return p;
            var doc = System.Xml.Linq.XDocument.Load(p);
            // Include paths are relative to the project that holds them, and backslashes are
            // turned round so they resolve on Linux as well.
            foreach (var r in doc.Descendants("ProjectReference"))
                if (r.Attribute("Include")?.Value is { } inc)
                    todo.Push(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(p)!, inc.Replace('\\', '/'))));
        }
    }
}
