/*
 * Follows one label through its life, shown or never shown, and counts who still listens to the
 * LocalizationService once it is destroyed. The label is attached to a sleeping object and
 * injected before it can wake, the order that a label made inside a level goes through. Listeners
 * reads the event's delegate by reflection, as an event cannot be inspected from outside its
 * class.
 */
using System.Reflection;
using Zarvo.Core.Localization;
using Zarvo.Game.Content;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Game.Content;

public sealed class LocalizedTextTests
{
    /// <summary>
    /// One term in two languages, so the text alone tells which language the label last took up.
    /// </summary>
    private static readonly TermsTable[] Tables =
    [
        new() { Language = "English", Terms = new Dictionary<string, string> { ["t"] = "Round" } },
        new() { Language = "German", Terms = new Dictionary<string, string> { ["t"] = "Runde" } },
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_label_follows_the_language_while_shown_and_the_service_keeps_none_destroyed(bool everShown)
    {
        var log = new Log(new CapturingLogSink());
        using var host = new HeadlessHost(log);
        var localization = new LocalizationService(Tables, log, forcedLanguage: "English");
        using var container = new DiContainer(log);
        container.BindInstance<ILocalization>(localization);
        container.FinishInstall();

        var o = host.Engine.Scenes.Persistent.CreateObject("Label");
        // Put to sleep before the label is attached, so that nothing wakes before the injection;
        // with everShown false it stays that way until it is destroyed.
        o.SetActive(false);
        var label = LocalizedText.Attach(o.AddComponent<TextLabel>(), "t");
        container.InjectTree(o);
        if (everShown)
        {
            o.SetActive(true);
            host.RunFrames(1);
            Assert.Equal(1, Listeners(localization));
            localization.SetLanguage("German");
            Assert.Equal("Runde", label.Text);
            o.SetActive(false);
            // Changed while the label is hidden: it must show "Round" again as soon as it is
            // switched back on, without a frame in between.
            localization.SetLanguage("English");
            o.SetActive(true);
            Assert.Equal("Round", label.Text);
        }

        host.Engine.Destroy(o);
        host.RunFrames(2);

        // A level's labels that never woke (a lesson card, a round label of a single fight) are never told they are
        // destroyed: had they listened, the service would keep them, and their level, for the whole run.
        Assert.Equal(0, Listeners(localization));
    }

    /// <summary>
    /// A field-like event is stored in a private field of the same name, which is what GetField
    /// finds. With no subscribers the delegate is null, and that counts as 0.
    /// </summary>
    private static int Listeners(LocalizationService service) =>
        (typeof(LocalizationService).GetField(nameof(LocalizationService.LanguageChanged), BindingFlags.Instance | BindingFlags.NonPublic)!
            .GetValue(service) as Delegate)?.GetInvocationList().Length ?? 0;
}
