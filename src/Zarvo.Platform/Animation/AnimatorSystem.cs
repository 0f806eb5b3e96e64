using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform.Animation;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> once per frame in <see cref="FrameStage.PostUpdate"/>, after Update
/// and frame routines (so parameters set there are seen the same frame) and before LateUpdate (which sees the new
/// pose). Animators run in the order they were enabled; tweens run after them.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{

    private readonly GameTime m_time;
    private readonly ILog m_log;
    private readonly List<Animator?> m_animators = new();
    private bool m_hasHoles;

    public AnimatorSystem(GameTime time, ILog log)
    {
        m_time = time;
        m_log = log;
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var a in m_animators)
            {
                if (a != null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal static void Install(Engine engine)
    {
        var system = new AnimatorSystem(engine.Time, engine.Log);
        engine.Services.Add(system);
        engine.AddSystem(FrameStage.PostUpdate, system, FrameOrder.Animators);
    }

    public void Run(FrameStage stage)
    {
        var scaled = m_time.FrameDeltaTime;
        var unscaled = m_time.UnscaledDeltaTime;

        // Animators enabled during the pass wait for the next frame.
        var count = m_animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = m_animators[i];
            if (a == null)
            {
                continue;
            }

            try
            {
                a.Evaluate(a.UseRealTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                m_log.Error($"Animator on '{a.SceneObjectOrNullName}' failed: {e}");
            }
        }

        if (m_hasHoles)
        {
            m_animators.RemoveAll(static a => a == null);
            m_hasHoles = false;
        }
    }

    internal void Register(Animator animator)
    {
        if (!m_animators.Contains(animator))
        {
            m_animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        var i = m_animators.IndexOf(animator);
        if (i >= 0)
        {
            m_animators[i] = null;
            m_hasHoles = true;
        }
    }
}
