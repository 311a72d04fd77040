/*
 * Keys pending loads, ready ads, forced failures and status lines by ad kind.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Services;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
