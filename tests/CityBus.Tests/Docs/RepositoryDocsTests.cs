/*
 * Compares the readme, the component guide and the solution file with what the code and the
 * folders really contain. The tests share one pattern: collect the names that must appear, drop
 * those the document mentions, and compare the rest with an empty array, so a failure prints the
 * missing names. The check runs one way: entries a document has beyond the code are not reported.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using CityBus.Engine.Core;
using CityBus.Game.Vehicle.Core;
using CityBus.Scenes;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Docs;

/// <summary>The documents and the solution file that must follow the code as it grows.</summary>
public partial class RepositoryDocsTests
{
    private static readonly string Root = RepositoryRoot.Path;

    /// <summary>
    /// The group stops at the first character that is neither a lowercase letter nor a hyphen, so a
    /// value placeholder after the option is left out.
    /// </summary>
    [GeneratedRegex(@"`(--[a-z-]+)")]
    private static partial Regex OptionName();

    [Fact]
    public void The_readme_options_table_lists_every_option_help_prints()
    {
        // The line begins with '|', so the split puts an empty text at index 0 and the first table
        // cell at index 1. Matches, not Match, picks up several spellings in one cell.
        var listed = File.ReadLines(Path.Combine(Root, "README.md"))
            .Where(line => line.StartsWith("| `--", StringComparison.Ordinal))
            .SelectMany(line => OptionName().Matches(line.Split('|')[1]).Select(m => m.Groups[1].Value))
            .ToHashSet();

        var missing = CommandLine.Options.Select(o => o.Name).Where(name => !listed.Contains(name)).ToArray();
        Assert.Equal(Array.Empty<string>(), missing);
    }

    [Fact]
    public void The_component_guide_names_every_component_of_the_game_and_its_test_scenes()
    {
        var guide = File.ReadAllText(Path.Combine(Root, "docs", "components.md"));
        // One known type from each assembly stands for the whole assembly; components are then
        // found by reflection, so a new one is covered without touching this test.
        var components = new[] { typeof(VKD_CarControllerV3_1).Assembly, typeof(TestSceneSetup).Assembly }
            .SelectMany(assembly => assembly.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Behaviour)) && !t.IsAbstract && !t.IsNested
                && t.GetCustomAttribute<System.Runtime.CompilerServices.CompilerGeneratedAttribute>() == null);

        // The backticks make the match exact: a longer name that merely contains this one does not
        // count as a mention.
        var missing = components.Select(t => t.Name).Where(name => !guide.Contains($"`{name}`", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Array.Empty<string>(), missing);
    }

    [Fact]
    public void Every_project_is_in_the_solution_so_the_build_covers_it()
    {
        var solution = File.ReadAllText(Path.Combine(Root, "CityBus.slnx"));
        // All four folders must exist, since EnumerateFiles throws on a missing one.
        var projects = new[] { "src", "tests", "bench", "tools" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Root, folder), "*.csproj", SearchOption.AllDirectories))
            .Select(path => Path.GetRelativePath(Root, path).Replace('\\', '/'))
            .Where(path => !path.Contains("/bin/", StringComparison.Ordinal) && !path.Contains("/obj/", StringComparison.Ordinal));

        // The quotes require the full path as one attribute value, with forward slashes as
        // normalised above.
        var missing = projects.Where(path => !solution.Contains($"\"{path}\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Array.Empty<string>(), missing);
    }
}
