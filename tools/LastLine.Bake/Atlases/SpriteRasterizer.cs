/*
 * Loads a sprite's SVG and draws it, stretched to the declared pixel size, into a new transparent
 * RGBA bitmap that the caller must dispose.
 */
using SkiaSharp;
using Svg.Skia;

namespace LastLine.Bake.Atlases;

/// <summary>Draws an SVG at its own pixel size.</summary>
public static class SpriteRasterizer
{
    public static SKBitmap Render(SpriteSource sprite)
    {
        using var svg = new SKSvg();
        using (var stream = File.OpenRead(sprite.File))
        {
            if (svg.Load(stream) == null || svg.Picture == null)
                throw new InvalidDataException($"{sprite.Name}: the SVG could not be read");
        }
        var bitmap = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The picture's own bounds may differ from the declared size: bounds of 50×50 for a
        // 100×100 sprite give a scale of 2. Empty bounds skip this, avoiding a division by zero.
        var cull = svg.Picture.CullRect;
        if (cull.Width > 0 && cull.Height > 0)
            canvas.Scale(sprite.Width / cull.Width, sprite.Height / cull.Height);
        canvas.DrawPicture(svg.Picture);
        canvas.Flush();
        return bitmap;
    }
}
