using Corvid;
using Engine;
using Tacksmith.Content;

namespace Tacksmith.Tests.Play;

/// <summary>Steady play must not allocate per frame: waiting at a nail, and the finished piece spinning.</summary>
public class PlayAllocationTests
{
    static long AllocatedOver(PlayFixture f, int frames)
    {
        f.host.RunFrames(30); // warm up whatever runs once
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static PlayFixture Game()
    {
        var f = new PlayFixture();
        SceneManager.LoadScene(GameScene.Name);
        Events.RequestForceReset.Call();
        f.host.Step();
        return f;
    }

    [Fact]
    public void Waiting_at_a_nail_allocates_nothing()
    {
        using var f = Game();
        bool ready = false;
        Events.HammerHitEnabled += () => ready = true;
        Events.RequestGame.Call();
        f.RunUntil(() => ready, "the first nail");
        f.RunSeconds(1f); // the camera and fog settle
        Assert.Equal(0, AllocatedOver(f, 300));
    }

    [Fact]
    public void The_spinning_finished_piece_allocates_nothing()
    {
        using var f = Game();
        bool won = false;
        Events.GameSucceed += () => won = true;
        int enabled = 0;
        Events.HammerHitEnabled += () => enabled++;
        Events.RequestGame.Call();
        while (!won)
        {
            if (enabled > 0) { enabled--; f.ChargeTo(f.settings.hammerSettings.perfectHammerPower); }
            else f.host.Step();
        }
        f.RunSeconds(1f);
        Assert.Equal(0, AllocatedOver(f, 300));
    }

    [Fact]
    public void Holding_a_full_charge_allocates_nothing()
    {
        using var f = Game();
        bool ready = false;
        Events.HammerHitEnabled += () => ready = true;
        Events.RequestGame.Call();
        f.RunUntil(() => ready, "the first nail");
        f.RunSeconds(1f);
        f.Press();
        // Past full power: the charge raises its power every frame and the hammer shakes in its loop.
        f.RunSeconds(f.settings.hammerSettings.powerTime + 0.5f);
        Assert.Equal(0, AllocatedOver(f, 300));
    }
}
