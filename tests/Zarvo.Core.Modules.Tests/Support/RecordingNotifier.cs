/*
 * Writes notifications as lines in the caller's list, so their order among other recorded lines
 * can be checked.
 */
using Zarvo.Ads;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>Journals each notification as popup(message,lifeTime).</summary>
public sealed class RecordingNotifier : IAdsNotifier
{
    private readonly List<string> m_journal;

    public RecordingNotifier(List<string> journal)
    {
        m_journal = journal;
    }

    public void ShowNotification(string message, float lifeTime) => m_journal.Add($"popup({message},{lifeTime})");
}
