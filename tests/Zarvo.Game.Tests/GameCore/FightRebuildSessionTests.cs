using Modules.Core.Modules.Scripts.Model.GameData;
using Zarvo.Game.Tests.Support;
using Zarvo.Platform.Audio;

namespace Zarvo.Game.Tests.GameCore;

/// <summary>The next level's fight is built on the last one's fighters, through the real session.</summary>
public sealed class FightRebuildSessionTests
{
    [Fact]
    public void The_next_level_stands_on_the_last_fighters_and_setting_them_back_sounds_no_hit()
    {
        var audio = new RecordingAudio();
        using var s = new SessionFixture(beforeBoot: f => f.Host.Engine.Services.Get<AudioSystem>().OpenDevice(() => audio));
        var level = s.StartLevel();
        var fighters = (level.Fight!.PlayerFighter, level.Fight.BotFighter);
        s.TapUntilOver(0.5, 120);
        Assert.True(s.Root.Resolve<GameDataModel>().IsWin);
        Assert.Contains(audio.Played, p => p.Clip == "hit");

        // Once any stone still in the air has come down, no more hits: the next level's fight is built behind the
        // result screen and the menu, on these fighters. Its hit points are fewer than the template's, so they are
        // set back and then lowered without being hit.
        s.Host.RunFrames(180);
        var hits = audio.Played.Count(p => p.Clip == "hit");
        s.LeaveResultScreen();
        var next = s.StartLevel();
        Assert.Same(fighters.PlayerFighter, next.Fight!.PlayerFighter);
        Assert.Same(fighters.BotFighter, next.Fight.BotFighter);
        Assert.True(next.Fight.PlayerFighter.MaxHp < 10, "the second level no longer starts the player below the template's hit points");
        Assert.Equal(hits, audio.Played.Count(p => p.Clip == "hit"));
    }
}
