/*
 * Checks how LocalizationService settles on a language, what it shows for a term the language
 * lacks, and how the device language is read from locale variables. ChooseLanguage tries the
 * forced value, then the device code, then falls back to English, and later Get calls read from
 * the chosen table.
 */
using Zarvo.Core.Localization;
using Zarvo.Platform.Logging;

namespace Zarvo.Core.Modules.Tests.Core.Localization;

public sealed class LocalizationServiceTests
{
    /// <summary>
    /// German deliberately lacks bye while English has it, so a fallback to the English text would
    /// be noticed.
    /// </summary>
    private static readonly TermsTable[] Tables =
    [
        new() { Language = "English", Code = "en", Terms = new() { ["hello"] = "Hello", ["bye"] = "Bye" } },
        new() { Language = "German", Code = "de", Terms = new() { ["hello"] = "Hallo" } },
    ];

    /// <summary>
    /// The forced value may be a language name or a code. One that matches no table, such as
    /// Klingon, does not end the search: the device's de is still tried. A device code without a
    /// table, such as fr, ends at English.
    /// </summary>
    [Theory]
    [InlineData("German", null, "German")]
    [InlineData("de", "en", "German")]
    [InlineData(null, "de", "German")]
    [InlineData(null, "fr", "English")]
    [InlineData(null, null, "English")]
    [InlineData("Klingon", "de", "German")]
    public void The_forced_language_wins_then_the_device_then_English(string? forced, string? device, string expected)
    {
        var service = new LocalizationService(Tables, new Log(new CapturingLogSink()), forced, device);
        var changes = new List<string>();
        service.LanguageChanged += changes.Add;

        Assert.Equal(expected, service.ChooseLanguage());
        Assert.Equal(expected, service.CurrentLanguage);

        // Texts shown before the choice (English until then) hear of it only when it changed the language.
        Assert.Equal(expected == "English" ? [] : [expected], changes);
    }

    [Fact]
    public void A_missing_term_shows_as_its_key_with_one_warning()
    {
        var capture = new CapturingLogSink();
        var service = new LocalizationService(Tables, new Log(capture), "de");
        service.ChooseLanguage();

        Assert.Equal("Hallo", service.Get("hello"));
        // The lower-case key comes back, not the English "Bye". Asking twice shows that the
        // warning is given once per term.
        Assert.Equal("bye", service.Get("bye"));
        Assert.Equal("bye", service.Get("bye"));
        Assert.Equal(["Term 'bye' is missing in German; its key is shown."], capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Region and encoding are cut off, with either separator: pt_BR gives pt and fr-FR gives fr. C
    /// and POSIX name no language, so LANGUAGE is consulted next, and null is left when that is
    /// absent too.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, "de")]
    [InlineData(null, "pt_BR", "pt")]
    [InlineData("C.UTF-8", "fr-FR", "fr")]
    [InlineData("POSIX", null, null)]
    public void The_device_language_is_read_from_the_locale_variables(string? lang, string? language, string? expected)
    {
        var environment = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };

        // The lookup is passed in, so the rows do not depend on the environment of the machine
        // running them.
        Assert.Equal(expected, LocalizationService.DeviceLanguage(name => environment.GetValueOrDefault(name)));
    }
}
