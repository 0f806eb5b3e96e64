/*
 * Runs the result widget in a test scene and checks its loss and win views. xUnit builds the class
 * anew for each test, so the constructor gives every test its own widget, hub and model, and
 * Dispose ends the host. A test sets IsWin on the model before it calls ShowWidget, then reads
 * which button is active. The hub is bound as ILevelResult, so a restart pressed in the widget
 * comes back as the hub's event.
 */
using Modules.Core.Modules.Scripts.Model.GameData;
using Zarvo.GameCore;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Tests.Support;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game;

public sealed class ResultWidgetTests : IDisposable
{
    private readonly TestHost m_test = new();
    private readonly StateManagerProxy m_hub = new();
    private readonly GameDataModel m_model = new();
    private readonly ResultWidget m_widget;
    private readonly Button m_next;
    private readonly Button m_restart;

    public ResultWidgetTests()
    {
        var container = new DiContainer(m_test.Engine.Log);
        container.Bind<ILevelResult>().FromInstance(m_hub);
        container.BindInstance(m_model);
        container.FinishInstall();
        var root = m_test.Engine.Scenes.ActiveScene.CreateObject("ResultWidget");
        RectTransform.Of(root);
        m_widget = root.AddComponent<ResultWidget>();
        m_next = RectTransform.CreateChild(root, "Next").SceneObject.AddComponent<Button>();
        m_restart = RectTransform.CreateChild(root, "Restart").SceneObject.AddComponent<Button>();
        // The buttons and group are handed over before injection and before the first frame, so
        // the widget is complete when it starts to run.
        m_widget.Configure(m_next, m_restart, root.AddComponent<CanvasGroup>());
        container.Inject(m_widget);
        m_test.Frames(1);
    }

    public void Dispose() => m_test.Dispose();

    [Fact]
    public void After_a_loss_only_restart_shows_and_two_quick_presses_report_one_restart()
    {
        var restarts = 0;
        m_hub.OnLevelRestartEvent += () => restarts++;
        m_model.IsWin = false;
        m_widget.ShowWidget(null, immediate: true);
        Assert.False(m_next.SceneObject.ActiveSelf);
        Assert.True(m_restart.SceneObject.ActiveSelf);

        m_restart.OnClick.Invoke();
        m_restart.OnClick.Invoke();
        // The presses hide the widget at once, but the restart is reported only when frames run.
        // That gap is why the count is still 0 here and why a second press must not add another.
        Assert.Equal(0f, m_widget.Group!.Alpha);
        Assert.Equal(0, restarts);
        m_test.Frames(2);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void After_a_win_only_next_shows_and_hiding_the_widget_drops_its_handlers()
    {
        m_model.IsWin = true;
        m_widget.ShowWidget(null, immediate: true);
        Assert.True(m_next.SceneObject.ActiveSelf);
        Assert.False(m_restart.SceneObject.ActiveSelf);
        Assert.Equal(1, m_next.OnClick.ListenerCount);
        m_widget.HideWidget(immediate: true);
        Assert.Equal(0, m_next.OnClick.ListenerCount);
        Assert.Equal(0, m_restart.OnClick.ListenerCount);
    }
}
