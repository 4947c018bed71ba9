namespace Engine.Tests.Core;

public class WorldTests
{
    [Fact]
    public void Without_a_running_host_the_current_world_fails_loudly_and_a_new_host_becomes_current()
    {
        World.Current = null!;
        var e = Assert.Throws<InvalidOperationException>(() => new GameObject("orphan"));
        Assert.Contains("HeadlessHost", e.Message, StringComparison.Ordinal);

        var host = new HeadlessHost();
        Assert.Same(host.World, World.Current);
        var go = new GameObject("kept");
        Assert.Contains(go, host.World.Roots);

        // A host that has shut down leaves no world behind for later code to build into by mistake.
        host.Dispose();
        Assert.Throws<InvalidOperationException>(() => Time.frameCount);
    }
}
