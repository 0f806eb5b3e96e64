/*
 * Fixes the component pool to RectTransform, inheriting its prototype checks and reuse.
 */
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Utils;

public sealed class TransformPool : ComponentPool<RectTransform>
{
    public TransformPool(RectTransform proto)
        : base(proto)
    {
    }
}
