using System.Text.RegularExpressions;

namespace MilkshakeRally.Platform.Tests;

/// <summary>
/// The folders of the platform and of the game, read from the sources: which folder's files name which other
/// folder's namespace (in using lines or fully qualified). The platform's core knows no subsystem and no folder
/// reaches back to itself; in the game, only the scene data (Content) knows the scene data.
/// </summary>
public partial class FolderDependencyTests
{
    [GeneratedRegex(@"\bMilkshakeRally\.Platform\.([A-Z]\w*)")]
    private static partial Regex PlatformNamespace();

    [GeneratedRegex(@"\bMilkshakeRally\.Game\.([A-Z]\w*)")]
    private static partial Regex GameNamespace();

    /// <summary>The core: the clock, scenes and the life of components, with the services it hands them.</summary>
    private static readonly string[] CoreMayUse = ["Routines", "Services", "Storage", "Time"];

    [Fact]
    public void The_core_knows_no_subsystem_and_the_folders_form_no_cycle()
    {
        var graph = ReadGraph("MilkshakeRally.Platform", PlatformNamespace());
        Assert.Contains("Scene", graph.Keys);
        Assert.Empty(graph["Scene"].Except(CoreMayUse));
        foreach (var lower in CoreMayUse)
            Assert.DoesNotContain("Scene", graph[lower]);

        var cycle = FindCycle(graph);
        Assert.True(cycle is null, $"The platform's folders form a cycle: {string.Join(" -> ", cycle ?? [])}");
    }

    [Fact]
    public void In_the_game_only_the_scene_data_uses_the_scene_data()
    {
        // The scenes build everything from Content and the hosts load the scenes; the game's own code
        // (scripts, screens, the race, progression, the track, the bot) never reaches into it.
        var graph = ReadGraph("MilkshakeRally.Game", GameNamespace());
        Assert.Contains("Content", graph.Keys);
        Assert.Contains("Flow", graph.Keys);
        var users = graph.Where(g => g.Key != "Content" && g.Value.Contains("Content")).Select(g => g.Key).ToList();
        Assert.True(users.Count == 0, $"Game folders that use Content: {string.Join(", ", users)}");
    }

    [Fact]
    public void A_cycle_is_found_and_named()
    {
        var graph = new Dictionary<string, HashSet<string>>
        {
            ["A"] = ["B"],
            ["B"] = ["C"],
            ["C"] = ["A"],
            ["D"] = ["A"],
        };
        Assert.Equal(["A", "B", "C", "A"], FindCycle(graph));
        graph["C"].Clear();
        Assert.Null(FindCycle(graph));
    }

    private static Dictionary<string, HashSet<string>> ReadGraph(string project, Regex namespaceName)
    {
        var root = Path.Combine(RepositoryRoot(), "src", project);
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var dir in Directory.GetDirectories(root))
        {
            var folder = Path.GetFileName(dir);
            if (folder is "bin" or "obj") continue;
            var uses = new HashSet<string>();
            foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
                foreach (var line in File.ReadLines(file))
                {
                    if (line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
                    foreach (Match m in namespaceName.Matches(line))
                        if (m.Groups[1].Value != folder) uses.Add(m.Groups[1].Value);
                }
            graph[folder] = uses;
        }
        foreach (var used in graph.Values.SelectMany(u => u).ToList())
            graph.TryAdd(used, []);
        return graph;
    }

    /// <summary>A path that comes back to where it started, or null when there is none.</summary>
    private static List<string>? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        var done = new HashSet<string>();
        var path = new List<string>();
        foreach (var start in graph.Keys.Order(StringComparer.Ordinal))
            if (Visit(start) is { } cycle) return cycle;
        return null;

        List<string>? Visit(string node)
        {
            int at = path.IndexOf(node);
            if (at >= 0) return [.. path.Skip(at), node];
            if (!done.Add(node)) return null;
            path.Add(node);
            foreach (var next in graph.GetValueOrDefault(node, []).Order(StringComparer.Ordinal))
                if (Visit(next) is { } cycle) return cycle;
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "MilkshakeRally.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (MilkshakeRally.sln) is not above the test's folder.");
    }
}
