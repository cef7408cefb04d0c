namespace Rondo.Engine.Graphics;

/// <summary>
/// Per-renderer property values that override the material's without copying it, so that many
/// renderers share one material (and its shader) while each sets its own "_Shine" or "_Arc".
/// </summary>
public sealed class MaterialPropertyBlock : ShaderPropertySet;
