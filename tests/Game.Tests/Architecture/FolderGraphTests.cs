using Xunit.Abstractions;

namespace Offroad.Game.Tests.Architecture;

/// <summary>The folders of the engine and of the game depend on one another one way only.</summary>
public class FolderGraphTests(ITestOutputHelper output)
{
    private static string Source(string project)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Offroad.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", project);
    }

    [Theory]
    [InlineData("Platform", "Offroad.Platform")]
    [InlineData("Game", "Offroad.Game")]
    public void No_folder_reaches_back_to_itself_through_the_folders_it_uses(string project, string prefix)
    {
        var graph = FolderGraph.Read(Source(project), prefix);
        foreach (var (ns, used) in graph.Edges.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{ns[prefix.Length..].TrimStart('.'),-24} -> {string.Join(", ", used.Select(u => u[prefix.Length..].TrimStart('.')))}");
            foreach (var u in used) output.WriteLine($"    {u[prefix.Length..].TrimStart('.'),-20} ({graph.Why(ns, u)})");
        }
        var cycles = graph.Cycles()
            .Select(c => $"{string.Join(" -> ", c.Path)} ({string.Join("; ", c.Path.Zip(c.Path.Skip(1), graph.Why))}; in a knot of {string.Join(", ", c.Group)})")
            .ToList();
        Assert.True(cycles.Count == 0, "cycles: " + string.Join("; ", cycles));
    }

    [Fact]
    public void The_reader_finds_uses_through_a_using_an_enclosing_namespace_and_a_full_or_partial_name_but_not_through_text()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-graph-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "A"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "Root.cs"), "namespace X;\npublic class Root { }\n");
            // A uses Root from its enclosing namespace; B by its full name; B uses A through a using.
            File.WriteAllText(Path.Combine(dir, "A", "One.cs"), "namespace X.A;\npublic class One { Root r; X.B.Two t; class Inner { } }\n");
            File.WriteAllText(Path.Combine(dir, "A", "Two.cs"),
                "using X.A;\nnamespace X.B;\npublic class Two { One o; string s = \"Root\"; /* Root */ string i = $\"{One.Name}\"; }\n");
            File.WriteAllText(Path.Combine(dir, "A", "Three.cs"), "namespace X.C;\npublic class Three { Inner i; Two t; }\n");
            // D names A's type from the namespace that encloses them both.
            File.WriteAllText(Path.Combine(dir, "A", "Four.cs"), "namespace X.D;\npublic class Four { int n = A.One.Count; }\n");
            var graph = FolderGraph.Read(dir, "X");

            Assert.Equal(new[] { "X", "X.B" }, graph.Edges["X.A"]);
            Assert.Equal(new[] { "X.A" }, graph.Edges["X.B"]); // the string and the comment do not reach Root
            Assert.Empty(graph.Edges["X.C"]); // a nested type and a namespace it has no using for are not used
            Assert.Equal(new[] { "X.A" }, graph.Edges["X.D"]);
            Assert.Equal(new[] { "X.A", "X.B", "X.A" }, Assert.Single(graph.Cycles()).Path);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
