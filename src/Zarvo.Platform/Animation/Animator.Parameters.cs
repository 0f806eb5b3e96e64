/*
 * Backs the public parameter getters and setters, which first turn a name or hash into a slot and
 * then read or write that slot. A failed lookup warns and gives slot -1, which the accessors treat
 * as nothing: writes are dropped and reads return false or 0. A wrong layer index is handled more
 * strictly and throws.
 */
using static Zarvo.Platform.Animation.AnimatorLayerRuntime;

namespace Zarvo.Platform.Animation;

/// <summary>Parameter slots by name or hash, and their values.</summary>
public sealed partial class Animator
{
    private AnimatorLayerRuntime Layer(int index)
    {
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)index >= (uint)m_layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {m_layers.Length} layer(s).");
        }

        return m_layers[index];
    }

    private int Slot(string name, AnimatorParameterType type) =>
        m_byName.TryGetValue(name, out var i) ? Check(i, type) : Missing(name);

    private int Slot(int id, AnimatorParameterType type) =>
        m_byHash.TryGetValue(id, out var i) ? Check(i, type) : Missing($"#{id}");

    private int Check(int index, AnimatorParameterType type)
    {
        var actual = m_parameters[index].Type;
        // The bool calls also accept a trigger, but the trigger calls refuse a bool.
        if (actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
        {
            return index;
        }

        Warn($"parameter '{m_parameters[index].Name}' is a {actual}, not a {type}");
        return -1;
    }

    private int Missing(string name)
    {
        Warn($"parameter '{name}' does not exist");
        return -1;
    }

    private void Warn(string message)
    {
        // Keyed by the full text, so a message repeated on every frame is logged once at most,
        // even across graph changes.
        m_warned ??= new HashSet<string>();
        if (m_warned.Add(message))
        {
            SceneObjectOrNull?.Engine.Log.Warning($"Animator on '{SceneObjectOrNullName}': {message}.");
        }
    }

    private void SetFlag(int i, bool v)
    {
        if (i >= 0)
        {
            m_flags[i] = v;
        }
    }

    private bool GetFlag(int i) => i >= 0 && m_flags[i];

    private void SetInt(int i, int v)
    {
        if (i >= 0)
        {
            m_ints[i] = v;
        }
    }

    private int GetInt(int i) => i >= 0 ? m_ints[i] : 0;

    private void SetFloatAt(int i, float v)
    {
        if (i >= 0)
        {
            m_floats[i] = v;
        }
    }

    private float GetFloatAt(int i) => i >= 0 ? m_floats[i] : 0f;
}
