/*
 * Climbs from the test binaries' folder to the nearest README.md, then checks that it and the help
 * text name each command-line option.
 */
namespace CityBus.Tests.Content;

public class ReadmeOptionsTests
{
    [Fact]
    public void Every_option_the_command_line_knows_is_in_the_readme_and_in_the_help()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        var help = CityBus.CommandLine.HelpText();
        // Only the opening backtick is matched, so a name followed by its value still counts.
        var missing = CityBus.CommandLine.Options.Select(o => o.Name).Where(name => !readme.Contains("`" + name, StringComparison.Ordinal)).ToList();
        Assert.Empty(missing);
        Assert.All(CityBus.CommandLine.Options, o => Assert.Contains(o.Name, help));
    }
}
