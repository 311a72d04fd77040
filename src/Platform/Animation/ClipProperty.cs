namespace Railshot.Platform.Animation;

/// <summary>The local transform property a curve animates.</summary>
internal enum ClipProperty
{
    Position,
    /// <summary>Euler degrees (applied Z, X, Y).</summary>
    Rotation,
    Scale,
}
