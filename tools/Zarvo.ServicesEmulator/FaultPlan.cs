namespace Zarvo.ServicesEmulator;

/// <summary>The faults waiting to be applied, first rule that matches a route wins.</summary>
public sealed class FaultPlan
{
    /// <summary>The routes a rule may name; "*" is every one.</summary>
    public static readonly IReadOnlyList<string> Routes = new[] { "events", "config", "geo", "*" };

    private readonly List<FaultRule> m_rules = new();

    /// <summary>Why the rule cannot be added (a route the emulator does not serve would never fire); null when it can.</summary>
    public static string? Problem(FaultRule rule) =>
        Routes.Contains(rule.Route, StringComparer.Ordinal) ? null : $"unknown route '{rule.Route}'; the routes are {string.Join(", ", Routes.Select(r => $"'{r}'"))}";

    /// <summary>Adds a rule; one naming an unknown route is refused.</summary>
    public void Add(FaultRule rule)
    {
        if (Problem(rule) is { } problem)
        {
            throw new ArgumentException(problem, nameof(rule));
        }

        lock (m_rules)
        {
            m_rules.Add(rule);
        }
    }

    public void Clear()
    {
        lock (m_rules)
        {
            m_rules.Clear();
        }
    }

    /// <summary>The rule for this request, counting it down; null to behave.</summary>
    public FaultRule? Take(string route)
    {
        lock (m_rules)
        {
            for (var i = 0; i < m_rules.Count; i++)
            {
                var rule = m_rules[i];
                if (rule.Route != "*" && rule.Route != route)
                {
                    continue;
                }

                if (rule.Times is { } times)
                {
                    if (times <= 1)
                    {
                        m_rules.RemoveAt(i);
                    }
                    else
                    {
                        rule.Times = times - 1;
                    }
                }

                return rule;
            }

            return null;
        }
    }
}
