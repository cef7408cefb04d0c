using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Text;

/// <summary>One laid-out glyph: its corners in text space (y up), atlas UVs and page, and its markup colour.</summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector4 Uv, int Page, Color Color);
