/*
 * Fixes the component pool to Image; renting and returning are inherited.
 */
using Zarvo.Platform.UI;

namespace Zarvo.Core.UI.Utils;

public sealed class ImagePool : ComponentPool<Image>
{
    public ImagePool(Image proto)
        : base(proto)
    {
    }
}
