using System.Numerics;
using Zarvo.Core.UI.Utils;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>One burst to fly: how much it delivers, from where to where, and the pool its images come from.</summary>
public readonly struct FlyItemData
{
    private readonly double m_itemsCount;
    private readonly Vector3 m_targetPosition;
    private readonly Vector3 m_startPosition;
    private readonly TransformPool m_pool;

    public FlyItemData(double itemsCount, Vector3 targetPosition, Vector3 startPosition, TransformPool pool)
    {
        m_itemsCount = itemsCount;
        m_targetPosition = targetPosition;
        m_startPosition = startPosition;
        m_pool = pool;
    }

    public double ItemsCount => m_itemsCount;

    /// <summary>Screen position (x, y) of the target; UI elements have no depth, so z is kept as given.</summary>
    public Vector3 TargetPosition => m_targetPosition;

    public Vector3 StartPosition => m_startPosition;

    public TransformPool Pool => m_pool;
}
