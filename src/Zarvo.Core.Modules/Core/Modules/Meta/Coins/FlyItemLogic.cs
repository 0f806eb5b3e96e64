using Zarvo.Platform.Tweens;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>An authored way of flying items to a counter; the step callback receives each delivered share.</summary>
public abstract class FlyItemLogic
{
    private float m_flyTime = 1.1f;
    private Ease m_animType = Ease.OutSine;

    public float FlyTime
    {
        get => m_flyTime;
        set => m_flyTime = value;
    }

    public Ease AnimType
    {
        get => m_animType;
        set => m_animType = value;
    }

    /// <summary>How many shares a flight of <paramref name="amount"/> delivers, each share and the last one (which takes the rest).</summary>
    public virtual (int Count, double Share, double LastShare) SplitOf(double amount) => (1, amount, amount);

    public abstract void StartFlyItem(FlyItemData flyItemData, Action<double>? onStepCompleted, Action? onCompleted);

    public virtual void Stop()
    {
    }
}
