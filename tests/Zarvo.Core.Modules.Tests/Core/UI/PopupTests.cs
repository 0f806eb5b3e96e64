/*
 * Tests the three ready-made popups: one with a single button, one with two, and a notification
 * that closes itself. Their content comes from typed panel data passed with the show request, and
 * a button both runs its callback and asks the manager to hide the popup. The helpers build each
 * panel with authored label texts unlike the type names, so an assertion can tell where a text
 * came from. Clicks are made directly on the button components, and the rig's journal shows how
 * many hides were started.
 */
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class PopupTests : IDisposable
{
    private readonly UiRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// None leaves the text of the prefab alone, here "Sure", and any other type tested writes its
    /// own name over it.
    /// </summary>
    [Theory]
    [InlineData(UiMessageBoardButtonType.None, "Sure")]
    [InlineData(UiMessageBoardButtonType.Exit, "Exit")]
    [InlineData(UiMessageBoardButtonType.Ok, "Ok")]
    [InlineData(UiMessageBoardButtonType.Confirm, "Confirm")]
    public void A_confirm_button_shows_the_authored_label_for_None_and_the_type_name_otherwise(UiMessageBoardButtonType type, string expected)
    {
        var id = AddConfirm();
        var popup = Show<ConfirmPopupPanel>(id, new ConfirmPopupPanelData { Message = "Saved", Button = new UiMessageBoardButton(type, null) });

        Assert.Equal("Saved", popup.MessageLabel!.Text);
        Assert.Equal(expected, popup.ButtonNameLabel!.Text);
    }

    [Fact]
    public void Fast_clicks_on_a_confirm_button_answer_once_and_close_the_popup()
    {
        var id = AddConfirm();
        var answers = 0;
        var popup = Show<ConfirmPopupPanel>(id, new ConfirmPopupPanelData { Button = new UiMessageBoardButton(UiMessageBoardButtonType.Ok, () => answers++) });

        // Two clicks fall in the frame of the answer and one in the frame after, when the hide is
        // already under way. None but the first may reach the callback.
        popup.Button!.Click();
        popup.Button.Click();
        m_rig.Frames(1);
        popup.Button.Click();
        Assert.True(m_rig.Host.Host.RunUntil(() => popup.IsDestroyed, 30));

        Assert.Equal(1, answers);
        // Counting start signals proves that the extra clicks asked for no further hide either.
        Assert.Single(m_rig.Lines("StartHidePanelSignal"));
    }

    [Fact]
    public void A_dialogue_answers_one_of_its_two_buttons_once_and_an_update_changes_only_its_message()
    {
        var id = AddDialogue();
        var answers = new List<string>();
        var data = new DialoguePopupPanelData
        {
            Message = "Leave the duel?",
            ConfirmButton = new UiMessageBoardButton(UiMessageBoardButtonType.Confirm, () => answers.Add("confirm")),
            DeclineButton = new UiMessageBoardButton(UiMessageBoardButtonType.None, () => answers.Add("decline")),
        };
        var popup = Show<DialoguePopupPanel>(id, data);
        // The decline button has type None and so keeps its authored "Stay", while the other takes
        // the name of its type.
        Assert.Equal(("Confirm", "Stay"), (popup.ConfirmButtonNameLabel!.Text, popup.DeclineButtonNameLabel!.Text));

        // The update carries other button types on purpose: had they been applied, the confirm
        // label would read "Exit" afterwards.
        m_rig.Manager.UpdatePanel(id, new DialoguePopupPanelData
        {
            Message = "Really?",
            ConfirmButton = new UiMessageBoardButton(UiMessageBoardButtonType.Exit, () => answers.Add("confirm")),
            DeclineButton = new UiMessageBoardButton(UiMessageBoardButtonType.No, () => answers.Add("decline")),
        });
        m_rig.Frames(1);
        Assert.Equal(("Really?", "Confirm"), (popup.MessageLabel!.Text, popup.ConfirmButtonNameLabel.Text));

        // The first button clicked wins. The other is clicked in the same frame and has to be
        // ignored, as the dialogue is already answered.
        popup.DeclineButton!.Click();
        popup.ConfirmButton!.Click();
        Assert.True(m_rig.Host.Host.RunUntil(() => popup.IsDestroyed, 30));
        Assert.Equal(new[] { "decline" }, answers);
    }

    [Fact]
    public void A_notification_closes_itself_after_its_life_time_and_an_update_gives_it_a_full_life_again()
    {
        var id = m_rig.AddPanel<NotificationPopupPanel>("Notification", p => p.MessageLabel = Label(p.SceneObject, "Message", string.Empty));
        // Taken before the show, so the measured span also holds the few frames of loading; hence
        // the slack above 2 s.
        var start = m_rig.Engine.Time.Time;
        var popup = Show<NotificationPopupPanel>(id, new NotificationPopupPanelData { Message = "Video not ready", LifeTime = 2f });

        // 400 frames are about 6.7 s, a bound that ends the test if the popup stays open.
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("StartHidePanelSignal").Length > 0, 400));
        Assert.InRange(m_rig.Engine.Time.Time - start, 1.95, 2.15);
        Assert.True(m_rig.Host.Host.RunUntil(() => popup.IsDestroyed, 10));

        // The first popup was destroyed, so this is a new instance. The journal is not cleared,
        // and the wait below therefore looks for a second start signal.
        var again = Show<NotificationPopupPanel>(id, new NotificationPopupPanelData { LifeTime = 2f });
        var shownAt = m_rig.Engine.Time.Time;
        m_rig.Host.Host.RunSeconds(1.5);
        m_rig.Manager.UpdatePanel(id, new NotificationPopupPanelData { Message = "Still not ready", LifeTime = 2f });
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Lines("StartHidePanelSignal").Length > 1, 400));

        // The update comes at 1.5 s and starts a full 2 s, giving about 3.5 s; without the restart
        // the popup would close near 2 s.
        Assert.InRange(m_rig.Engine.Time.Time - shownAt, 3.4, 3.7);
        Assert.Equal("Still not ready", again.MessageLabel!.Text);
    }

    /// <summary>
    /// Builds the panel for the single-button tests; the "Sure" set here is the text expected for
    /// the type None.
    /// </summary>
    private string AddConfirm() => m_rig.AddPanel<ConfirmPopupPanel>("Confirm", p =>
    {
        p.MessageLabel = Label(p.SceneObject, "Message", string.Empty);
        p.ButtonNameLabel = Label(p.SceneObject, "ButtonName", "Sure");
        p.Button = p.SceneObject.CreateChild("Button").AddComponent<Button>();
    });

    /// <summary>
    /// Builds the two-button panel with its labels apart from the buttons, so a click and a label
    /// text are checked independently.
    /// </summary>
    private string AddDialogue() => m_rig.AddPanel<DialoguePopupPanel>("Dialogue", p =>
    {
        p.MessageLabel = Label(p.SceneObject, "Message", string.Empty);
        p.ConfirmButtonNameLabel = Label(p.SceneObject, "ConfirmName", "Go");
        p.DeclineButtonNameLabel = Label(p.SceneObject, "DeclineName", "Stay");
        p.ConfirmButton = p.SceneObject.CreateChild("Confirm").AddComponent<Button>();
        p.DeclineButton = p.SceneObject.CreateChild("Decline").AddComponent<Button>();
    });

    private static TextLabel Label(SceneObject parent, string name, string text)
    {
        var label = parent.CreateChild(name).AddComponent<TextLabel>();
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Shows a popup with its data and returns it once shown. The cast fails if the id was
    /// registered with another panel type.
    /// </summary>
    private T Show<T>(string id, UIPanelData data)
        where T : UIPanel
    {
        m_rig.Manager.ShowPanel(id, data);
        Assert.True(m_rig.Host.Host.RunUntil(() => m_rig.Manager.IsShow(id), 60));
        return (T)m_rig.Manager.TryGetPanel(id)!;
    }
}
