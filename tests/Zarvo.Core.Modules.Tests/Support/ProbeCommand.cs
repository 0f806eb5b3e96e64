using Zarvo.Core.Commands;

namespace Zarvo.Core.Modules.Tests.Support;

/// <summary>
/// A member command that writes "start:{name}" into a shared journal and finishes with its outcome,
/// either inside Execute (synchronous) or when the test calls <see cref="Finish"/>.
/// </summary>
public class ProbeCommand : AbstractCommand
{
    private readonly List<string> m_journal;

    public ProbeCommand(string name, bool outcome, bool synchronous, List<string> journal)
    {
        Name = name;
        Outcome = outcome;
        Synchronous = synchronous;
        m_journal = journal;
    }

    public string Name { get; }

    public bool Outcome { get; }

    public bool Synchronous { get; }

    public bool Started { get; private set; }

    public bool Pending => Started && !IsCompleted;

    public override void Execute()
    {
        Started = true;
        m_journal.Add("start:" + Name);
        if (Synchronous)
        {
            Finish();
        }
    }

    public void Finish() => OnCompleted(Outcome);

    /// <summary>Members from a script such as "tft": t succeeds, f fails (as a <see cref="FailingProbeCommand"/>).</summary>
    public static List<ProbeCommand> FromScript(string script, bool synchronous, List<string> journal) =>
        script.Select((c, i) => c == 't'
            ? new ProbeCommand((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), true, synchronous, journal)
            : new FailingProbeCommand((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), synchronous, journal)).ToList();
}

/// <summary>A failing member of its own type, so composite messages can be checked to name it.</summary>
public sealed class FailingProbeCommand : ProbeCommand
{
    public FailingProbeCommand(string name, bool synchronous, List<string> journal)
        : base(name, false, synchronous, journal)
    {
    }
}
