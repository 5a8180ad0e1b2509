/*
 * Guards the dependencies between the solution's projects. FindRoot locates the solution folder
 * once, Load turns a project file into a ProjectFile record, and AllProjects does so for the
 * project files below the root. The tests then compare the package and project names in those
 * records with what each layer may use.
 */
using System.Xml.Linq;
using Conquest.Engine;

namespace Conquest.Engine.Tests;

/// <summary>
/// The layers point one way: Desktop -> Content, Platform -> Game -> Engine. These tests read the project files
/// (the references as declared) and the engine assembly (the references as built) and fail when an arrow turns.
/// </summary>
public class DependencyRulesTests
{
    /// <summary>
    /// Set when the class is first used, so a missing solution file fails each test here.
    /// </summary>
    private static readonly string Root = FindRoot();

    [Fact]
    public void The_engine_references_no_package_and_no_other_project()
    {
        var engine = Load("src/Engine/Engine.csproj");
        Assert.Empty(engine.Packages);
        Assert.Empty(engine.Projects);

        // Lists what the compiled assembly really refers to, which also shows a dependency that
        // Engine.csproj does not declare itself.
        var built = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.All(built, name => Assert.True(
            name.StartsWith("System", StringComparison.Ordinal) || name is "netstandard" or "mscorlib",
            $"the engine assembly references {name}"));
    }

    [Fact]
    public void The_game_references_only_the_engine()
    {
        var game = Load("src/Game/Game.csproj");
        Assert.Empty(game.Packages);
        Assert.Equal(["Engine"], game.Projects);
    }

    [Theory]
    [InlineData("Microsoft.Data.Sqlite", "src/Platform/Platform.csproj")]
    [InlineData("Raylib-cs", "src/Desktop/Desktop.csproj")]
    public void A_native_package_is_referenced_by_its_one_project_only(string package, string owner)
    {
        var users = AllProjects().Where(p => p.Packages.Contains(package)).Select(p => p.Path).ToList();
        // Compares the whole list, so the test fails both when a second project takes the package
        // and when the owner drops it.
        Assert.Equal([owner], users);
    }

    [Fact]
    public void No_test_project_and_no_library_references_the_desktop_host()
    {
        var users = AllProjects().Where(p => p.Projects.Contains("Desktop")).Select(p => p.Path).ToList();
        Assert.Empty(users);
    }

    /// <summary>
    /// Skips project files under obj folders. Paths are made relative with forward slashes, so they
    /// match the owners given in the test data on Windows and elsewhere.
    /// </summary>
    private static IEnumerable<ProjectFile> AllProjects() =>
        Directory.EnumerateFiles(Root, "*.csproj", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(path => Load(Path.GetRelativePath(Root, path).Replace('\\', '/')));

    private static ProjectFile Load(string relativePath)
    {
        var xml = XDocument.Load(Path.Combine(Root, relativePath));
        var packages = xml.Descendants("PackageReference").Select(e => (string)e.Attribute("Include")!).ToList();
        // Reduces a reference such as ..\Engine\Engine.csproj to Engine. The backslashes are
        // replaced first because outside Windows they do not count as folder separators.
        var projects = xml.Descendants("ProjectReference")
            .Select(e => Path.GetFileNameWithoutExtension(((string)e.Attribute("Include")!).Replace('\\', '/')))
            .ToList();
        return new ProjectFile(relativePath, packages, projects);
    }

    /// <summary>
    /// Walks up from the folder the tests run in, so it does not depend on the working directory or
    /// on how deep the build output lies.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Conquest.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Conquest.slnx not found above the test's folder.");
    }

    private sealed record ProjectFile(string Path, List<string> Packages, List<string> Projects);
}
