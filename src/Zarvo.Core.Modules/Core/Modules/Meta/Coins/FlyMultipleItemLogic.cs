/*
 * Turns an amount into a timed shower of pooled UI images that each hand over part of it.
 * StartFlyItem splits the amount, rents one image per share, fixes its path and delay, and starts
 * a tween whose value is the elapsed time in seconds. On each tick ApplyAt places the images from
 * that time and delivers those that have landed; CompleteBurst then hands out what is left and
 * reports the end. ReleaseBurst runs last, or alone after Stop, and moves the burst from the
 * active list to the free one.
 */
using System.Numerics;
using Zarvo.Platform;
using Zarvo.Core.UI.Utils;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Tweens;
using Zarvo.Platform.UI;

namespace Zarvo.Core.Modules.Meta.Coins;

/// <summary>
/// A burst of images: each leaves the start point, spreads out on an ellipse, waits a growing interval, then flies
/// to the target and delivers its share. The shares add up to the amount exactly. One tween drives the whole burst
/// (tagged with this logic), so once its bursts and the pool are warm a flight allocates nothing per frame.
/// </summary>
public sealed class FlyMultipleItemLogic : FlyItemLogic
{
    /// <summary>The short pause before an image starts to spread.</summary>
    public const float StartPause = 0.03f;

    private readonly List<Burst> m_freeBursts = new();
    private readonly List<Burst> m_active = new();
    private int m_maxItemsCount = 10;
    private Vector2 m_explosionRadius = new(200f, 200f);
    private float m_minFlyInterval = 0.05f;
    private float m_maxFlyInterval = 0.08f;
    private float m_waitTime = 0.4f;

    public int MaxItemsCount
    {
        get => m_maxItemsCount;
        set => m_maxItemsCount = value;
    }

    public Vector2 ExplosionRadius
    {
        get => m_explosionRadius;
        set => m_explosionRadius = value;
    }

    public float MinFlyInterval
    {
        get => m_minFlyInterval;
        set => m_minFlyInterval = value;
    }

    public float MaxFlyInterval
    {
        get => m_maxFlyInterval;
        set => m_maxFlyInterval = value;
    }

    public float WaitTime
    {
        get => m_waitTime;
        set => m_waitTime = value;
    }

    /// <summary>How many images one burst of <paramref name="amount"/> flies, and the share each one carries (the last one takes the rest).</summary>
    public static (int Count, double Share, double LastShare) Split(double amount, int maxItemsCount)
    {
        // The clamp comes before the cast, so a huge amount cannot overflow the int. Amounts below
        // 1 and non-finite ones give one image, and a cap below 1 counts as 1.
        var count = (int)Math.Clamp(Math.Truncate(double.IsFinite(amount) ? amount : 1d), 1d, Math.Max(1, maxItemsCount));
        var share = Math.Round(amount / count, 2, MidpointRounding.AwayFromZero);
        // The last share absorbs the rounding, up or down: 7.55 with a cap of 10 gives 7 images, a
        // share of 1.08 and a last share of 1.08 + (7.55 - 7.56) = 1.07.
        return (count, share, share + (amount - (share * count)));
    }

    /// <summary>
    /// CoinsPanel calls this to prepare its counter texts and StartFlyItem calls it again for the
    /// flight; the two splits must agree, or landing values miss their prepared texts.
    /// </summary>
    public override (int Count, double Share, double LastShare) SplitOf(double amount) => Split(amount, m_maxItemsCount);

    public override void StartFlyItem(FlyItemData flyItemData, Action<double>? onStepCompleted, Action? onCompleted)
    {
        var pool = flyItemData.Pool ?? throw new ArgumentException("A burst needs a pool of images.", nameof(flyItemData));
        var (count, share, lastShare) = SplitOf(flyItemData.ItemsCount);
        var burst = m_freeBursts.Count > 0 ? Pop() : new Burst(this);
        burst.Begin(pool, onStepCompleted, onCompleted);
        // Both come from the first rented image's engine; the count is at least 1, so the loop
        // sets them before the tween is made.
        GlobalRandom? random = null;
        TweenRunner? tweens = null;
        var delay = 0f;
        for (var i = 0; i < count; i++)
        {
            var rect = pool.Rent();
            random ??= rect.Engine.Random;
            tweens ??= rect.Engine.Tweens();
            rect.AnchoredPosition = UiPositions.AnchoredFor(rect, flyItemData.StartPosition);
            var direction = RandomDirection(random);
            // Delays add up, so with positive intervals the images land in index order and the
            // last share comes last. With the defaults the tenth image waits 0.5 to 0.8 seconds
            // after the spread.
            delay += random.Range(m_minFlyInterval, m_maxFlyInterval);
            var start = rect.AnchoredPosition;
            // Z of the unit direction is dropped, so images also settle inside the ellipse, not
            // just on its edge: (0.6, 0, 0.8) with a radius of 200 moves 120 along X.
            var spread = start + new Vector2(direction.X * m_explosionRadius.X, direction.Y * m_explosionRadius.Y);
            var target = new Vector3(flyItemData.TargetPosition.X, flyItemData.TargetPosition.Y, flyItemData.StartPosition.Z);
            burst.Add(new Item(rect, start, spread, UiPositions.AnchoredFor(rect, target), delay, i == count - 1 ? lastShare : share));
        }

        var length = StartPause + m_waitTime + delay + FlyTime;
        // Going linearly from 0 to length in length seconds makes the tweened value the elapsed
        // time, which ApplyAt relies on; AnimType eases each image there instead.
        burst.Tween = tweens!.To(static () => 0f, burst.Apply, length, length)
            .SetEase(Ease.Linear)
            .SetId(this)
            .OnComplete(burst.Complete)
            .OnKill(burst.Release);
    }

    /// <summary>Kills every burst of this logic: images go back to their pool, no more shares and no completion.</summary>
    public override void Stop()
    {
        // Walked backwards because ReleaseBurst, hooked to the kill, removes the burst from this
        // list.
        for (var i = m_active.Count - 1; i >= 0; i--)
        {
            m_active[i].Tween?.Kill();
        }
    }

    private static Vector3 RandomDirection(GlobalRandom random)
    {
        // A point drawn in the unit ball, pushed to its surface: every direction equally likely.
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            var length = v.Length();
            if (length is > 1e-3f and <= 1f)
            {
                return v / length;
            }
        }

        return Vector3.UnitX;
    }

    private Burst Pop()
    {
        var burst = m_freeBursts[^1];
        m_freeBursts.RemoveAt(m_freeBursts.Count - 1);
        return burst;
    }

    private struct Item
    {
        public readonly RectTransform Rect;
        public readonly Vector2 Start;
        public readonly Vector2 Spread;
        public readonly Vector2 Target;
        public readonly float Delay;
        public readonly double Share;
        public bool Delivered;

        public Item(RectTransform rect, Vector2 start, Vector2 spread, Vector2 target, float delay, double share)
        {
            Rect = rect;
            Start = start;
            Spread = spread;
            Target = target;
            Delay = delay;
            Share = share;
            Delivered = false;
        }
    }

    private sealed class Burst
    {
        private readonly FlyMultipleItemLogic m_owner;
        private readonly List<Item> m_items = new();
        private TransformPool? m_pool;
        private Action<double>? m_onStep;
        private Action? m_onCompleted;

        public Burst(FlyMultipleItemLogic owner)
        {
            m_owner = owner;
            // The delegates are made once per burst, so a reused burst starts a flight without
            // allocating them again.
            Apply = ApplyAt;
            Complete = CompleteBurst;
            Release = ReleaseBurst;
        }

        public Action<float> Apply { get; }

        public Action Complete { get; }

        public Action Release { get; }

        public Tween? Tween { get; set; }

        public void Begin(TransformPool pool, Action<double>? onStep, Action? onCompleted)
        {
            m_pool = pool;
            m_onStep = onStep;
            m_onCompleted = onCompleted;
            m_owner.m_active.Add(this);
        }

        public void Add(Item item) => m_items.Add(item);

        private void ApplyAt(float time)
        {
            // Wait and fly times are read live, while delays and the tween's length are fixed at
            // the start. With the defaults and a delay of 0.06, an image spreads until 0.43,
            // leaves at 0.49 and lands at 1.59.
            var spreadEnd = StartPause + m_owner.m_waitTime;
            for (var i = 0; i < m_items.Count; i++)
            {
                var item = m_items[i];
                if (item.Delivered || item.Rect.IsDestroyed)
                {
                    continue;
                }

                var flyStart = spreadEnd + item.Delay;
                Vector2 position;
                if (time < StartPause)
                {
                    position = item.Start;
                }
                else if (time < spreadEnd)
                {
                    // A wait time of 0 makes spreadEnd equal StartPause, so this branch is not
                    // reached and nothing divides by zero; FlyTime is guarded the same way below.
                    position = Vector2.Lerp(item.Start, item.Spread, Easing.Evaluate(Ease.OutCirc, (time - StartPause) / m_owner.m_waitTime));
                }
                else if (time < flyStart)
                {
                    position = item.Spread;
                }
                else if (time < flyStart + m_owner.FlyTime)
                {
                    position = Vector2.Lerp(item.Spread, item.Target, Easing.Evaluate(m_owner.AnimType, (time - flyStart) / m_owner.FlyTime));
                }
                else
                {
                    Deliver(i, ref item);
                    continue;
                }

                item.Rect.AnchoredPosition = position;
            }
        }

        private void Deliver(int index, ref Item item)
        {
            item.Delivered = true;
            // Item is a struct, so the changed copy must be written back, or the next tick would
            // deliver it again. This precedes the step callback, so a release triggered from there
            // skips this image.
            m_items[index] = item;
            item.Rect.AnchoredPosition = item.Target;
            m_pool?.Return(item.Rect);
            m_onStep?.Invoke(item.Share);
        }

        private void CompleteBurst()
        {
            // The last tick can fall just short of an image's landing time through float rounding;
            // this sweep hands out such shares before completion is reported.
            for (var i = 0; i < m_items.Count; i++)
            {
                var item = m_items[i];
                if (!item.Delivered)
                {
                    Deliver(i, ref item);
                }
            }

            m_onCompleted?.Invoke();
        }

        /// <summary>Runs last, after a completion or a kill: every image still out goes back, and the burst waits for reuse.</summary>
        private void ReleaseBurst()
        {
            for (var i = 0; i < m_items.Count; i++)
            {
                if (!m_items[i].Delivered)
                {
                    m_pool?.Return(m_items[i].Rect);
                }
            }

            // Clearing keeps the list's capacity for the next flight, and dropping the references
            // below keeps an idle burst from holding on to the pool and callbacks.
            m_items.Clear();
            m_pool = null;
            m_onStep = null;
            m_onCompleted = null;
            Tween = null;
            m_owner.m_active.Remove(this);
            m_owner.m_freeBursts.Add(this);
        }
    }
}
