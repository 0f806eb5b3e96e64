namespace Zarvo.Platform.Animation;

/// <summary>
/// Builds a graph in code:
/// <code>
/// new AnimatorGraphBuilder().Trigger("Hit").Bool("Block")
///     .Layer("Base", l => l
///         .State("Idle", s => s.Transition("Block", t => t.When("Block")))
///         .State("Block", s => s.Clip(block).Transition("Idle", t => t.WhenNot("Block").Fade(0.1f))))
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorGraphBuilder
{
    private readonly AnimatorGraph m_graph = new();

    public AnimatorGraphBuilder Trigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    public AnimatorGraphBuilder Bool(string name, bool initial = false) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Bool) { DefaultBool = initial });

    public AnimatorGraphBuilder Int(string name, int initial = 0) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Int) { DefaultInt = initial });

    public AnimatorGraphBuilder Float(string name, float initial = 0f) =>
        Add(new AnimatorParameter(name, AnimatorParameterType.Float) { DefaultFloat = initial });

    public AnimatorGraphBuilder Layer(string name, Action<AnimatorLayerBuilder> build)
    {
        var layer = new AnimatorLayer(name);
        build(new AnimatorLayerBuilder(layer));
        m_graph.Layers.Add(layer);
        return this;
    }

    /// <summary>The graph, checked (see <see cref="AnimatorGraph.Validate"/>).</summary>
    public AnimatorGraph Build()
    {
        m_graph.Validate();
        return m_graph;
    }

    private AnimatorGraphBuilder Add(AnimatorParameter p)
    {
        m_graph.Parameters.Add(p);
        return this;
    }
}
