/*
 * Checks the pause panel on a bare test host: what opens and closes it, what it does to game time,
 * and how it shares the screen with the settings. Input is scheduled ahead by frame number and
 * takes effect as the frames run, so each script must be set before the frames it names. The
 * panel's visibility and the engine's time scale are then read together, since the scale is 0
 * while the panel is shown.
 */
using System.Numerics;
using Zarvo.Panels;
using Zarvo.Platform.Input;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Game.Tests.Panels;

public sealed class PausePanelTests
{
    // The 540 x 960 screen's centre, top-left origin; Resume sits 150 above it and Quit 90 below.
    private static readonly Vector2 Resume = new(270, 330);
    private static readonly Vector2 Quit = new(270, 570);

    [Fact]
    public void Esc_stops_game_time_and_a_second_Esc_gives_back_the_speed_the_game_had()
    {
        using var t = new TestHost();
        var pause = PausePanel.Create(t.Engine, null);
        // Half speed tells restoring the earlier speed apart from merely setting it to 1.
        t.Engine.Time.TimeScale = 0.5f;
        t.Host.Input.KeyDownAt(2, Key.Escape).KeyUpAt(3, Key.Escape);
        t.Frames(5);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        var gameTime = t.Engine.Time.Time;
        var realTime = t.Engine.Time.RealTime;
        t.Frames(60);
        Assert.Equal(gameTime, t.Engine.Time.Time);
        // Sixty frames add about a second of real time while game time stands still.
        Assert.True(t.Engine.Time.RealTime > realTime + 0.9);

        // The frame count has moved past 60 by now, so the second tap is placed relative to the
        // current frame.
        t.Host.Input.KeyDownAt(t.Engine.Time.FrameCount + 1, Key.Escape).KeyUpAt(t.Engine.Time.FrameCount + 2, Key.Escape);
        t.Frames(4);
        Assert.False(pause.IsShown);
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);
        Assert.False(t.Engine.Application.IsQuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_or_being_minimised_pauses_and_a_click_on_Resume_plays_on(bool minimise)
    {
        using var t = new TestHost();
        var pause = PausePanel.Create(t.Engine, null);
        t.Frames(2);
        if (minimise)
        {
            t.Host.Pause();
        }
        else
        {
            t.Host.SetFocus(false);
        }

        t.Frames(2);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        // Coming back does not resume by itself: the player chooses when.
        t.Host.Resume();
        t.Host.SetFocus(true);
        t.Frames(2);
        Assert.True(pause.IsShown);

        var frame = t.Engine.Time.FrameCount;
        // The press and release fall on the first and third of the six frames run next, leaving
        // three for the panel to react.
        t.Host.Input.PressAt(frame + 1, Resume).ReleaseAt(frame + 3);
        t.Frames(6);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_scripted_session_of_taps_and_clicks_within_single_frames_counts_every_one()
    {
        using var t = new TestHost();
        var pause = PausePanel.Create(t.Engine, null);
        var shown = new List<bool>();

        // Eight Esc taps on consecutive frames, then four rounds of an Esc tap and a same-frame click on Resume,
        // two rounds of them sharing one frame.
        t.Host.UseInput(ScriptedInput.Parse(
            """
            10 key Escape tap
            11 key Escape tap
            12 key Escape tap
            13 key Escape tap
            14 key Escape tap
            15 key Escape tap
            16 key Escape tap
            17 key Escape tap
            40 key Escape tap
            45 click 270 330
            50 key Escape tap
            50 click 270 330
            60 key Escape tap
            60 click 270 330
            70 key Escape tap
            75 click 270 330
            """));
        for (var frame = 1; frame <= 90; frame++)
        {
            // Only a difference between the start and end of a frame is recorded. An opening and a
            // closing inside the same frame would cancel out and go missing, so the rounds that
            // share a frame must still show their two changes on separate frames.
            var before = pause.IsShown;
            t.Frames(1);
            if (pause.IsShown != before)
            {
                shown.Add(pause.IsShown);
            }
        }

        // Eight lone taps make 8 changes and four rounds of tap and click make another 8.
        Assert.Equal(16, shown.Count);
        // The panel starts hidden, so even positions are openings and odd ones closings; an even
        // total ends with it closed.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i % 2 == 0), shown);
        Assert.False(pause.IsShown);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_click_on_Quit_asks_the_host_to_end_the_run_and_Settings_shows_only_when_there_are_settings_to_open()
    {
        using (var bare = new TestHost())
        {
            var without = PausePanel.Create(bare.Engine, null);
            bare.Host.Input.KeyDownAt(2, Key.Escape).KeyUpAt(3, Key.Escape);
            bare.Frames(4);
            Assert.True(without.IsShown);
            // Without settings the button still exists but is inactive, so it is checked for
            // activity and not for null.
            Assert.False(without.SettingsButton!.SceneObject.ActiveInHierarchy);
        }

        using var t = new TestHost();
        var settings = new FakeSettings();
        var pause = PausePanel.Create(t.Engine, settings);
        var quitAsked = 0;
        t.Engine.Application.QuitRequested += () => quitAsked++;
        t.Host.Input.KeyDownAt(2, Key.Escape).KeyUpAt(3, Key.Escape);
        t.Frames(4);
        Assert.True(pause.SettingsButton!.SceneObject.ActiveInHierarchy);
        Assert.True(pause.SettingsButton.Click());
        Assert.Equal(1, settings.Opened);

        // The player closes the settings; the pause card is back and its Quit answers.
        settings.IsOpen = false;
        // Four frames have run, so frames 5 to 9 give the card time to come back before the press
        // at 10.
        t.Host.Input.PressAt(10, Quit).ReleaseAt(12);
        t.Frames(10);
        Assert.True(t.Engine.Application.IsQuitRequested);
        Assert.Equal(1, quitAsked);
    }

    [Fact]
    public void The_pause_card_steps_aside_while_the_settings_are_open_and_Esc_there_does_not_resume()
    {
        using var t = new TestHost();
        var settings = new FakeSettings();
        var pause = PausePanel.Create(t.Engine, settings);
        t.Host.Input.KeyDownAt(2, Key.Escape).KeyUpAt(3, Key.Escape);
        t.Frames(4);
        var card = pause.ResumeButton!.SceneObject;

        Assert.True(pause.SettingsButton!.Click());
        // This Esc arrives while the settings are open, so the pause panel must leave it alone: it
        // stays shown with its card hidden and time stopped.
        t.Host.Input.KeyDownAt(6, Key.Escape).KeyUpAt(7, Key.Escape);
        t.Frames(4);
        Assert.True(pause.IsShown);
        Assert.False(card.ActiveInHierarchy);
        Assert.Equal(0f, t.Engine.Time.TimeScale);

        // The fake raises no event, so the panel has to notice the cleared flag by itself within
        // the next two frames.
        settings.IsOpen = false;
        t.Frames(2);
        Assert.True(card.ActiveInHierarchy);
        Assert.True(pause.IsShown);
    }

    /// <summary>
    /// Stands in for the settings screen: Open counts the calls and sets the flag, and only the
    /// test clears it again, as a player closing the settings would.
    /// </summary>
    private sealed class FakeSettings : IPauseSettings
    {
        public bool IsOpen { get; set; }

        public int Opened { get; private set; }

        public void Open()
        {
            Opened++;
            IsOpen = true;
        }
    }
}
