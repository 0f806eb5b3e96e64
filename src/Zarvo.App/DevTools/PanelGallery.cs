/*
 * Drives the popups and the loading overlay from the gallery's buttons, passing every request
 * through the UI manager. Popup buttons report back through Answer, which counts the reply and
 * updates the status line. Two actions outlast their click: ShowLoading leaves a routine to hide
 * the overlay later, and ConfirmThenChange may leave a flag for OnPanelShown to act on. Initialize
 * subscribes to the manager's show event and adds the debug options, and DeInitialize undoes both.
 */
using Zarvo.Panels;
using System.Collections;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Debug;
using Zarvo.Core.UI.Loading;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.App.DevTools;

/// <summary>
/// Try the UI without the game: a panel of buttons that show, hide and change every popup and the loading overlay
/// through the UI manager, and a line saying what the last popup answered.
/// </summary>
internal sealed class PanelGallery : UIPanel
{
    /// <summary>How long the sample load behind the overlay takes, long enough for the overlay to appear.</summary>
    public const float SampleLoadSeconds = 2.5f;

    [Inject]
    private readonly UILoadingAwaiter m_loading = null!;
    [Inject(Optional = true)]
    private readonly DebugOptions? m_options = null;
    /// <summary>
    /// Passed to each show, change and hide request. Only the debug option sets it, so it stays
    /// false when no DebugOptions is injected.
    /// </summary>
    private bool m_instant;
    /// <summary>
    /// Set by ConfirmThenChange and used up by OnPanelShown when the confirm popup appears.
    /// </summary>
    private bool m_changeWhenShown;

    public TextLabel? Status { get; set; }

    public string LastAnswer { get; private set; } = "—";

    /// <summary>Answers given by popups since the gallery opened.</summary>
    public int Answers { get; private set; }

    public void ShowConfirm() => Ui.ShowPanel(UIPanels.ConfirmPopupPanel, ConfirmData(), null, null, m_instant);

    public void ShowDialogue() => Ui.ShowPanel(UIPanels.DialoguePopupPanel, DialogueData(), null, null, m_instant);

    public void ShowNotification() => Ui.ShowPanel(UIPanels.NotificationPopupPanel, new NotificationPopupPanelData
    {
        Message = "The video is not ready yet.\nTry again in a moment.",
        LifeTime = 2.5f,
    }, null, null, m_instant);

    public void ShowLoading()
    {
        Ui.ShowPanel(UIPanels.LoadingPanel, null, null, null, m_instant);
        StartRoutine(SampleLoad());
    }

    /// <summary>Shows the confirm popup and, once it is up, changes it for the dialogue: both animate at once.</summary>
    public void ConfirmThenChange()
    {
        // A confirm popup that is already up can be changed at once, with no show event to wait
        // for.
        if (Ui.IsShow(UIPanels.ConfirmPopupPanel))
        {
            Ui.ChangePanel(UIPanels.ConfirmPopupPanel, UIPanels.DialoguePopupPanel, DialogueData(), null, null, m_instant);
            return;
        }

        // Set before the popup is requested, so OnPanelShown finds it even if the event is raised
        // during that call.
        m_changeWhenShown = true;
        ShowConfirm();
    }

    public void HideAll()
    {
        foreach (var id in new[] { UIPanels.ConfirmPopupPanel, UIPanels.DialoguePopupPanel, UIPanels.NotificationPopupPanel, UIPanels.LoadingPanel })
        {
            Ui.HidePanel(id, null, m_instant);
        }
    }

    /// <summary>
    /// Fails with a clear message when the panel has no manager, instead of a null reference at
    /// some later call.
    /// </summary>
    private UIManager Ui => UIManager ?? throw new InvalidOperationException("The gallery is shown only through the UI manager.");

    public override void Initialize(UIPanelData? data)
    {
        base.Initialize(data);
        // Paired with the unsubscribe in DeInitialize; without that, a panel initialized again
        // would handle each show event twice.
        Ui.EventPanelShow += OnPanelShown;
        if (m_options != null)
        {
            // These delegates capture this panel, so DeInitialize must remove the options by the
            // same category and name, or they would go on acting on a closed gallery.
            m_options.AddBool("Gallery", "Instant transitions", () => m_instant, v => m_instant = v);
            m_options.AddText("Gallery", "Panels shown", () => Ui.RegisteredPanelIds.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_options.AddAction("Gallery", "Show notification", ShowNotification);
        }

        Show("—");
    }

    public override void DeInitialize()
    {
        base.DeInitialize();
        Ui.EventPanelShow -= OnPanelShown;
        if (m_options != null)
        {
            m_options.Remove("Gallery", "Instant transitions");
            m_options.Remove("Gallery", "Panels shown");
            m_options.Remove("Gallery", "Show notification");
        }
    }

    private void OnPanelShown(string id)
    {
        if (m_changeWhenShown && id == UIPanels.ConfirmPopupPanel)
        {
            // Cleared before the change so that one request causes one change; a later plain
            // ShowConfirm then leaves its popup up.
            m_changeWhenShown = false;
            Ui.ChangePanel(UIPanels.ConfirmPopupPanel, UIPanels.DialoguePopupPanel, DialogueData(), null, null, m_instant);
        }
    }

    private IEnumerator SampleLoad()
    {
        yield return new Zarvo.Platform.Routines.WaitForSeconds(SampleLoadSeconds);
        // The hiding is handed to the awaiter as a callback, so the overlay comes down when the
        // awaiter runs it, no sooner than the 2.5 s pause above.
        m_loading.Wait(() =>
        {
            Ui.HidePanel(UIPanels.LoadingPanel, null, m_instant);
            Answer("the load finished");
        });
    }

    private ConfirmPopupPanelData ConfirmData() => new()
    {
        Message = "Your coins are safe.\nSee you in the next duel!",
        Button = new UiMessageBoardButton(UiMessageBoardButtonType.Ok, () => Answer("Ok")),
    };

    private DialoguePopupPanelData DialogueData() => new()
    {
        Message = "Leave the duel?\nThis fight will count as lost.",
        ConfirmButton = new UiMessageBoardButton(UiMessageBoardButtonType.Confirm, () => Answer("Confirm")),
        DeclineButton = new UiMessageBoardButton(UiMessageBoardButtonType.No, () => Answer("No")),
    };

    private void Answer(string what)
    {
        // The finished sample load arrives here too, so it raises the count just as a popup's
        // button does.
        Answers++;
        Show(what);
    }

    /// <summary>
    /// Leaves Answers alone, which lets Initialize put the dash back without counting it as a
    /// reply.
    /// </summary>
    private void Show(string what)
    {
        LastAnswer = what;
        if (Status != null)
        {
            Status.Text = "Last answer: " + what;
        }
    }
}
