/*
 * Checks which texts count as a panel reference, and how a result screen item reads, validates and
 * writes one as JSON. A valid reference yields its guid as the panel id, while other text yields
 * null but is still kept as written.
 */
using Newtonsoft.Json;
using Zarvo.Core.UI;
using Zarvo.ResultScreen;
using Item = Zarvo.ResultScreen.ResultScreenConfig.ResultScreenItem;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class PanelAssetRefTests
{
    private const string Guid = "007c4070b9869462dacbaf6f0a04eaed";

    [Theory]
    [InlineData(Guid, Guid)]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("007C4070B9869462DACBAF6F0A04EAED", null)]
    [InlineData("007c4070b9869462dacbaf6f0a04eae", null)]
    [InlineData("UI/ResultPanel", null)]
    public void The_panel_id_is_the_guid_of_a_valid_reference_and_null_otherwise(string? authored, string? panelId)
    {
        // Validity depends on case and length: the same guid in capitals, or cut to 31 characters,
        // gives no panel id.
        var reference = new PanelAssetRef(authored);
        Assert.Equal(panelId, reference.PanelId);
        // ToString returns even a rejected text unchanged, and null becomes an empty string.
        Assert.Equal(authored ?? string.Empty, reference.ToString());
    }

    // The authored m_panelReference text of a result screen item, and the panel id it gives (null: none).
    [Theory]
    [InlineData("\"" + Guid + "\"", Guid)]
    [InlineData("\"\"", null)]
    [InlineData("\"not a guid\"", null)]
    [InlineData("null", null)]
    public void A_result_screen_item_reads_its_panel_reference_from_the_guid_text(string authored, string? panelId)
    {
        // The case text is pasted in as raw JSON, so its quotes are part of the case and the bare
        // null becomes a JSON null.
        var item = JsonConvert.DeserializeObject<Item>($$"""{"m_resultType":"UiPanel","m_panelReference":{{authored}}}""")!;

        Assert.Equal(panelId, item.PanelReference?.PanelId);
        var config = new ResultScreenConfig { ResultScreenItems = [item] };
        // The problem must be reported exactly when there is no panel id, so both a missed and a
        // needless report fail.
        Assert.Equal(panelId == null, config.FindProblems().Any(p => p.Contains("without a valid m_panelReference", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_panel_reference_is_written_back_as_its_guid_text_and_anything_but_text_is_refused()
    {
        var text = JsonConvert.SerializeObject(new Item(ResultScreenType.UiPanel, panelReference: new PanelAssetRef(Guid)));
        Assert.Contains($"\"m_panelReference\":\"{Guid}\"", text, StringComparison.Ordinal);
        Assert.Equal(Guid, JsonConvert.DeserializeObject<Item>(text)!.PanelReference!.PanelId);

        // A number is refused with an exception, unlike text that is no guid, which is read and
        // gives a null id.
        var e = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Item>("""{"m_resultType":"UiPanel","m_panelReference":12}"""));
        Assert.Contains("the panel's guid as text", e.Message, StringComparison.Ordinal);
    }
}
