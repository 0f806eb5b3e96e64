/*
 * Checks that the installer binds nothing for tracking authorization when its platform check says
 * no, and that the user's answer is sent as an event and logged. The second test calls the
 * controller directly with a status, so no system popup is involved.
 */
using Zarvo.Analytics;
using Zarvo.Analytics.Privacy;
using Zarvo.Core.Modules.Tests.Support;
using Zarvo.Core.Waiting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Analytics.Privacy;

public sealed class IdfaTests
{
    [Fact]
    public void Off_ios_no_tracking_authorization_waiter_exists()
    {
        var container = new DiContainer(new Log());
        // The delegate is the platform check, which lets the test answer "not iOS" on any machine.
        new IdfaInstaller(() => false).InstallBindings(container);

        Assert.False(container.HasBinding<IWaiter>());
        Assert.False(container.HasBinding<IdfaController>());
    }

    [Theory]
    [InlineData(AuthorizationStatus.DENIED, "popup_idfa_deny")]
    [InlineData(AuthorizationStatus.AUTHORIZED, "popup_idfa_allow")]
    public void An_answer_is_reported_with_the_native_popup_type(AuthorizationStatus status, string eventName)
    {
        using var rig = new HubRig();
        var amplitude = rig.Add(AnalyticsType.Amplitude);
        var controller = new IdfaController(rig.Hub, new FakePreferences(), rig.Host.Engine.Log);

        controller.OnAuthorizationRequestDone(status);

        // Assert.Single also proves that one answer sends exactly one event to this backend.
        var sent = Assert.Single(amplitude.Sent);
        Assert.Equal(eventName, sent.Name);
        Assert.Equal("native", sent.Parameters["popup_type"]);
        Assert.Contains($"IDFA AuthorizationStatus: {status}", rig.Capture.Messages(LogLevel.Info));
    }
}
