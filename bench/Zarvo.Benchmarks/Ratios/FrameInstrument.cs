using Zarvo.Platform;
using Zarvo.Platform.Loop;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>What the frame profiles share: every frame system counted apart, and a mark at each stage's two ends.</summary>
internal static class FrameInstrument
{
    /// <summary>
    /// Puts every frame system of the engine behind <paramref name="wrap"/> (same stage, same order) and adds
    /// <paramref name="edge"/>("before STAGE") and ("after STAGE") at each stage's two ends.
    /// </summary>
    public static void Wrap(Engine engine, Func<IFrameSystem, IFrameSystem> wrap, Func<string, IFrameSystem> edge)
    {
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            foreach (var (system, order) in engine.SystemsOf(stage))
            {
                engine.RemoveSystem(system);
                engine.AddSystem(stage, wrap(system), order);
            }

            engine.AddSystem(stage, edge("before " + stage), int.MinValue);
            engine.AddSystem(stage, edge("after " + stage), int.MaxValue);
        }
    }
}
