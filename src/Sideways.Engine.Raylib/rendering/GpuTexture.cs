using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The uploaded copy of an engine texture. Uploaded again when its pixels change or the texture
/// limit changes; the sampling filter follows the quality settings from frame to frame.
/// </summary>
internal sealed class GpuTexture
{
    public RlTexture texture;
    int uploadedVersion = -1;
    int uploadedLimit = -1;
    TextureFilter appliedFilter = (TextureFilter)(-1);
    TextureWrapMode appliedWrap = (TextureWrapMode)(-1);

    /// <summary>The texture ready for drawing this frame (uploaded or refreshed if needed).</summary>
    public static RlTexture Get(Sideways.Engine.Texture2D source)
    {
        if (source.backendData is not GpuTexture gpu)
        {
            gpu = new GpuTexture();
            source.backendData = gpu;
            GpuResources.Track(source, gpu);
        }
        gpu.Refresh(source);
        return gpu.texture;
    }

    unsafe void Refresh(Sideways.Engine.Texture2D source)
    {
        int limit = QualitySettings.masterTextureLimit;
        if (uploadedVersion != source.version && uploadedLimit == limit && limit == 0 && texture.Id != 0 &&
            texture.Mipmaps <= 1 && texture.Width == source.width && texture.Height == source.height)
        {
            // pictures redrawn often (gauges, previews): rewrite the pixels of the texture already there
            UpdateTexture(texture, (ReadOnlySpan<Color32>)source.GetPixels32());
            uploadedVersion = source.version;
        }
        if (uploadedVersion != source.version || uploadedLimit != limit)
        {
            Release();
            var pixels = source.GetPixels32();
            var image = new RlImage
            {
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = MemAlloc((uint)(pixels.Length * 4)),
            };
            fixed (Color32* p = pixels) Buffer.MemoryCopy(p, image.Data, pixels.Length * 4L, pixels.Length * 4L);
            int w = Math.Max(1, source.width >> limit), h = Math.Max(1, source.height >> limit);
            if (w != source.width || h != source.height) ImageResize(ref image, w, h);
            // the smaller levels are made here and uploaded with the picture, which also leaves the
            // texture on mipmapped filtering: levels the driver generated afterwards left it on nearest
            // sampling under the anisotropic settings (which only add to a mipmapped filter), and software
            // GL stopped to finish the frame so far each time such a texture was bound
            if (source.mipmaps && w > 1 && h > 1) ImageMipmaps(ref image);
            texture = LoadTextureFromImage(image);
            UnloadImage(image);
            uploadedVersion = source.version;
            uploadedLimit = limit;
            appliedFilter = (TextureFilter)(-1);
            appliedWrap = (TextureWrapMode)(-1);
        }
        var filter = FilterFor(source, texture.Mipmaps > 1);
        if (filter != appliedFilter)
        {
            SetTextureFilter(texture, filter);
            appliedFilter = filter;
        }
        if (source.wrapMode != appliedWrap)
        {
            SetTextureWrap(texture, source.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            appliedWrap = source.wrapMode;
        }
    }

    /// <summary>The filter that the texture's own mode and the anisotropic setting give together.</summary>
    internal static TextureFilter FilterFor(Sideways.Engine.Texture2D source, bool hasMipmaps)
    {
        if (source.filterMode == FilterMode.Point) return TextureFilter.Point;
        if (hasMipmaps)
        {
            int aniso = QualitySettings.anisotropicFiltering switch
            {
                AnisotropicFiltering.Disable => 1,
                AnisotropicFiltering.ForceEnable => Math.Max(8, source.anisoLevel),
                _ => source.anisoLevel,
            };
            if (aniso >= 16) return TextureFilter.Anisotropic16X;
            if (aniso >= 8) return TextureFilter.Anisotropic8X;
            if (aniso >= 2) return TextureFilter.Anisotropic4X;
        }
        if (source.filterMode == FilterMode.Trilinear && hasMipmaps) return TextureFilter.Trilinear;
        return TextureFilter.Bilinear;
    }

    public void Release()
    {
        if (texture.Id != 0) UnloadTexture(texture);
        texture = default;
        uploadedVersion = -1;
    }
}
