/*
 * Checks that the splash title fades together with its cover. An outline is drawn as several
 * stacked copies, so each copy needs a lower alpha than the fill for the stack to cover no more
 * than the fill does. The first test checks that formula alone, and the second checks the colours
 * frame by frame in a running game.
 */
using Corvid;
using Engine;
using Engine.UI;
using Tacksmith.Tests.AutoPlay;
using Tacksmith.UI;

namespace Tacksmith.Tests.Screens;

public sealed class SplashTitleTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Stacked_outline_copies_cover_like_one_copy_of_the_fills_alpha(float alpha)
    {
        // n copies of alpha p cover 1 - (1 - p)^n together, and this must give back the alpha
        // passed in.
        float one = AlphaFollower.StackedAlpha(alpha);
        Assert.Equal(alpha, 1f - MathF.Pow(1f - one, AlphaFollower.OutlineCopies), 4);
        Assert.InRange(one, 0f, alpha);
    }

    [Fact]
    public void Through_a_level_change_the_splash_title_is_never_darker_than_the_cover_lets_it_be()
    {
        using var game = new BotGame();
        game.host.RunSeconds(1.5f);   // the first splash has faded out
        var splash = GameObject.FindObjectOfType<Splash>(includeInactive: true)!;
        var cover = splash.background.GetComponent<Image>()!;
        var title = splash.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.text == "TACKSMITH");

        Events.RequestSplash.Call();
        // Counts frames with the cover partly faded, since the checks below would prove little if
        // it stayed at 0 or 1.
        int partial = 0;
        for (int frame = 0; frame < 80; frame++)
        {
            game.host.Step();
            float a = cover.color.a;
            if (a is > 0.05f and < 0.95f) partial++;
            float outline = 1f - MathF.Pow(1f - title.outlineColor.a, AlphaFollower.OutlineCopies);
            Assert.True(outline <= a + 1e-3f, $"frame {frame}: the outline stack covers {outline:0.000} over a cover of {a:0.000}");
            Assert.True(title.shadowColor.a <= a + 1e-3f, $"frame {frame}: shadow {title.shadowColor.a:0.000} over a cover of {a:0.000}");
            Assert.Equal(a, title.color.a, 3);
        }
        Assert.True(partial > 10, "the cover never faded through");
    }
}
