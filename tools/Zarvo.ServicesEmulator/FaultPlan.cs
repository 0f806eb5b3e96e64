namespace Zarvo.ServicesEmulator;

/// <summary>The faults waiting to be applied, first rule that matches a route wins.</summary>
public sealed class FaultPlan
{
    private readonly List<FaultRule> m_rules = new();

    public void Add(FaultRule rule)
    {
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
