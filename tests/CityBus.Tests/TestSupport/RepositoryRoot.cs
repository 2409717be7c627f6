namespace CityBus.Tests.TestSupport;

/// <summary>The repository the tests run from: the folder above the test binaries that holds CityBus.slnx.</summary>
internal static class RepositoryRoot
{
    public static readonly string Path = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "CityBus.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no CityBus.slnx above " + AppContext.BaseDirectory);
    }
}
