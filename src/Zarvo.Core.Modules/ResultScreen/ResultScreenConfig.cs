/*
 * Holds the tunable values of the result screen: a widget mask, a retry time, a lose-panel switch
 * and an ordered list of screens. Only members marked with JsonProperty are serialized, so the
 * "m_" names are the stored keys and renaming one breaks existing data. Setters accept values
 * unchecked; FindProblems does the checking separately. At startup the installer's registration
 * adds the instance to the remote registry, then logs each problem as an error and carries on with
 * the values as they are.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Zarvo.Analytics.RemoteConfig;
using Zarvo.Core.UI;

namespace Zarvo.ResultScreen;

/// <summary>The result screen's authored sequence of screens and options.</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class ResultScreenConfig : RemoteConfig
{
    [JsonProperty("m_resultScreenWidgetTypeMask")]
    private WidgetType m_resultScreenWidgetTypeMask;

    [JsonProperty("m_retryTimerSeconds")]
    private float m_retryTimerSeconds = 5f;

    [JsonProperty("m_resultScreenItems")]
    private ResultScreenItem[] m_resultScreenItems = Array.Empty<ResultScreenItem>();

    [JsonProperty("m_showLosePanelOnLose")]
    private bool m_showLosePanelOnLose = true;

    public WidgetType ResultScreenWidgetTypeMask
    {
        get => m_resultScreenWidgetTypeMask;
        set => m_resultScreenWidgetTypeMask = value;
    }

    public float RetryTimerSeconds
    {
        get => m_retryTimerSeconds;
        set => m_retryTimerSeconds = value;
    }

    public IReadOnlyList<ResultScreenItem> ResultScreenItems
    {
        get => m_resultScreenItems;
        // Copies the list, so later additions to the caller's collection don't show here, but the
        // item objects themselves are shared. Null becomes an empty sequence.
        set => m_resultScreenItems = value?.ToArray() ?? Array.Empty<ResultScreenItem>();
    }

    public bool ShowLosePanelOnLose
    {
        get => m_showLosePanelOnLose;
        set => m_showLosePanelOnLose = value;
    }

    /// <summary>Problems of the authored values, each naming its field; empty when the configuration is usable.</summary>
    public IEnumerable<string> FindProblems()
    {
        // The finite check is needed because NaN < 0 is false, so NaN would pass the range test
        // alone. Zero is accepted; -1 is reported but stays stored.
        if (!float.IsFinite(m_retryTimerSeconds) || m_retryTimerSeconds < 0f)
        {
            yield return $"m_retryTimerSeconds is {m_retryTimerSeconds}; it must be 0 or more seconds";
        }

        // The branches exclude one another, so an item gives at most one problem, named by its
        // zero-based index. This is a lazy iterator: nothing is checked until the caller
        // enumerates it.
        for (var i = 0; i < m_resultScreenItems.Length; i++)
        {
            var item = m_resultScreenItems[i];
            // Must come first, since the later branches read the item's members; a JSON null in
            // the array arrives here as a null item.
            if (item == null)
            {
                yield return $"m_resultScreenItems[{i}] is empty";
            }
            else if (item.ResultType == ResultScreenType.Module && string.IsNullOrWhiteSpace(item.ModuleName))
            {
                yield return $"m_resultScreenItems[{i}] is a Module screen without m_moduleName";
            }
            else if (item.ResultType == ResultScreenType.UiPanel && item.PanelReference?.PanelId == null)
            {
                // Catches both a missing reference and one whose PanelId is null; the quoted text
                // is empty for a missing one.
                yield return $"m_resultScreenItems[{i}] is a UiPanel screen without a valid m_panelReference ('{item.PanelReference}')";
            }
        }
    }

    /// <summary>One screen of the sequence, shown after a won and/or a lost level.</summary>
    [JsonObject(MemberSerialization.OptIn)]
    public sealed class ResultScreenItem
    {
        /// <summary>
        /// Json.NET creates items through this constructor and then fills the private setters, so
        /// an item that omits "m_onWin" or "m_onDefeat" keeps true for it.
        /// </summary>
        public ResultScreenItem()
        {
        }

        public ResultScreenItem(ResultScreenType type, string? moduleName = null, PanelAssetRef? panelReference = null, bool onWin = true, bool onDefeat = true)
        {
            ResultType = type;
            ModuleName = moduleName;
            PanelReference = panelReference;
            OnWin = onWin;
            OnDefeat = onDefeat;
        }

        [JsonProperty("m_resultType")]
        [JsonConverter(typeof(StringEnumConverter))]
        public ResultScreenType ResultType { get; private set; }

        /// <summary>The module a <see cref="ResultScreenType.Module"/> screen shows.</summary>
        [JsonProperty("m_moduleName")]
        public string? ModuleName { get; private set; }

        /// <summary>The panel a <see cref="ResultScreenType.UiPanel"/> screen shows, authored as its guid.</summary>
        [JsonProperty("m_panelReference")]
        public PanelAssetRef? PanelReference { get; private set; }

        /// <summary>Shown after a lost level.</summary>
        [JsonProperty("m_onDefeat")]
        public bool OnDefeat { get; private set; } = true;

        /// <summary>Shown after a won level.</summary>
        [JsonProperty("m_onWin")]
        public bool OnWin { get; private set; } = true;

        /// <summary>
        /// Adds only the member that matters for the type: a Module item named "Shop" gives
        /// "[ResultScreenItem m_resultType=Module m_moduleName=Shop]". The win and defeat flags are
        /// left out.
        /// </summary>
        public override string ToString()
        {
            var text = "[ResultScreenItem m_resultType=" + ResultType;
            if (ResultType == ResultScreenType.Module)
            {
                text += " m_moduleName=" + ModuleName;
            }
            else if (ResultType == ResultScreenType.UiPanel)
            {
                text += " m_panelReference=" + PanelReference;
            }

            return text + "]";
        }
    }
}
