/*
 * Two font weights; Normal, being zero, is an unset field's value.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
