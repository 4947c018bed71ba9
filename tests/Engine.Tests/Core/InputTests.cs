namespace Engine.Tests.Core;

public class InputTests
{
    /// <summary>What each of three frames sees of Space: "down", "held", "up" or "-", after feeding the steps before it.</summary>
    [Theory]
    [InlineData("tap", "down up -")]                 // pressed and let go before the first frame
    [InlineData("press", "down held held")]
    [InlineData("press,release", "down up -")]       // released in its own frame
    [InlineData("tap,,tap", "down up down")]         // two taps a frame apart
    [InlineData("press,again", "down held held")]    // let go and pressed again between frames: still held
    public void A_key_pressed_and_let_go_between_frames_is_seen_down_then_up(string steps, string seen)
    {
        using var host = new HeadlessHost();
        var input = host.World.input;
        var feed = steps.Split(',');
        var frames = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            switch (f < feed.Length ? feed[f] : "")
            {
                case "tap": input.TapKey(KeyCode.Space); break;
                case "press": input.SetKey(KeyCode.Space, true); break;
                case "release": input.SetKey(KeyCode.Space, false); break;
                case "again": input.SetKey(KeyCode.Space, false); input.SetKey(KeyCode.Space, true); break;
            }
            host.Step();
            frames.Add(Input.GetKeyDown(KeyCode.Space) ? "down" : Input.GetKeyUp(KeyCode.Space) ? "up" : Input.GetKey(KeyCode.Space) ? "held" : "-");
        }
        Assert.Equal(seen, string.Join(' ', frames));
    }

    [Fact]
    public void A_touch_that_began_and_ended_between_frames_shows_as_began_then_ended_where_it_was()
    {
        using var host = new HeadlessHost();
        var input = host.World.input;
        input.SetTouch(3, new Vec2(10, 20));
        input.SetTouch(3, new Vec2(12, 22));
        input.ReleaseTouch(3);
        input.SetTouch(4, new Vec2(50, 50)); // a held finger beside it is untouched
        host.Step();
        Assert.Equal(2, Input.touchCount);
        var t = Enumerable.Range(0, 2).Select(Input.GetTouch).Single(x => x.fingerId == 3);
        Assert.Equal((TouchPhase.Began, new Vec2(12, 22)), (t.phase, t.position));
        host.Step();
        var phases = Enumerable.Range(0, Input.touchCount).Select(Input.GetTouch).ToDictionary(x => x.fingerId, x => x.phase);
        Assert.Equal(new Dictionary<int, TouchPhase> { [3] = TouchPhase.Ended, [4] = TouchPhase.Stationary }, phases);
        host.Step();
        Assert.Equal(4, Input.GetTouch(Assert.Single(Enumerable.Range(0, Input.touchCount))).fingerId);
    }
}
