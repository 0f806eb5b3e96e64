using System.Collections;
using Zarvo.Game.Content;
using Zarvo.Platform.Input;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Sandbox;

/// <summary>
/// Runs fights back to back without the session flow: starts one at once, shows the outcome on a panel when a
/// fighter is down, and starts a fresh one on a tap (a click) or the R key.
/// </summary>
internal sealed class DuelSandbox : Component
{
    internal const string WinText = "You win!";
    internal const string LoseText = "You lose";
    internal const string RestartHint = "Tap to play again";
    internal const string WinTerm = "duel_win";
    internal const string LoseTerm = "duel_lose";
    internal const string RestartTerm = "duel_play_again";

    [Zarvo.Platform.Injection.Inject(Optional = true)]
    private readonly Zarvo.Core.Localization.ILocalization? m_localization = null;

    [Zarvo.Platform.Injection.Inject(Optional = true)]
    private readonly Zarvo.Core.Modules.Meta.Audio.IAudioManager? m_audio = null;

    private TextLabel? m_banner;
    private SceneObject? m_resultPanel;
    private DuelCamera? m_camera;
    private DuelSounds? m_sounds;
    private Func<Scene, DuelLevel>? m_buildLevel;

    public DuelLevel? Level { get; private set; }

    /// <summary>Fights started so far, the first one included.</summary>
    public int Fights { get; private set; }

    public bool IsOver { get; private set; }

    /// <summary>What the sandbox drives: the fight sounds, the result text and its panel, the camera; and optionally how a level is built.</summary>
    public void Configure(DuelSounds? sounds, TextLabel? banner, SceneObject? resultPanel, DuelCamera? camera, Func<Scene, DuelLevel>? buildLevel = null)
    {
        m_sounds = sounds;
        m_banner = banner;
        m_resultPanel = resultPanel;
        m_camera = camera;
        m_buildLevel = buildLevel;
    }

    protected override void Start()
    {
        m_audio?.PlayMusic(GameAudio.MusicIngame, GameAudio.MusicFade);
        StartRoutine(Run());
    }

    /// <summary>Clears the last fight's leftovers and starts a new one.</summary>
    public void NewFight()
    {
        var scene = SceneObject.Scene;
        SummonPool.ClearScene(scene);

        // The next fight may be built on these fighters: setting them back must not sound as hits.
        m_sounds?.Watch();

        if (m_buildLevel != null)
        {
            if (Level != null)
            {
                Engine.DestroyImmediate(Level.Root);
            }

            Level = m_buildLevel(scene);
        }
        else
        {
            // The next fight is built on the last one's objects.
            Level = Level is { Root.IsDestroyed: false } last ? DuelLevel.Build(last.Root, null, null, last) : DuelLevel.Build(scene);
        }

        m_camera?.SnapTo(Level.PlayerFighter.Transform, Level.BotFighter.Transform);

        m_sounds?.Watch((Level.PlayerFighter, 1f), (Level.BotFighter, DuelSounds.OpponentVolume));
        SetBanner(string.Empty);
        Look()?.ResetGrayscale();
        IsOver = false;
        Fights++;
        Level.SetControllersEnabled(true);
    }

    private IEnumerator Run()
    {
        NewFight();
        while (true)
        {
            while (!Level!.IsOver)
            {
                yield return null;
            }

            Level.SetControllersEnabled(false);
            IsOver = true;
            m_audio?.PlaySound(Level.PlayerWon ? GameAudio.Win : GameAudio.Lose);
            if (!Level.PlayerWon)
            {
                Look()?.FadeToGrayscale();
            }
            SetBanner(Level.PlayerWon ? LocalizedText.Term(m_localization, WinTerm, WinText) : LocalizedText.Term(m_localization, LoseTerm, LoseText));

            // A whole click, so the press that restarts is not taken as the new fight's first touch.
            var input = Engine.Input;
            var pressed = false;
            while (true)
            {
                pressed |= input.PointerPressedThisFrame;
                if ((pressed && input.PointerReleasedThisFrame) || input.IsKeyPressedThisFrame(Key.R))
                {
                    break;
                }

                yield return null;
            }

            NewFight();
            yield return null;
        }
    }

    private SceneLookDirector? Look() => SceneObject.Scene.FindAll<SceneLookDirector>().FirstOrDefault();

    private void SetBanner(string text)
    {
        if (m_banner != null)
        {
            m_banner.Text = text;
        }

        m_resultPanel?.SetActive(text.Length > 0);
    }
}
