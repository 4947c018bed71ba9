using System.Reflection;
using System.Text.RegularExpressions;
using Corvid;
using Engine;

namespace Tacksmith.Tests.Architecture;

/// <summary>
/// The layering the projects promise: the engine and the game never see the window library or the desktop
/// backend, and the framework (<c>Corvid</c>) knows the game (<c>Tacksmith</c>) only where it is meant to.
/// </summary>
public class ArchitectureTests
{
    static readonly Assembly EngineAssembly = typeof(World).Assembly;
    static readonly Assembly GameAssembly = typeof(Events).Assembly;

    [Theory]
    [InlineData("Engine")]
    [InlineData("Tacksmith")]
    public void The_engine_and_the_game_reference_neither_raylib_nor_the_backend(string assemblyName)
    {
        var assembly = assemblyName == "Engine" ? EngineAssembly : GameAssembly;
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(references, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(references, n => n.StartsWith("Tacksmith.Desktop", StringComparison.Ordinal));
        if (assemblyName == "Engine") Assert.DoesNotContain("Tacksmith", references);
    }

    [Fact]
    public void Only_the_engines_own_tests_see_its_internals()
    {
        // The backend draws through the public scene API, like any other client of the engine.
        var friends = EngineAssembly.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName);
        Assert.Equal(new[] { "Engine.Tests" }, friends);
    }

    /// <summary>
    /// Framework files that reach into the game, each with the reason it may. Any other file under
    /// <c>Corvid/</c> that names the game is a framework class that can no longer be lifted into another game.
    /// </summary>
    static readonly Dictionary<string, string> FrameworkEdges = new(StringComparer.Ordinal)
    {
        ["Corvid/Core/Events.cs"] = "the catalogue of the game's events carries game types (HammerHitInfo, Fastening)",
        ["Corvid/DevPanel/DevPanel.cs"] = "the level list is the game's (LevelsManager, the level settings)",
        ["Corvid/DevPanel/DevPanelManager.cs"] = "a jump clears the game's pending level increase (PreferenceKeys)",
        ["Corvid/Analytics/SkylarkAnalyticsManager.cs"] = "reports the game's level number and sturdiness",
        ["Corvid/Core/AutoLoader.cs"] = "names the module's auto-loadable classes, the game's among them: a build compiled ahead of time cannot find them by scanning",
    };

    [Fact]
    public void Framework_files_name_the_game_only_in_the_known_places()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Tacksmith");
        var found = FilesNamingTheGame(game, "Corvid");
        var unexpected = found.Where(f => !FrameworkEdges.ContainsKey(f)).ToList();
        Assert.True(unexpected.Count == 0, "framework files that name the game: " + string.Join(", ", unexpected));
        // A mended edge leaves the list, so the list stays the truth.
        var stale = FrameworkEdges.Keys.Where(k => !found.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "listed edges that no longer reach the game: " + string.Join(", ", stale));
        // A project-wide using would hide every reach from the scan.
        Assert.Empty(FilesNamingTheGame(game, ".", "global using"));
    }

    [Theory]
    [InlineData("using Tacksmith;\nnamespace Corvid.Core;", true)]
    [InlineData("namespace Corvid.Core;\nclass A { int x = Tacksmith.PreferenceKeys.Level; }", true)]
    [InlineData("using Tacksmith.UI;", true)]
    [InlineData("namespace Corvid.Core;\n// Tacksmith calls this.\n/// <summary>Used by Tacksmith.</summary>", false)]
    [InlineData("namespace Corvid.Core;\nclass A { string s = \"Tacksmith\"; }", false)]
    [InlineData("namespace Corvid.Core;\nclass TacksmithLike { }", false)]
    public void The_scan_tells_code_that_names_the_game_from_comments_and_texts(string source, bool names)
    {
        var dir = Directory.CreateTempSubdirectory("tacksmith-arch-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Corvid"));
            File.WriteAllText(Path.Combine(dir.FullName, "Corvid", "A.cs"), source);
            Assert.Equal(names, FilesNamingTheGame(dir.FullName, "Corvid").Count == 1);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>The .cs files below <paramref name="folder"/> whose code (comments and string texts left out)
    /// holds <paramref name="word"/> as a whole word, relative to <paramref name="root"/> with forward slashes.</summary>
    static List<string> FilesNamingTheGame(string root, string folder, string word = "Tacksmith")
    {
        var pattern = new Regex(@"(?<![\w.])" + Regex.Escape(word) + @"\b", RegexOptions.CultureInvariant);
        return Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(f => pattern.IsMatch(CodeOnly(File.ReadAllText(f))))
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The source with comments and string literals blanked out.</summary>
    static string CodeOnly(string source) =>
        Regex.Replace(source, @"//[^\n]*|/\*.*?\*/|@""(?:""""|[^""])*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'", " ",
                      RegexOptions.Singleline | RegexOptions.CultureInvariant);

    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tacksmith.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Tacksmith.slnx above " + AppContext.BaseDirectory);
    }
}
