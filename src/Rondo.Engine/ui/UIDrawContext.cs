using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.UI;

/// <summary>What a graphic needs while its canvas draws: the batch and the matrix from world space to drawable pixels.</summary>
internal readonly struct UIDrawContext(SpriteBatch batch, Matrix4x4 worldToPixels)
{
    public SpriteBatch Batch { get; } = batch;
    public Matrix4x4 WorldToPixels { get; } = worldToPixels;

    /// <summary>The matrix from an element's own space (pivot at the origin) to drawable pixels.</summary>
    public Matrix4x4 PixelMatrix(RectTransform rect) => rect.Transform.LocalToWorld * WorldToPixels;
}
