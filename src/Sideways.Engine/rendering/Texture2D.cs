namespace Sideways.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture does outside 0…1 texture coordinates.</summary>
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture made by code: <see cref="width"/> × <see cref="height"/> pixels stored row by row from the
/// top-left corner. Changes reach the screen after <see cref="Apply"/>, which the backend notices by the
/// version number and uploads again (respecting <see cref="QualitySettings.masterTextureLimit"/>).
/// Works headless: the pixels live in managed memory.
/// </summary>
public sealed class Texture2D
{
    Color32[] pixels;

    /// <summary>A texture of the given size, filled with transparent black.</summary>
    public Texture2D(int width, int height, bool mipChain = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        this.width = width;
        this.height = height;
        mipmaps = mipChain;
        pixels = new Color32[width * height];
    }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Whether the backend builds smaller copies for distant surfaces (needed for trilinear and anisotropic filtering).</summary>
    public bool mipmaps { get; set; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>
    /// Anisotropic filtering level wanted by this texture (1 = none, up to 16). Used while
    /// <see cref="QualitySettings.anisotropicFiltering"/> is <c>Enable</c>; <c>ForceEnable</c> raises it to at least 8.
    /// </summary>
    public int anisoLevel { get; set; } = 1;

    /// <summary>Bumped by <see cref="Apply"/> and by size changes; the backend re-uploads when it moves.</summary>
    public int version { get; private set; } = 1;

    /// <summary>The backend's uploaded copy; the engine never reads it.</summary>
    internal object? backendData;

    public Color GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => pixels[Index(x, y)] = color;

    /// <summary>The texture's own pixel array (no copy): change it, then call <see cref="Apply"/>.</summary>
    public Color32[] GetPixels32() => pixels;

    /// <summary>Copies a whole picture in; its length must be width × height.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
            throw new ArgumentException($"expected {pixels.Length} pixels, got {source.Length}", nameof(source));
        source.CopyTo(pixels);
    }

    public void Fill(Color color) => Array.Fill(pixels, (Color32)color);

    /// <summary>Makes the pixel changes visible from the next drawn frame.</summary>
    public void Apply() => version++;

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth;
        height = newHeight;
        pixels = new Color32[newWidth * newHeight];
        version++;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {width}×{height}");
        return y * width + x;
    }

    static Texture2D? white;

    /// <summary>A shared 4×4 white texture (the default for materials without a texture).</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white == null)
            {
                white = new Texture2D(4, 4, false) { name = "white", filterMode = FilterMode.Point };
                white.Fill(Color.white);
            }
            return white;
        }
    }
}
