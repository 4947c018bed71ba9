using Engine.Raylib;

namespace Desktop.Tests.Backend;

/// <summary>The backend sits below the game: it drives the engine and knows nothing of what the engine runs.</summary>
[Collection(InProcessEngine.Name)]
public class LayeringTests
{
    [Fact]
    public void The_backend_references_the_engine_and_raylib_but_not_the_game()
    {
        var references = typeof(DesktopHost).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Contains("Engine", references);
        Assert.Contains(references, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(references, n => n.StartsWith("Tacksmith", StringComparison.Ordinal));
    }
}
