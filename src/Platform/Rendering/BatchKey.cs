namespace Railshot.Platform.Rendering;

/// <summary>
/// What makes copies drawable in one call: the same mesh, program, texture, sidedness and, for the
/// outline passes, depth comparison (a <see cref="Rendering.DepthTest"/> code; 0 for the usual test).
/// </summary>
internal readonly record struct BatchKey(Mesh Mesh, ShaderKind Shader, Texture? Texture, bool DoubleSided, bool Transparent, int DepthTest = 0);
