namespace Zarvo.Platform.Routines;

/// <summary>Resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Resume at the end of the current frame, after late update and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume in the next physics step, after the physics world has stepped.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume in the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> m_condition;

    public WaitUntil(Func<bool> condition)
    {
        m_condition = condition;
    }

    public bool KeepWaiting => !m_condition();
}

/// <summary>Resume in the first frame the condition no longer holds.</summary>
public sealed class WaitWhile : IYieldCondition
{
    private readonly Func<bool> m_condition;

    public WaitWhile(Func<bool> condition)
    {
        m_condition = condition;
    }

    public bool KeepWaiting => m_condition();
}
