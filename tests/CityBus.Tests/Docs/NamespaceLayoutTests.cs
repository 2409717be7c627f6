/*
 * Walks the source files of the projects found under the repository root and compares the
 * namespace a file declares with the one its folder implies. Expected builds that name from the
 * project's root namespace and the relative folder, and IsSource keeps build output out of both
 * searches. Mismatches are gathered in a list and asserted once, so a single run names them all.
 */
using System.Text.RegularExpressions;
using CityBus.Tests.TestSupport;

namespace CityBus.Tests.Docs;

/// <summary>
/// Namespaces follow folders: a file in src/CityBus.Game/vehicle/core/ is in CityBus.Game.Vehicle.Core,
/// so a newcomer finds a type from its namespace and the other way round.
/// </summary>
public partial class NamespaceLayoutTests
{
    /// <summary>
    /// Matches the file-scoped form, ending in a semicolon. Multiline lets ^ match after the using
    /// lines and not just at the start of the text.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"<RootNamespace>([\w.]+)</RootNamespace>")]
    private static partial Regex RootNamespace();

    [Fact]
    public void Every_file_is_in_the_namespace_its_folder_names()
    {
        var root = RepositoryRoot.Path;
        var wrong = new List<string>();
        foreach (var project in Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories).Where(IsSource))
        {
            var projectDir = Path.GetDirectoryName(project)!;
            // A project without a RootNamespace element takes its file name as the root.
            var rootNamespace = RootNamespace().Match(File.ReadAllText(project)) is { Success: true } m
                ? m.Groups[1].Value
                : Path.GetFileNameWithoutExtension(project);
            foreach (var file in Directory.EnumerateFiles(projectDir, "*.cs", SearchOption.AllDirectories).Where(IsSource))
            {
                var declared = NamespaceLine().Match(File.ReadAllText(file));
                if (!declared.Success) continue; // a program of top-level statements
                var expected = Expected(rootNamespace, Path.GetRelativePath(projectDir, Path.GetDirectoryName(file)!));
                if (declared.Groups[1].Value != expected)
                    wrong.Add($"{Path.GetRelativePath(root, file)}: {declared.Groups[1].Value}, expected {expected}");
            }
        }
        Assert.Equal(Array.Empty<string>(), wrong);
    }

    /// <summary>
    /// GetRelativePath gives "." for a file beside the project, which adds nothing. Otherwise the
    /// first letter of each folder is raised and the rest kept: CityBus.Tests with Engine/UI gives
    /// CityBus.Tests.Engine.UI.
    /// </summary>
    private static string Expected(string rootNamespace, string relativeFolder) =>
        relativeFolder == "."
            ? rootNamespace
            : rootNamespace + "." + string.Join('.', relativeFolder.Split('/', '\\').Select(part => char.ToUpperInvariant(part[0]) + part[1..]));

    private static bool IsSource(string path)
    {
        var p = path.Replace('\\', '/');
        return !p.Contains("/bin/", StringComparison.Ordinal) && !p.Contains("/obj/", StringComparison.Ordinal);
    }
}
