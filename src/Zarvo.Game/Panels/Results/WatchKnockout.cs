using Zarvo.Game.Replays;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Panels.Results;

/// <summary>
/// The result card's offer to watch the knockout again: its button shows while the last fight's knockout can be
/// played and none is playing; pressed, it plays it with the card hidden meanwhile.
/// </summary>
public sealed class WatchKnockout : Component
{
    public const string Term = "result_knockout";

    [Inject(Optional = true)]
    private readonly KnockoutReplay? m_replay = null;

    private Button? m_button;

    internal void Configure(Button button)
    {
        m_button = button;
        button.OnClick.AddListener(() => Play());
    }

    /// <summary>Plays the knockout; false when there is none to play.</summary>
    public bool Play() => m_replay?.Play(SceneObject) ?? false;

    protected override void Update()
    {
        if (m_button != null)
        {
            var shown = m_replay is { CanPlay: true, IsPlaying: false };
            if (m_button.SceneObject.ActiveSelf != shown)
            {
                m_button.SceneObject.SetActive(shown);
            }
        }
    }

    protected override void OnDisable() => m_replay?.Stop();
}
