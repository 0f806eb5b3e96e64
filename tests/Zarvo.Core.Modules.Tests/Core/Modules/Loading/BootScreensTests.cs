/*
 * Checks the loading screen's progress display and the moment the splash screen ends, by running
 * frames of a fixed length. The progress tests compare the eased value, the text and the bar after
 * single frames. The splash tests build a small animator graph through Splash(), count frames
 * until IsShow drops, and tell a normal end from one forced by the time limit through
 * EndedByLimit.
 */
using Zarvo.Core.Modules.Loading;
using Zarvo.Platform.Animation;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.Modules.Loading;

public sealed class BootScreensTests : IDisposable
{
    private readonly TestHost m_host = new();

    public BootScreensTests()
    {
        // The clock starts with the first frame.
        m_host.Frames(1);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The value is cut, not rounded: 0.999 stays at 99%, so 100% appears only when loading is
    /// really complete.
    /// </summary>
    [Theory]
    [InlineData(0.449f, "44%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void The_percent_text_shows_whole_numbers_only(float value, string text) =>
        Assert.Equal(text, LoadingScreenController.PercentText(value));

    [Fact]
    public void A_new_target_makes_the_display_jump_to_the_previous_target_and_ease_towards_the_new_one()
    {
        var o = m_host.Engine.CreateObject("Loading");
        var screen = o.AddComponent<LoadingScreenController>();
        screen.Percent = o.CreateChild("Text").AddComponent<TextLabel>();
        screen.ProgressBar = o.CreateChild("Bar").AddComponent<Image>();
        screen.Initialize();
        screen.ChangeProgress(0.45f);
        m_host.Frames(1);
        // One frame of easing from 0 towards 0.45 gives 0.45 × (0.5 / 60) = 0.00375, so the
        // display has barely moved when the next target arrives.
        Assert.InRange(screen.PercentValue, 0.001f, 0.01f);

        screen.ChangeProgress(0.75f);
        m_host.Frames(1);

        // Jumped to 0.45, then one frame of easing at 0.5 per second: 0.45 + 0.30 × (1/60 × 0.5).
        Assert.Equal(0.45f + (0.30f * (0.5f / 60f)), screen.PercentValue, 4);
        // The value is now 0.4525, which the text cuts to 45% while the bar shows it unrounded.
        Assert.Equal("45%", screen.Percent.Text);
        Assert.Equal(screen.PercentValue, screen.ProgressBar.FillAmount, 4);

        // No frame runs after this call, so finishing has to update the text and the bar at once
        // instead of easing to them.
        screen.EndProgress();
        Assert.Equal("100%", screen.Percent.Text);
        Assert.Equal(1f, screen.ProgressBar.FillAmount);
    }

    [Fact]
    public void The_splash_ends_when_its_animation_is_back_at_default()
    {
        var splash = Splash(returns: true);
        splash.Initialize();
        var frames = 0;
        // The cap of 600 frames, 10 seconds, keeps a splash that never ends from hanging the test.
        while (splash.IsShow && frames < 600)
        {
            m_host.Frames(1);
            frames++;
        }

        // 150 frames of 1/60 s are 2.5 seconds; the few extra allow for the animator's steps back
        // to the default state.
        Assert.InRange(frames, 150, 156);
        Assert.False(splash.EndedByLimit);
    }

    [Fact]
    public void A_splash_whose_animation_never_comes_back_ends_one_second_after_its_screen_time()
    {
        var splash = Splash(returns: false);
        splash.Initialize();
        var frames = 0;
        while (splash.IsShow && frames < 600)
        {
            m_host.Frames(1);
            frames++;
        }

        // The limit is 3.5 seconds, the 2.5 of screen time plus one, which makes 210 frames.
        Assert.InRange(frames, 210, 211);
        Assert.True(splash.EndedByLimit);
        Assert.True(m_host.Capture.Contains(LogLevel.Warning, "The splash did not come back to 'default' within 3.5 s"));
    }

    [Fact]
    public void On_frames_longer_than_the_longest_step_the_splash_still_ends_by_coming_back()
    {
        // Half a second a frame (a busy machine's first frames): the animation moves a third of a second each time,
        // and the limit must count the same seconds or it ends the splash before the animation can come back.
        using var slow = new TestHost(0.5f);
        slow.Frames(1);
        var splash = Splash(returns: true, slow);
        splash.Initialize();
        var frames = 0;
        while (splash.IsShow && frames < 60)
        {
            slow.Frames(1);
            frames++;
        }

        // Checked first, because a splash still showing would also have EndedByLimit false and
        // pass the next line.
        Assert.False(splash.IsShow, "the splash never ended");
        Assert.False(splash.EndedByLimit, $"the splash ended by its limit after {frames} frames");
    }

    /// <summary>
    /// Builds a splash whose animator waits in a looping default state until the show trigger
    /// fires. With returns set, the show state plays for one second and goes back to default;
    /// without it, the state loops and has no way out, which leaves only the time limit to end the
    /// splash. The caller still has to call Initialize, and may pass a host with another frame
    /// length.
    /// </summary>
    private SplashScreenController Splash(bool returns, TestHost? host = null)
    {
        var o = (host ?? m_host).Engine.CreateObject("Splash");
        var animator = o.AddComponent<Animator>();
        animator.Graph = new AnimatorGraphBuilder()
            .Trigger(SplashScreenController.ShowTrigger)
            .Layer("Base", layer => layer
                .State(SplashScreenController.DefaultState, s => s.Length(1f, loop: true).Transition("show", t => t.When(SplashScreenController.ShowTrigger)))
                .State("show", s =>
                {
                    // Looping and the exit transition are opposites here: the state either plays
                    // once and leaves, or repeats for good.
                    s.Length(1f, loop: !returns);
                    if (returns)
                    {
                        s.Transition(SplashScreenController.DefaultState, t => t.AfterExitTime(1f));
                    }
                })
                .Default(SplashScreenController.DefaultState))
            .Build();
        var splash = o.AddComponent<SplashScreenController>();
        // Assigned before the splash is handed out, so the animator is in place when the test
        // calls Initialize.
        splash.Animation = animator;
        return splash;
    }
}
