using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Signals;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Meta.Audio;

/// <summary>Placed next to a button: each click asks for the named sound by signal.</summary>
public sealed class ButtonClickSound : Component
{
    [Inject]
    private readonly SignalBus m_signalBus = null!;

    private Button? m_button;

    /// <summary>The database name to play; empty plays nothing.</summary>
    public string SoundName { get; set; } = string.Empty;

    protected override void Awake()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => m_button?.OnClick.RemoveListener(OnClick);

    private void OnClick() => m_signalBus.Fire(new PlaySoundSignal { SoundName = SoundName, Pitch = 1f, Cooldown = 0f });
}
