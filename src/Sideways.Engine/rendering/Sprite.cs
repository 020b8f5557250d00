using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A rectangle of a texture drawn as an image by the UI. <see cref="rect"/> is in texture pixels with
/// the origin at the texture's top-left corner; <see cref="pivot"/> is normalised (0,0 top left,
/// 1,1 bottom right); <see cref="border"/> (left, top, right, bottom pixels) marks the edges that a
/// sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Vector4 border { get; }

    /// <summary>The rectangle as texture coordinates (0…1, origin top left).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height,
        rect.width / texture.width, rect.height / texture.height);

    /// <summary>A sprite of part of a texture; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f,
        Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height || rect.width <= 0 ||
            rect.height <= 0)
            throw new ArgumentException($"sprite rectangle {rect} is outside the {texture.width}×{texture.height} texture", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>A sprite of a whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
