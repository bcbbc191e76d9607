/*
 * Follows the version from Directory.Build.props to the places that show it: the --version output,
 * Boot.Version and the first line of the log of a short headless run.
 */
using System.Xml.Linq;

namespace Brastow.Tests;

/// <summary>One version, set in Directory.Build.props: the version option prints it and the log's first line names it.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-version-" + Guid.NewGuid().ToString("N"));

    private static string PropsVersion()
    {
        // Climbs from the test's output folder towards the root and stops at the nearest props
        // file; Single throws unless that file holds exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props)) return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("Directory.Build.props is not above the test's folder.");
    }

    [Fact]
    public void The_version_option_prints_the_builds_version_and_the_log_starts_with_it()
    {
        var version = PropsVersion();
        var (code, output) = Cli.Invoke("--version");
        Assert.Equal(0, code);
        Assert.StartsWith("brastow " + version, output.Trim(), StringComparison.Ordinal);
        // Only the start is compared, so a suffix after the props version is allowed; the log line
        // below must carry Boot.Version in full.
        Assert.StartsWith(version, Boot.Version, StringComparison.Ordinal);

        Assert.Equal(0, Cli.Invoke("--headless", "--seconds", "0.5", "--data-dir", _dir).Code);
        var first = File.ReadLines(Path.Combine(_dir, "brastow.log")).First();
        Assert.Contains($"Brastow starting (headless), version {Boot.Version};", first, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
